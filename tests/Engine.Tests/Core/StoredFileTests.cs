/*
 * Puts damaged, stale or blocked files into a temporary data directory and checks that the engine
 * still starts, reads what it can and keeps good files intact. PreferenceStore and StoredJson are
 * fed odd JSON text, AtomicFile is checked for its clean-up and directory flush, and DataStorage
 * for directories it cannot use and writes that fail. The log collects its messages in a list, so
 * tests can check both that a problem was reported and how often.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>Files the engine keeps in the data directory: broken ones, left-overs of killed writes, no room to write.</summary>
public class StoredFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and data row, so the directory, the
    /// lines and the log are not shared between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();
    private readonly GameLog _log = new() { ToStandardOutput = false };

    public StoredFileTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines.Add);
    }

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"count\":1,\"\\u0063ount\":2}")] // the same name, once escaped
    [InlineData("{\"a\":{\"b\":1,\"b\":2}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"count\":")]
    [InlineData("{} {}")]
    [InlineData("\uFFFD\uFFFD")]
    public void A_broken_preference_file_reads_as_empty_and_the_next_write_replaces_it(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = new PreferenceStore(PrefsPath, _log);

        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("count"));
        // Single also proves that the two HasKey calls above did not report the problem again.
        Assert.StartsWith("Preferences unreadable", Assert.Single(_lines));
        prefs.SetInt("count", 4);
        // Read through a fresh store, to show that the broken file was replaced on disk and not
        // just in memory.
        Assert.Equal(4, new PreferenceStore(PrefsPath).GetInt("count"));
    }

    [Fact]
    public void Preferences_deeper_than_the_parser_allows_read_as_empty()
    {
        // A hundred nested arrays exceed the depth limit. The whole file is then dropped, so even
        // the well-formed count beside them is missing.
        File.WriteAllText(PrefsPath, "{\"a\":" + new string('[', 100) + new string(']', 100) + ",\"count\":2}");
        Assert.False(new PreferenceStore(PrefsPath, _log).HasKey("count"));
        Assert.Single(_lines);
    }

    [Theory]
    [InlineData("{\"nome\":\"a\\ud800b\",\"count\":3}", "nome", "a\uFFFDb")]
    [InlineData("{\"nome\":\"\\udc00\",\"count\":3}", "nome", "\uFFFD")]
    [InlineData("{\"a\\ud800\":\"x\",\"count\":3}", "a\uFFFD", "x")]
    [InlineData("{\"nome\":\"\\ud83c\\udfb5\",\"count\":3}", "nome", "🎵")]
    [InlineData("{\"nome\":\"\\\\ud800\",\"count\":3}", "nome", "\\ud800")] // an escaped backslash, no surrogate
    public void Broken_surrogates_in_preferences_read_as_replacement_characters_and_never_block_a_write(
        string content, string key, string expected)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(expected, prefs.GetString(key));
        // A lone surrogate is repaired in place and does not make the file count as broken, so its
        // neighbours stay readable.
        Assert.Equal(3, prefs.GetInt("count"));

        prefs.SetInt("more", 5);
        // The repaired text has to survive a write and a second read. The empty log below shows
        // that neither the repair nor the write was reported as a problem.
        var again = new PreferenceStore(PrefsPath, _log);
        Assert.Equal((expected, 3, 5), (again.GetString(key), again.GetInt("count"), again.GetInt("more")));
        Assert.Empty(_lines);
    }

    [Theory]
    [InlineData("[\"\\ud800\"]", "[\"\\uFFFD\"]")]
    [InlineData("{\"t\":\"x\\udc00\\ud800y\"}", "{\"t\":\"x\\uFFFD\\uFFFDy\"}")]
    [InlineData("{\"\\ud800\":1,\"\\udc00\":2}", "{\"\\uFFFD\":1}")] // one name once repaired: the first stays
    [InlineData("[\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e7\\ud800\"]", "[\"\\\"\\\\/\\b\\f\\n\\r\\tç\\uFFFD\"]")]
    [InlineData("[\"\\ud83c\\udfb5\"]", "[\"🎵\"]")]
    public void Stored_json_decodes_every_string_at_once_so_the_document_always_prints(string text, string expected)
    {
        var printed = StoredJson.Parse(text)!.ToJsonString();
        // Compares parsed values and not text, because the printer may escape a character such as
        // ç that the expected string spells out.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(printed)), printed);
    }

    /// <summary>
    /// 1e400 is too large for a double, and 1.50 and -0 could lose their form if converted, so
    /// equal text shows that numbers are carried over unconverted; just the spaces go.
    /// </summary>
    [Fact]
    public void Stored_json_keeps_numbers_as_written() =>
        Assert.Equal("[1e400,-0,1.50,true,null]", StoredJson.Parse("[1e400, -0, 1.50, true, null]")!.ToJsonString());

    /// <summary>
    /// The rows are a repeated name, no value at all, a second value after the first, and a
    /// trailing comma. ThrowsAny is used because the parser may throw a subclass of JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("")]
    [InlineData("[1] 2")]
    [InlineData("[1,]")]
    public void Stored_json_refuses_what_is_not_one_json_value_with_unique_names(string text) =>
        Assert.ThrowsAny<JsonException>(() => StoredJson.Parse(text));

    [Fact]
    public void Stale_temporaries_of_killed_writes_go_and_everything_else_stays()
    {
        var target = Path.Combine(_dir, "Playlist.json");
        File.WriteAllText(target, "[]");
        const int gone = 999_999_999; // above any process id
        // A temporary's name carries its target and the id of the writing process, which is how
        // the clean-up tells whose it is.
        var stale = AtomicFile.TemporaryPath(target, gone);
        var ours = AtomicFile.TemporaryPath(target, Environment.ProcessId); // a write of this process, under way
        var otherFile = AtomicFile.TemporaryPath(Path.Combine(_dir, "outro.json"), gone);
        var oldOurs = Path.Combine(_dir, ".Playlist.json.1.tmp"); // a live process id, but older than any write
        var user = Path.Combine(_dir, ".Playlist.json.tmp");
        foreach (var f in new[] { stale, ours, otherFile, oldOurs, user }) File.WriteAllText(f, "x");
        // Age alone condemns this one: its process id may well be running, but an hour is longer
        // than a write can take.
        File.SetLastWriteTimeUtc(oldOurs, DateTime.UtcNow.AddHours(-1));

        // Of the five temporaries, the one with the dead process id and the hour-old one go. Those
        // of this process and of another target stay, as does the one without a process id.
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(target));
        // Both sides are sorted, since GetFiles promises no order.
        Assert.Equal(new[] { ours, otherFile, user, target }.Order(), Directory.GetFiles(_dir).Order());
    }

    [Fact]
    public void A_new_engine_removes_the_stale_temporaries_of_its_preferences()
    {
        File.WriteAllText(PrefsPath, "{\"count\":2}");
        var stale = AtomicFile.TemporaryPath(PrefsPath, 999_999_998);
        File.WriteAllText(stale, "{\"cou");
        // Constructing the engine is enough to trigger the clean-up; the finished preference file
        // beside the temporary is left alone and read.
        using (var e = new TestEngine(dataDir: _dir))
        {
            Assert.False(File.Exists(stale));
            Assert.Equal(2, e.Runtime.Prefs.GetInt("count"));
        }
    }

    [Fact]
    public void The_directory_is_flushed_after_the_rename_where_the_platform_allows_it()
    {
        // Opening a directory to flush it is not expected to work on Windows, so false is the
        // right answer there. A missing directory also gives false and does not throw.
        Assert.Equal(!OperatingSystem.IsWindows(), AtomicFile.FlushDirectory(_dir));
        Assert.False(AtomicFile.FlushDirectory(Path.Combine(_dir, "no-such-dir")));
    }

    [Theory]
    [InlineData("file", "file")]
    [InlineData("file/sub", "file")]
    [InlineData("file/sub/", "file")]
    [InlineData("dir", null)]
    [InlineData("dir/new/deeper", null)]
    public void A_file_in_the_way_of_the_data_directory_is_found(string dataDir, string? blocker)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "dir"));
        // The blocker may lie above the path asked for: for file/sub it is file. Directories that
        // do not exist yet are no obstacle, so dir/new/deeper gives null.
        Assert.Equal(blocker == null ? null : Path.Combine(_dir, blocker), DataStorage.FileInTheWay(Path.Combine(_dir, dataDir)));
    }

    [ReadOnlyDirectoryFact]
    public void A_read_only_data_directory_is_read_says_once_that_nothing_is_kept_and_writes_nothing()
    {
        File.WriteAllText(PrefsPath, "{\"count\":6}");
        // Locked after the preference file is in place and before the storage is built, since the
        // storage reports through Keeps whether it can write.
        ReadOnlyDirectory.Lock(_dir);
        try
        {
            var storage = new DataStorage(_dir, _log);
            var prefs = new PreferenceStore(PrefsPath, _log, keep: storage.Keeps);
            Assert.False(storage.Keeps);
            Assert.Equal(6, prefs.GetInt("count"));
            prefs.SetInt("count", 7);
            Assert.Equal(7, prefs.GetInt("count")); // kept in memory for the run
            // Write reports success though nothing reaches the disk, so callers carry on as usual;
            // CreateDirectory does report failure.
            Assert.True(storage.Write(Path.Combine(_dir, "Playlist.json"), "[]"));
            Assert.False(storage.CreateDirectory(Path.Combine(_dir, "occ")));

            // One line covers the preference change, the write and the refused directory together.
            Assert.Contains("nothing will be kept", Assert.Single(_lines));
            Assert.Equal([PrefsPath], Directory.GetFiles(_dir));
            // Unlocked even when an assertion fails, or Dispose could not delete the directory.
            Assert.Equal("{\"count\":6}", File.ReadAllText(PrefsPath));
        }
        finally { ReadOnlyDirectory.Unlock(_dir); }
    }

    [Fact]
    public void A_write_that_fails_reaches_the_log_and_keeps_the_old_file()
    {
        var storage = new DataStorage(_dir, _log);
        var path = Path.Combine(_dir, "Playlist.json");
        File.WriteAllText(path, "[1]");
        // The content comes from a callback here, and an exception from it counts as a failed
        // write and not as a crash.
        Assert.False(storage.Write(path, () => throw new InvalidOperationException("não imprime")));
        // Write does not create missing parent directories, so this fails as well and adds the
        // second log line.
        Assert.False(storage.Write(Path.Combine(_dir, "no-such-dir", "x.json"), "[]"));
        Assert.Equal("[1]", File.ReadAllText(path));
        Assert.Equal(2, _lines.Count);
        Assert.Contains("não imprime", _lines[0]);
    }

    public void Dispose()
    {
        _log.Dispose();
        // A directory that cannot be removed is left behind, so that clean-up does not fail a test
        // that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
