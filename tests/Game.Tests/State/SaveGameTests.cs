/*
 * Runs SaveGame against save files prepared on disk and checks the three things it leaves: the
 * file's text, the owned cars and the log lines. Initialize sorts a file into one of three
 * outcomes, each with its own log line: recovered, broken (treated as a first start) or foreign
 * (treated as altered). The last two end in the same fresh save. Later tests cover granting and
 * removing cars, stored counters, failing writes and the number of writes for each start. The
 * tests share one engine between the saves they create, so a second NewSave().Initialize() acts as
 * the next start on the same directory and log.
 */
using Engine;
using Engine.Tests.Support;
using Game.State;

namespace Game.Tests.State;

public class SaveGameTests : IDisposable
{
    /// <summary>
    /// Car 5 comes last because the starter cars 0, 1 and 2 are listed first and 5 is added to them
    /// afterwards. The file comparisons are exact, so order and spacing matter.
    /// </summary>
    private const string Fresh = "{\"id\":\"test-device\",\"carros\":[0,1,2,5]}";
    private readonly TestEngine _engine = new(deviceId: "test-device");

    /// <summary>
    /// Written out in full instead of asking SaveGame, so a changed folder or file name fails here;
    /// players' existing saves would no longer be found.
    /// </summary>
    private string SavePath => _engine.DataDir + "/occ/.svgmqalo.clkjs";

    /// <summary>
    /// A catalogue of six cars, none marked as owned. The ads values 100 to 105 differ from each
    /// other and from the 30 and 50 of a first start, so a test can tell where a counter came from.
    /// </summary>
    private static SaveGame NewSave() => new()
    {
        adsNo = 3,
        adsNo1 = 5,
        cars = Enumerable.Range(0, 6).Select(i => new SaveGame.CarroUI { nome = $"Carro {i}", ads = 100 + i }).ToArray(),
    };

    private void WriteSave(string content)
    {
        Directory.CreateDirectory(_engine.DataDir + "/occ");
        File.WriteAllText(SavePath, content);
    }

    /// <summary>
    /// Gives indices in catalogue order, whatever the order in the file: a list of [0,1,2,5,3]
    /// comes back as 0, 1, 2, 3, 5. OwnedCars is the member that keeps the order of the list.
    /// </summary>
    private static int[] Owned(SaveGame s) => s.cars.Select((c, i) => (c, i)).Where(x => x.c.possui).Select(x => x.i).ToArray();

    [Fact]
    public void First_start_writes_the_fresh_save_and_logs_in_order()
    {
        var save = NewSave();
        save.Initialize();

        Assert.Equal(Fresh, File.ReadAllText(SavePath));
        Assert.Equal([0, 1, 2, 5], Owned(save));
        Assert.Equal(30, save.cars[3].ads);
        Assert.Equal(50, save.cars[4].ads);
        Assert.Same(save, SaveGame.instance);

        var log = _engine.LogLines.ToList();
        var path = log.IndexOf(SavePath);
        var first = log.IndexOf("DODI_Primeiro acesso!");
        var saveLine = log.FindIndex(l => l.StartsWith("SAVE: ", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, so the check on path matters: without it a missing
        // path line would still sort before the others.
        Assert.True(path >= 0 && path < first && first < saveLine, string.Join("\n", log));
        // The first SAVE line shows the list before car 5 joins it, while the file already holds
        // the finished list.
        Assert.Equal("SAVE: {\"id\":\"test-device\",\"carros\":[0,1,2]}", log[saveLine]);
    }

    [Fact]
    public void Second_start_recovers_the_save()
    {
        NewSave().Initialize();
        var again = NewSave();
        again.Initialize();

        Assert.Contains("DODI_Save recuperado!", _engine.LogLines);
        Assert.Equal(Fresh, File.ReadAllText(SavePath));
        Assert.Equal([0, 1, 2, 5], Owned(again));
    }

    /// <summary>
    /// Each case fails at a different point: no text, an array as root, plain text, a cut-off
    /// object, no second member, a second member that isn't an array, and NUL characters. Those
    /// that parse with an id carry this device's id, so they count as broken and not as foreign.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[0,1,2,5]")]
    [InlineData("carros")]
    [InlineData("{\"id\":\"test-device\"")]
    [InlineData("{\"id\":\"test-device\"}")]
    [InlineData("{\"id\":\"test-device\",\"carros\":7}")]
    [InlineData("\u0000\u0000\u0000")]
    public void A_broken_file_starts_a_fresh_save(string content)
    {
        WriteSave(content);
        var save = NewSave();
        save.Initialize();

        Assert.Contains("DODI_Primeiro acesso!", _engine.LogLines);
        Assert.Equal(Fresh, File.ReadAllText(SavePath));
        Assert.Equal([0, 1, 2, 5], Owned(save));
    }

    [Fact]
    public void A_file_without_id_counts_as_altered()
    {
        // The first member is not an id, yet the second is a proper car list. Car 3 must not get
        // through on the strength of the list alone.
        WriteSave("{\"nome\":\"x\",\"carros\":[0,1,2,5,3]}");
        NewSave().Initialize();
        Assert.Contains("DODI_Detectou alteração!", _engine.LogLines);
        Assert.Equal(Fresh, File.ReadAllText(SavePath));
    }

    /// <summary>
    /// The id is judged before the car list. {"id":"other-phone"} has no list either, but is
    /// reported as altered, while the same document with this device's id counts as a first start.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"other-phone\",\"carros\":[0,1,2,5,3,4]}")] // another device's save
    [InlineData("{\"carros\":[0,1,2,5,3]}")]
    [InlineData("{\"carros\":[]}")]
    [InlineData("{\"id\":\"other-phone\"}")]
    [InlineData("{}")]
    public void A_document_without_this_devices_id_is_foreign_and_replaced_even_without_a_second_member(string content)
    {
        WriteSave(content);
        var save = NewSave();
        save.Initialize();

        Assert.Contains("DODI_Detectou alteração!", _engine.LogLines);
        Assert.DoesNotContain("DODI_Primeiro acesso!", _engine.LogLines);
        Assert.Equal(Fresh, File.ReadAllText(SavePath));
        Assert.Equal([0, 1, 2, 5], Owned(save));
    }

    [Theory]
    [InlineData("3.0")]
    [InlineData("\"3\"")]
    [InlineData("3e0")]
    public void A_whole_number_written_otherwise_reads_as_that_car(string entry)
    {
        var content = "{\"id\":\"test-device\",\"carros\":[0,1,2,5," + entry + "]}";
        WriteSave(content);
        var save = NewSave();
        save.Initialize();

        Assert.Equal([0, 1, 2, 3, 5], Owned(save));
        // Car 3 is already listed in another notation, so nothing is appended and the file keeps
        // its exact text, including 3.0 or "3".
        save.AddNewCarIfNotContains(3);
        Assert.Equal(content, File.ReadAllText(SavePath));
        // Removal has to match by value too: the entry goes although its text is not a plain 3.
        save.RemoveTempCar(3);
        Assert.Equal("{\"id\":\"test-device\",\"carros\":[0,1,2,5]}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void Entries_outside_the_catalogue_or_not_integers_are_never_used_as_indices()
    {
        // Two entries are integers outside the catalogue's 0 to 5, and the rest are not whole
        // numbers at all. They are skipped as cars but stay in the file, since the start must
        // leave its text unchanged.
        const string odd = "{\"id\":\"test-device\",\"carros\":[0,1,2,5,99,-1,\"x3\",2.5,null,{},[4]]}";
        WriteSave(odd);
        var save = NewSave();
        save.Initialize();

        Assert.Contains("DODI_Save recuperado!", _engine.LogLines);
        Assert.Equal([0, 1, 2, 5], Owned(save));
        Assert.Equal(odd, File.ReadAllText(SavePath));
        // "x3" must not pass for car 3, so the grant still goes through.
        save.AddNewCarIfNotContains(3);
        Assert.Equal([0, 1, 2, 3, 5], Owned(save));
    }

    /// <summary>
    /// OwnedCars follows the file's order and keeps repeats, as in [5,5,0,1,2]. The second case
    /// drops the unusable entries but reads "3" and 4.0 as cars 3 and 4. An empty list gains car 5,
    /// because a start adds it when it is missing.
    /// </summary>
    [Theory]
    [InlineData("[0,1,2,5,3]", new[] { 0, 1, 2, 5, 3 })]
    [InlineData("[0,1,2,5,99,-1,\"x3\",2.5,null,{},[4],\"3\",4.0]", new[] { 0, 1, 2, 5, 3, 4 })]
    [InlineData("[5,5,0,1,2]", new[] { 5, 5, 0, 1, 2 })]
    [InlineData("[]", new[] { 5 })]
    public void The_owned_cars_are_the_lists_catalogue_indices_in_order_as_read(string list, int[] expected)
    {
        WriteSave("{\"id\":\"test-device\",\"carros\":" + list + "}");
        var save = NewSave();
        save.Initialize();
        Assert.Equal(expected, save.OwnedCars);

        // Kept up to date by every change, as the file is.
        save.AddNewCarIfNotContains(4);
        // The second case already has car 4 through 4.0, so its list stays as it is; the others
        // get 4 at the end.
        Assert.Equal(expected.Contains(4) ? expected : [.. expected, 4], save.OwnedCars);
        save.RemoveTempCar(1);
        Assert.DoesNotContain(1, save.OwnedCars);
    }

    [Fact]
    public void A_valid_save_with_an_extra_car_keeps_it_and_adds_nothing()
    {
        const string content = "{\"id\":\"test-device\",\"carros\":[0,1,2,5,3]}";
        WriteSave(content);
        var save = NewSave();
        save.Initialize();

        Assert.Equal([0, 1, 2, 3, 5], Owned(save));
        Assert.Equal(content, File.ReadAllText(SavePath));
        // No line starting with "110 " may appear, because car 5 is already listed and the start
        // has nothing to add.
        Assert.DoesNotContain(_engine.LogLines, l => l.StartsWith("110 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Granting_appends_once_and_removing_an_unlisted_car_still_rewrites()
    {
        var save = NewSave();
        save.Initialize();
        save.AddNewCarIfNotContains(4);
        // The repeated grant must change neither the file nor the log, hence the single "117" line
        // below.
        save.AddNewCarIfNotContains(4);
        Assert.Equal("{\"id\":\"test-device\",\"carros\":[0,1,2,5,4]}", File.ReadAllText(SavePath));
        Assert.Single(_engine.LogLines, l => l == "117 {\"id\":\"test-device\",\"carros\":[0,1,2,5,4]}");

        // Spoils the file behind the save's back. Car 3 was never listed, yet the removal writes
        // the whole document again from memory and so repairs the file.
        File.WriteAllText(SavePath, "scribbled");
        save.RemoveTempCar(3);
        Assert.Equal("{\"id\":\"test-device\",\"carros\":[0,1,2,5,4]}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void Stored_video_counters_win_over_authored_values_even_at_zero()
    {
        NewSave().Initialize();
        // Zero is a real stored value here. If it were taken for "not stored", the authored 103
        // would come back.
        _engine.Runtime.Prefs.SetInt(SaveGame.CounterKey(3), 0);
        _engine.Runtime.Prefs.SetInt(SaveGame.CounterKey(2), 7);
        Assert.Equal("558-%1818%122@38411-013", SaveGame.CounterKey(3));

        var save = NewSave();
        save.Initialize();
        Assert.Equal(0, save.cars[3].ads);
        Assert.Equal(7, save.cars[2].ads);
        // Car 4 has no stored counter, so it shows its authored 100 + 4. The 50 that the first
        // start gave it lived in that save object alone.
        Assert.Equal(104, save.cars[4].ads);
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_save_intact()
    {
        WriteSave("{\"id\":\"test-device\",\"carros\":[0,1,2,5,3]}");
        var save = NewSave();
        save.Initialize();

        // Takes the place of the real write: half of the bytes reach the stream before the
        // failure, as when a disk disappears during saving.
        _engine.Runtime.Storage.WriteOverride = (fs, bytes) =>
        {
            fs.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk pulled out");
        };
        try { save.AddNewCarIfNotContains(4); } // the failure reaches only the log
        finally { _engine.Runtime.Storage.WriteOverride = null; }

        Assert.Contains("disk pulled out", _engine.LogLines[^1]);
        // The grant holds in memory for this run, although the file still has the old list and the
        // next start won't know car 4.
        Assert.True(save.cars[4].possui);
        Assert.Equal("{\"id\":\"test-device\",\"carros\":[0,1,2,5,3]}", File.ReadAllText(SavePath));
        // The half-written temporary must be gone as well, leaving the save alone in its folder.
        Assert.Single(Directory.GetFiles(_engine.DataDir + "/occ"));
        var next = NewSave();
        next.Initialize();
        Assert.Contains("DODI_Save recuperado!", _engine.LogLines);
        Assert.Equal([0, 1, 2, 3, 5], Owned(next));
    }

    [Fact]
    public void Every_start_writes_the_save_once_with_the_finished_document()
    {
        // A kill can land between any two writes: each one must already hold every car of the start.
        var written = new List<string>();
        _engine.Runtime.Storage.WriteOverride = (fs, bytes) =>
        {
            // Writes to other files are passed through but not recorded, so the list holds the
            // save's writes alone. fs.Name is the full path, hence Contains.
            if (fs.Name.Contains(SaveGame.SaveFileName, StringComparison.Ordinal)) written.Add(System.Text.Encoding.UTF8.GetString(bytes));
            fs.Write(bytes);
        };
        try
        {
            NewSave().Initialize(); // first start: the fresh save
            NewSave().Initialize(); // a later start
            // WriteSave goes through File directly and not through Storage, so planting this file
            // doesn't count as a write.
            WriteSave("{\"id\":\"other-phone\",\"carros\":[0,1,2,5,3]}");
            NewSave().Initialize(); // another device's save: a fresh one again
        }
        finally { _engine.Runtime.Storage.WriteOverride = null; }

        Assert.Equal([Fresh, Fresh, Fresh], written);
        // The fresh save still logs its steps as they happen.
        Assert.Equal(2, _engine.LogLines.Count(l => l == "117 {\"id\":\"test-device\",\"carros\":[0,1,2]}"));
        // Two of the three starts make a fresh save, the first and the one after the foreign file.
        // The recovered start in between logs no such steps.
        Assert.Equal(2, _engine.LogLines.Count(l => l == "SAVE: {\"id\":\"test-device\",\"carros\":[0,1,2]}"));
    }

    [Fact]
    public void A_fresh_save_asked_for_alone_is_written_once()
    {
        var save = NewSave();
        save.Initialize();
        // Counting starts after Initialize, so the writes of the start itself are left out.
        var writes = 0;
        _engine.Runtime.Storage.WriteOverride = (fs, bytes) => { writes++; fs.Write(bytes); };
        try { save.BemVindo(); }
        finally { _engine.Runtime.Storage.WriteOverride = null; }
        Assert.Equal(1, writes);
        // Without Initialize around it, BemVindo stops at cars 0, 1 and 2; car 5 is not part of
        // this step.
        Assert.Equal("{\"id\":\"test-device\",\"carros\":[0,1,2]}", File.ReadAllText(SavePath));
    }

    /// <summary>
    /// Lone surrogate escapes are valid JSON syntax but can't be decoded into a string. They may
    /// sit in the list, in a value or in a member name, and neither reading nor writing the
    /// document again may fail on them.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"test-device\",\"carros\":[0,1,2,5,3,\"\\ud800\"]}")]
    [InlineData("{\"id\":\"test-device\",\"carros\":[0,1,2,5,3],\"nota\":\"\\udc00x\"}")]
    [InlineData("{\"id\":\"test-device\",\"carros\":[0,1,2,5,3],\"\\ud800\":{\"\\udc00\":1}}")]
    [InlineData("{\"\\u0069d\":\"test-\\u0064evice\",\"carros\":[0,1,2,5,3]}")] // escapes that spell the id
    public void A_valid_save_with_odd_text_keeps_its_cars_and_every_later_write_succeeds(string content)
    {
        WriteSave(content);
        var save = NewSave();
        save.Initialize();
        save.AddNewCarIfNotContains(4);

        Assert.Contains("DODI_Save recuperado!", _engine.LogLines);
        Assert.DoesNotContain(_engine.LogLines, l => l.StartsWith("Could not", StringComparison.Ordinal));
        var next = NewSave();
        next.Initialize();
        // Both starts share one log, so two lines mean that the second start could also read what
        // the grant had written.
        Assert.Equal(2, _engine.LogLines.Count(l => l == "DODI_Save recuperado!"));
        Assert.Equal([0, 1, 2, 3, 4, 5], Owned(next));
    }

    [Fact]
    public void A_file_where_the_save_folder_should_be_leaves_the_fresh_save_in_memory()
    {
        // A plain file with the folder's name keeps the directory from being created, so no save
        // can be written below it.
        File.WriteAllText(_engine.DataDir + "/occ", "x");
        var save = NewSave();
        save.Initialize();
        save.AddNewCarIfNotContains(3);

        Assert.Equal([0, 1, 2, 3, 5], Owned(save));
        Assert.Contains("DODI_Primeiro acesso!", _engine.LogLines);
        Assert.Equal("x", File.ReadAllText(_engine.DataDir + "/occ"));
    }

    public void Dispose()
    {
        // The instance is static and would otherwise carry this test's save into the next one.
        SaveGame.instance = null;
        _engine.Dispose();
    }
}
