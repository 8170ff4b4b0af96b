/*
 * Feeds randomly damaged files to the loaders for saves, playlists, preferences and settings. Each
 * test repeats one cycle: build a valid document, usually damage it with JsonMutator, write it,
 * and let this class's own reader work out what must survive before the game code touches the
 * file. Then the loader runs, and for all but settings the file it leaves is read back as the next
 * start would. Problems are collected with their case number and content, and Report fails the
 * test once at the end. Because the expectations come from separate readers such as OwnedBy and
 * Integers, a change to what the game accepts must be made there too.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Tests.Support;
using Game.Music;
using Game.State;
using Game.Tests.Music;
using Game.Tests.Support;

namespace Game.Tests.State;

/// <summary>
/// Damaged copies of valid saves, playlists, preference files and settings files, fed in-process to the loaders
/// the game uses. Nothing may escape, the file left behind must be one the next start reads, and a save that
/// is still valid after the damage keeps every car it lists.
/// </summary>
public class StoredFilesFuzzTests
{
    /// <summary>
    /// Fixed, so a failing case number gives the same input on the next run. The tests use Seed,
    /// Seed + 1, Seed + 2 and Seed + 3. Adding or moving a random draw shifts all the cases after
    /// it.
    /// </summary>
    private const int Seed = 20261224;
    private const string Device = "test-device";
    private const int CatalogueSize = 6;
    /// <summary>
    /// The cars of a fresh save, which is what any unreadable or foreign file must turn into.
    /// </summary>
    private static readonly int[] StarterCars = [0, 1, 2, 5];

    /// <summary>In memory where the machine has it: thousands of flushed writes cost little there.</summary>
    private static string FuzzDir(string kind)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        return Path.Combine(root, "game-fuzz", kind + "-" + Guid.NewGuid().ToString("N"));
    }

    private static readonly JsonSerializerOptions Readable =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Makes the damaged bytes printable on one line: control characters are escaped, while accents
    /// and other letters stay readable. Bytes that aren't valid UTF-8 appear as replacement
    /// characters, so the text shown can differ from the real content.
    /// </summary>
    private static string Show(byte[] bytes) => JsonSerializer.Serialize(Encoding.UTF8.GetString(bytes), Readable);

    /// <summary>
    /// Whether some object repeats a member name. Names that cannot be decoded (broken surrogates) are left out:
    /// the parser's own check throws on them.
    /// </summary>
    private static bool RepeatsNames(JsonElement e)
    {
        // Arrays have no names of their own, but objects inside them may repeat one, so the search
        // goes into the elements.
        if (e.ValueKind == JsonValueKind.Array) return e.EnumerateArray().Any(RepeatsNames);
        if (e.ValueKind != JsonValueKind.Object) return false;
        // Compared ordinally, so "id" and "ID" are two different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (RepeatsNames(p.Value)) return true;
            // A broken name is compared no further.
            if (NameOrNull(p) is { } name && !names.Add(name)) return true;
        }
        return false;
    }

    private static string? NameOrNull(JsonProperty p)
    {
        // JsonProperty decodes its name when asked, and throws InvalidOperationException if the
        // escapes spell a lone surrogate.
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Parses as JSON with unique member names, or gives null.</summary>
    private static JsonDocument? ParseStrict(string path)
    {
        try
        {
            // ReadAllText replaces invalid UTF-8 with replacement characters, so damage at byte
            // level inside a string doesn't by itself make the file invalid here.
            var doc = JsonDocument.Parse(File.ReadAllText(path));
            // The caller owns the returned document and has to dispose it; one with repeated names
            // is disposed here instead.
            if (!RepeatsNames(doc.RootElement)) return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>
    /// Shows at most five cases, since one broken rule can fail hundreds of them.
    /// </summary>
    private static void Report(List<string> failures, int cases) =>
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} cases failed, first ones:\n" + string.Join("\n", failures.Take(5)));

    // ---- saves ----

    private static SaveGame NewSave() => new()
    {
        adsNo = 3,
        adsNo1 = 5,
        cars = Enumerable.Range(0, CatalogueSize).Select(i => new SaveGame.CarroUI { nome = $"Carro {i}", ads = 10 * i }).ToArray(),
    };

    /// <summary>
    /// Builds the text of a save that this device must accept, with variations in order, spacing,
    /// escapes and extra members. "id" stays first and the car list second, because the list is
    /// found by position.
    /// </summary>
    private static string ValidSave(Random rng)
    {
        // Each car is listed with a chance of two in three, in random order, so the list may also
        // be empty. ToList runs the draws at once; left lazy, they would mix with the draws below
        // or be repeated.
        var entries = Enumerable.Range(0, CatalogueSize).Where(_ => rng.Next(3) > 0).OrderBy(_ => rng.Next())
            .Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        string[] odd = ["99", "-1", "\"3\"", "2.5", "null", "{}", "[4]", "1e3"];
        // One save in four gets an odd entry. "3" still counts as car 3, whereas 99, -1 and 1e3
        // are whole numbers outside the catalogue and the rest are no whole numbers at all.
        if (rng.Next(4) == 0) entries.Insert(rng.Next(entries.Count + 1), odd[rng.Next(odd.Length)]);
        // One in five spells the id with escapes. It decodes to the same "test-device", so a
        // comparison of raw text would wrongly reject it.
        var id = rng.Next(5) == 0 ? "\\u0074est-\\u0064evice" : Device;
        // The extra members test that unrelated content does no harm. 1e400 is valid JSON but too
        // large for a double.
        var extra = rng.Next(4) == 0 ? ",\"nome\":\"Ação 🎵\",\"n\":1e400" : "";
        var sp = rng.Next(3) == 0 ? " " : "";
        return $"{{{sp}\"id\":{sp}\"{id}\",{sp}\"carros\":{sp}[{string.Join("," + sp, entries)}]{extra}{sp}}}";
    }

    /// <summary>The cars a valid save of this device lists (catalogue indices only), or null for an invalid one.</summary>
    private static HashSet<int>? OwnedBy(string path)
    {
        try
        {
            using var doc = ParseStrict(path);
            if (doc == null) return null;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var members = root.EnumerateObject().ToList();
            // The car list is whatever stands second, under any name, so damage to the name
            // "carros" alone leaves the save valid.
            if (members.Count < 2 || members[1].Value.ValueKind != JsonValueKind.Array) return null;
            // By name, passing over names that cannot be decoded (looking "id" up directly throws on them).
            var id = members.FirstOrDefault(m => NameOrNull(m) == "id").Value;
            // If no member is named "id", FirstOrDefault gives an empty property whose value kind
            // is Undefined, and the first check rejects it before GetString is called.
            if (id.ValueKind != JsonValueKind.String || id.GetString() != Device) return null;
            // A whole number counts however it is written: 3, 3.0 or "3".
            static int? Whole(JsonElement e) => e.ValueKind switch
            {
                JsonValueKind.Number when e.TryGetInt32(out var i) => i,
                JsonValueKind.Number when e.TryGetDouble(out var d) && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue => (int)d,
                JsonValueKind.String when int.TryParse(e.GetString(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out var s) => s,
                _ => null,
            };
            // Null from Whole fails the range pattern, so the Value that follows exists. A list
            // such as [3,3.0,99] becomes the set {3}.
            return members[1].Value.EnumerateArray().Select(Whole)
                .Where(i => i is >= 0 and < CatalogueSize).Select(i => i!.Value).ToHashSet();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException) { return null; }
    }

    [Fact]
    public void Damaged_saves_never_throw_never_lose_a_listed_car_and_leave_a_save_the_next_start_recovers()
    {
        // One engine serves all the cases, which keeps the run short but lets the log grow; the
        // mark taken below deals with that.
        using var e = new TestEngine(Device, dataDir: FuzzDir("saves"));
        var path = SaveGame.PathUnder(e.Runtime.Platform.PersistentDataPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var rng = new Random(Seed);
        var failures = new List<string>();
        const int cases = 1500;
        for (var n = 0; n < cases; n++)
        {
            var valid = ValidSave(rng);
            // One case in six stays undamaged, so the rule that a valid save keeps its cars is
            // tested for certain and not just when the damage happens to be harmless.
            var bytes = rng.Next(6) == 0 ? Encoding.UTF8.GetBytes(valid) : JsonMutator.Mutate(rng, valid);
            File.WriteAllBytes(path, bytes);
            // A valid save keeps its cars and gains car 5; anything else becomes a fresh save.
            var kept = OwnedBy(path) is { } listed ? listed.Append(5).ToHashSet() : StarterCars.ToHashSet();
            // The try sits inside the loop, so an exception is recorded as one failed case and the
            // remaining cases still run.
            try
            {
                NewSave().Initialize();
                var left = OwnedBy(path);
                // Without a readable save there is nothing to compare, so the rest of the case is
                // skipped.
                if (left == null) { failures.Add($"#{n} left an unreadable save: {Show(bytes)}"); continue; }
                // Asks for a superset, so the check concerns lost cars; an extra car is not
                // reported here.
                if (!left.IsSupersetOf(kept)) failures.Add($"#{n} lost cars {string.Join(",", kept.Except(left))}: {Show(bytes)}");

                // Remembers the length of the log, since "DODI_Save recuperado!" from an earlier
                // start would otherwise satisfy the check below.
                var mark = e.LogLines.Count;
                var next = NewSave();
                next.Initialize();
                var owned = next.cars.Select((c, i) => (c, i)).Where(x => x.c.possui).Select(x => x.i).ToHashSet();
                // The next start must own exactly the cars in the file, no more and no fewer, and
                // must also say that it recovered them.
                if (!e.LogLines.Skip(mark).Contains("DODI_Save recuperado!") || !owned.SetEquals(left))
                    failures.Add($"#{n} the next start did not recover the save it left: {Show(bytes)}");
            }
            catch (Exception ex)
            {
                failures.Add($"#{n} {ex.GetType().Name}: {ex.Message}: {Show(bytes)}");
            }
        }
        // Clears the static instance so that later tests don't find the last case's save.
        SaveGame.instance = null;
        Report(failures, cases);
    }

    // ---- playlists ----

    private static readonly string[] Titles = ["Ação", "faixa 1", "Canção \\\"x\\\"", "a\\\\b", "🎵 música", "日本", "", "my.wave"];

    /// <summary>
    /// Builds a playlist of 0 to 6 elements. The titles are inserted as they stand, so quotes and
    /// backslashes in Titles are already escaped for JSON.
    /// </summary>
    private static string ValidPlaylist(Random rng)
    {
        var elements = Enumerable.Range(0, rng.Next(7)).Select(i =>
        {
            // About one element in ten is not an object but 7 or null. It still counts as an
            // element, and the player must keep it in its list.
            if (rng.Next(10) == 0) return rng.Next(2) == 0 ? "7" : "null";
            var title = Titles[rng.Next(Titles.Length)];
            var extra = rng.Next(5) == 0 ? ",\"extra\":[1,{\"x\":2}]" : "";
            // Titles can repeat or be empty; the index at the end of the path keeps the paths
            // within a list apart.
            return $"{{\"title\":\"{title}\",\"path\":\"/músicas/{title}{i}.wav\"{extra}}}";
        });
        return "[" + string.Join(",", elements) + "]";
    }

    /// <summary>The element count of a valid playlist file, 0 for an empty file, null for one the next start cannot read.</summary>
    private static int? PlaylistCount(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            // An empty file is not valid JSON, but it stands for a playlist without songs and must
            // not be reported as unreadable.
            if (text.Length == 0) return 0;
            using var doc = ParseStrict(path);
            return doc == null ? null : doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.GetArrayLength() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException) { return null; }
    }

    [Fact]
    public void Damaged_playlists_never_throw_and_the_next_add_leaves_a_playlist_the_next_start_reads()
    {
        // Created without a player, because each case has to write its file before a player is
        // built and reads it.
        using var m = new MusicScene(build: false);
        var rng = new Random(Seed + 1);
        var failures = new List<string>();
        const int cases = 800;
        for (var n = 0; n < cases; n++)
        {
            var valid = ValidPlaylist(rng);
            var bytes = rng.Next(6) == 0 ? Encoding.UTF8.GetBytes(valid) : JsonMutator.Mutate(rng, valid);
            File.WriteAllBytes(m.PlaylistPath, bytes);
            // Has to be counted before the player is built, while the file still holds the input
            // of this case.
            var count = PlaylistCount(m.PlaylistPath);
            try
            {
                var player = m.Build();
                // Null (unreadable) and 0 are left out: for those files there are no entries that
                // could be lost.
                if (count is > 0 && player.list_Musicas.Count != count)
                    failures.Add($"#{n} read {player.list_Musicas.Count} of {count} entries: {Show(bytes)}");
                m.Add("/fuzz/", $"caso {n}.wav");
                var left = PlaylistCount(m.PlaylistPath);
                // An unreadable file gives null, which equals no count, so this comparison catches
                // both a broken file and a wrong number of entries.
                if (left != player.list_Musicas.Count)
                    failures.Add($"#{n} the add left a playlist of {left?.ToString(CultureInfo.InvariantCulture) ?? "nothing readable"}: {Show(bytes)}");
                else
                {
                    // What the next start does with it: the menu's read and the player's.
                    var stored = PlaylistFile.Read(m.PlaylistPath);
                    var read = stored.Select(x => (PlaylistFile.Member(x, "title"), PlaylistFile.Member(x, "path"))).ToList();
                    // The new song must be last, with its title taken from the file name without
                    // the extension: "caso 7.wav" in "/fuzz/" gives "caso 7" and "/fuzz/caso
                    // 7.wav".
                    if (read[^1] != ($"caso {n}", $"/fuzz/caso {n}.wav"))
                        failures.Add($"#{n} the added entry did not reach the file: {Show(bytes)}");
                }
                m.Canvas.Owner.Destroy();
                player.Owner.Destroy();
                // Lets a frame pass after the two Destroy calls, before the next case builds its
                // own player and canvas.
                m.E.Frames(1);
            }
            catch (Exception ex)
            {
                failures.Add($"#{n} {ex.GetType().Name}: {ex.Message}: {Show(bytes)}");
            }
        }
        Report(failures, cases);
    }

    // ---- preferences ----

    private static string ValidPreferences(Random rng)
    {
        var members = new List<string>();
        // Each car's counter is stored with a chance of one in two, with values from -5 to 199, so
        // negative and zero values occur as well.
        for (var i = 0; i < CatalogueSize; i++)
            if (rng.Next(2) == 0) members.Add($"\"{SaveGame.CounterKey(i)}\":{rng.Next(-5, 200)}");
        if (rng.Next(2) == 0) members.Add("\"volume\":0.75");
        if (rng.Next(2) == 0) members.Add("\"nome\":\"Motorista 🎵 ç\"");
        // An array is valid JSON but no plain preference value. Its presence must not cost the
        // file its other members.
        if (rng.Next(4) == 0) members.Add("\"lista\":[1,2]");
        return "{" + string.Join(",", members.OrderBy(_ => rng.Next())) + "}";
    }

    /// <summary>The integer members of a valid preference file, or null for a broken one.</summary>
    private static Dictionary<string, int>? Integers(string path)
    {
        try
        {
            using var doc = ParseStrict(path);
            if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var found = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { continue; } // repaired on reading; compared no further
                // Decimals such as 0.75, texts and arrays are passed over, as the comparison later
                // goes through GetInt.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) found[name] = v;
            }
            return found;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    [Fact]
    public void Damaged_preference_files_never_throw_keep_what_a_valid_one_holds_and_the_next_write_leaves_a_readable_file()
    {
        var dir = FuzzDir("prefs");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        // Log lines go to the list instead of the console, because the test uses them as evidence.
        var log = new GameLog { ToStandardOutput = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        var rng = new Random(Seed + 2);
        var failures = new List<string>();
        const int cases = 1000;
        try
        {
            for (var n = 0; n < cases; n++)
            {
                var valid = ValidPreferences(rng);
                var bytes = rng.Next(6) == 0 ? Encoding.UTF8.GetBytes(valid) : JsonMutator.Mutate(rng, valid);
                File.WriteAllBytes(path, bytes);
                // Taken before the store opens the file, since the SetInt below changes it.
                var held = Integers(path);
                try
                {
                    var prefs = new PreferenceStore(path, log);
                    prefs.SetInt("fuzz", n);
                    // The first store may well complain about the damaged file. Those lines are
                    // dropped so that what remains comes from the second store alone.
                    lines.Clear();
                    var next = new PreferenceStore(path, log);
                    // The second store has to open the file without a single log line and find the
                    // number just written; -1 can't be mistaken for a case number.
                    if (lines.Count > 0 || next.GetInt("fuzz", -1) != n)
                        failures.Add($"#{n} the next start could not read the file left behind ({string.Join(" ", lines)}): {Show(bytes)}");
                    // For a broken file held is null and the loop runs over nothing, so no values
                    // are expected to survive.
                    foreach (var (key, value) in held ?? [])
                        if (key != "fuzz" && next.GetInt(key, int.MinValue) != value)
                            failures.Add($"#{n} lost {key}={value}: {Show(bytes)}");
                }
                catch (Exception ex)
                {
                    failures.Add($"#{n} {ex.GetType().Name}: {ex.Message}: {Show(bytes)}");
                }
            }
        }
        finally
        {
            log.Dispose();
            Directory.Delete(dir, recursive: true);
        }
        Report(failures, cases);
    }

    // ---- settings ----

    private static string ValidSettings(Random rng)
    {
        // Mixes the notations a setting may have: 0.5 and 60 as numbers, "250" as text, and
        // switches as true, "false" or "off". The quality levels are written by the game's own
        // table code.
        string[] members =
        [
            "\"profileUrl\":\"https://example.org/perfil\"", "\"couponServiceUrl\":\"http://127.0.0.1:9000\"",
            "\"ads.fillRate\":0.5", "\"ads.latencyMs\":\"250\"", "\"window.msaa\":true", "\"window.targetFps\":60",
            "\"window.vsync\":\"false\"", "\"audio.enabled\":false", "\"graphics.quality\":1", "\"formEndpointUrl\":\"http://x/f\"", "\"network.reachable\":\"off\"",
            "\"graphics.levels\":" + Game.Graphics.QualityLevelTable.Write(Engine.GraphicsSettings.StandardLevels),
        ];
        return "{" + string.Join(",", members.Where(_ => rng.Next(3) > 0).OrderBy(_ => rng.Next())) + "}";
    }

    [Fact]
    public void Damaged_settings_files_never_throw_and_every_setting_reads_as_its_kind()
    {
        var dir = FuzzDir("settings");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, GameSettings.FileName);
        var rng = new Random(Seed + 3);
        var failures = new List<string>();
        const int cases = 600;
        try
        {
            for (var n = 0; n < cases; n++)
            {
                var valid = ValidSettings(rng);
                var bytes = rng.Next(6) == 0 ? Encoding.UTF8.GetBytes(valid) : JsonMutator.Mutate(rng, valid);
                File.WriteAllBytes(path, bytes);
                try
                {
                    // The empty dictionary and the lookup that returns null contribute no values,
                    // so the damaged file is what gets tested. Messages are discarded.
                    var s = GameSettings.Load(dir, new Dictionary<string, string>(), _ => null, _ => { });
                    // The values are thrown away on purpose. Reading them makes each conversion
                    // run on damaged input, and an exception from any of them fails the case.
                    _ = (s.ProfileUrl, s.CouponServiceUrl, s.FormEndpointUrl, s.NetworkReachable, s.GetFloat("ads.fillRate"), s.GetInt("ads.latencyMs"), s.GetBool("ads.debug"),
                        s.GetBool("window.msaa"), s.GetBool("window.vsync"), s.GetBool("audio.enabled"),
                        s.GetInt("window.targetFps"),
                        Game.Graphics.QualityStartup.Choose(Game.Graphics.QualityLevelTable.FromSettings(s, _ => { }),
                            s.GetOptional(Game.Graphics.QualityStartup.ForcedLevelKey), null, true, _ => { }));
                    // Loading must leave the settings file as it was, byte for byte, even when it
                    // is damaged.
                    if (!File.ReadAllBytes(path).SequenceEqual(bytes)) failures.Add($"#{n} the settings file was changed: {Show(bytes)}");
                }
                catch (Exception ex)
                {
                    failures.Add($"#{n} {ex.GetType().Name}: {ex.Message}: {Show(bytes)}");
                }
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        Report(failures, cases);
    }
}
