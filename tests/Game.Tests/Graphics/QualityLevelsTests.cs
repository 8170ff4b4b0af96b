/*
 * Checks how the quality levels are read from a setting, which level a run starts at and when a
 * level is written to disk. The table tests pass JSON through GameSettings to
 * QualityLevelTable.FromSettings, which falls back to GraphicsSettings.StandardLevels, and
 * QualityStartup.Choose is tested alone with plain values. The other tests start a whole
 * GameEngine on a temporary data folder and read its preference file back after each change.
 * GraphicsSettings.Current is static and reflects the engine just started, so the tests read it
 * only after making one.
 */
using Engine;
using Game.Graphics;
using Game.Tests.Support;

namespace Game.Tests.Graphics;

/// <summary>The quality levels named in the settings, the level a run starts at, and the level kept for the next run.</summary>
public class QualityLevelsTests
{
    /// <summary>
    /// Baixo and Ultra differ in every field, so a level read into the wrong place shows. They are
    /// constants because the attributes below join them into their tables.
    /// </summary>
    private const string Baixo = """{ "name": "Baixo", "resolutionScale": 0.5, "antiAliasing": 0, "shadows": false, "drawDistance": 100, "fogStart": 30, "fogEnd": 100, "detail": 0.3, "specular": false }""";
    private const string Ultra = """{ "name": "Ultra", "resolutionScale": 1, "antiAliasing": 8, "shadows": true, "drawDistance": 900, "fogStart": 400, "fogEnd": 900, "detail": 1, "specular": true }""";

    /// <summary>
    /// The table is handed over directly under its key, so no settings file has to be written, and
    /// the lookup passed last finds nothing for any name.
    /// </summary>
    private static GameSettings WithLevels(string table) =>
        GameSettings.Load(Path.GetTempPath(), new Dictionary<string, string> { [QualityLevelTable.SettingKey] = table }, _ => null);

    [Fact]
    public void A_table_of_levels_is_read_in_order_with_every_field()
    {
        var log = new List<string>();
        var levels = QualityLevelTable.FromSettings(WithLevels($"[{Baixo}, {Ultra}]"), log.Add);
        Assert.Empty(log);
        // The expected preset is a new object, so this passes only by comparing values, and a
        // difference in any field fails it.
        Assert.Equal(new QualityPreset("Baixo", 0.5f, 0, false, 100f, 30f, 100f, 0.3f, false), levels[0]);
        Assert.Equal(new QualityPreset("Ultra", 1f, 8, true, 900f, 400f, 900f, 1f, true), levels[1]);
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("{\"name\":\"Baixo\"}", "not a list")]
    [InlineData("[]", "no levels")]
    [InlineData("[1]", "level 0 is not an object")]
    [InlineData("[" + Baixo + ", {\"name\": \"Alto\"}]", "level 1: 'resolutionScale' is missing")]
    [InlineData("[{\"name\": \"Alto\", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true, \"bloom\": true}]", "unknown field 'bloom'")]
    [InlineData("[" + Baixo + ", " + Baixo + "]", "used twice")]
    [InlineData("[{\"name\": \" \", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "the name is empty")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 0, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "'resolutionScale'")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 1, \"antiAliasing\": 3, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "'antiAliasing'")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": -5, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "'drawDistance'")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 300, \"fogEnd\": 100, \"detail\": 0.5, \"specular\": true}]", "fog")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 1.5, \"specular\": true}]", "'detail'")]
    [InlineData("[{\"name\": \"A\", \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": \"yes\", \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "")]
    [InlineData("[{\"name\": 7, \"resolutionScale\": 1, \"antiAliasing\": 0, \"shadows\": true, \"drawDistance\": 300, \"fogStart\": 100, \"fogEnd\": 300, \"detail\": 0.5, \"specular\": true}]", "")]
    public void A_bad_table_gives_the_shipped_levels_and_one_log_line_saying_why(string table, string why)
    {
        var log = new List<string>();
        var levels = QualityLevelTable.FromSettings(WithLevels(table), log.Add);
        // The fallback replaces the whole table, not just the bad level: when the second level
        // lacks 'resolutionScale', the valid Baixo before it is dropped too.
        Assert.Equal(GraphicsSettings.StandardLevels, levels);
        // One line however many faults there are: the Alto entry with only a name lacks eight
        // fields, yet only the first, 'resolutionScale', is reported. The line must also name the
        // setting, so the reader knows what to correct.
        var line = Assert.Single(log);
        Assert.Contains(QualityLevelTable.SettingKey, line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void The_shipped_settings_file_names_the_same_levels_as_the_defaults_and_a_file_without_them_gets_the_defaults()
    {
        var log = new List<string>();
        // Reads the settings file next to the test binaries, so that file has to be copied to the
        // output folder. The same log serves both loads, and the check at the end covers reading
        // and parsing alike.
        var shipped = GameSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), _ => null, log.Add);
        Assert.Equal(GraphicsSettings.StandardLevels, QualityLevelTable.FromSettings(shipped, log.Add));

        var dir = GameProcess.TempDir("settings-without-levels");
        // The file exists but holds only an unrelated setting. A table that is absent is normal
        // and must stay silent, unlike a bad one, which logs a line.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "window.msaa": false }""");
        var without = GameSettings.Load(dir, new Dictionary<string, string>(), _ => null, log.Add);
        Assert.Equal(GraphicsSettings.StandardLevels, QualityLevelTable.FromSettings(without, log.Add));
        Assert.Empty(log);
    }

    [Theory]
    // forced, stored, window  -> level, pick, log lines
    [InlineData(null, null, true, 2, true, 0)] // first windowed start: the default, then measure
    [InlineData(null, null, false, 2, false, 1)] // headless: the default, nothing to measure, said once
    [InlineData(null, "Baixo", true, 0, false, 0)] // the stored choice wins, no pick
    [InlineData(null, "Ultra", false, 3, false, 0)]
    [InlineData(null, "Gone", true, 2, true, 1)] // a stored level the table no longer has: as if none
    [InlineData(null, "Gone", false, 2, false, 2)]
    [InlineData("1", "Ultra", true, 1, false, 0)] // forced by index beats the stored one
    [InlineData("ultra", null, true, 3, false, 0)] // forced by name, no pick
    [InlineData("9", "Baixo", true, 0, false, 1)] // a forced level that names none is ignored
    [InlineData("-1", null, false, 2, false, 2)]
    public void The_start_level_is_forced_else_stored_else_the_default_measured_for_on_a_window(
        string? forced, string? stored, bool window, int level, bool pick, int logLines)
    {
        var log = new List<string>();
        // A pick is asked for only when neither a forced nor a stored level could be used and
        // there is a window to measure on. Log lines add up: "-1" with nothing stored and no
        // window gives one for the ignored level and one for the unmeasured default, so 2. A
        // forced level may be an index or a name in any case, as "1" and "ultra" show.
        var choice = QualityStartup.Choose(GraphicsSettings.StandardLevels, forced, stored, window, log.Add);
        Assert.Equal(new QualityStartup.StartChoice(level, pick), choice);
        Assert.Equal(logLines, log.Count);
    }

    /// <summary>
    /// Writes the preference file by hand before an engine starts on the folder, since the stored
    /// level is read at startup. Null leaves the folder without the file, as on a first start. In
    /// the $$ string single braces are plain JSON and double ones insert a value.
    /// </summary>
    private static string DataDirWithStored(string? level)
    {
        var dir = GameProcess.TempDir("quality-prefs");
        if (level != null)
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), $$"""{"{{QualityStartup.PreferenceKey}}":"{{level}}"}""");
        return dir;
    }

    /// <summary>
    /// Opens a new store on the file, so it sees what has reached the disk and not what the running
    /// engine holds in memory. Gives null when no level is stored.
    /// </summary>
    private static string? StoredOnDisk(string dataDir) =>
        new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName), keep: false) is var p && p.HasKey(QualityStartup.PreferenceKey)
            ? p.GetString(QualityStartup.PreferenceKey) : null;

    [Theory]
    [InlineData("Baixo", 0)]
    [InlineData("Médio", 1)]
    [InlineData("Ultra", 3)]
    public void The_stored_level_is_in_force_before_the_first_frame_with_its_scale_and_smoothing(string stored, int level)
    {
        // No frame is run in this test, so whatever it finds was put in force by the engine's
        // start alone.
        using var g = new GameEngine(dataDir: DataDirWithStored(stored));
        var graphics = GraphicsSettings.Current;
        Assert.Equal(level, graphics.QualityLevel);
        Assert.Equal(graphics.Levels[level].ResolutionScale, graphics.ResolutionScale);
        // The level's sample count passes through the same normalising as the setting, because the
        // count in force may differ from the one the level asks for.
        Assert.Equal(GraphicsSettings.NormalizeSamples(graphics.Levels[level].AntiAliasing), graphics.AntiAliasing);
        Assert.Null(graphics.PendingAntiAliasing);
    }

    [Fact]
    public void Every_level_the_player_chooses_is_stored_and_other_graphics_changes_store_nothing()
    {
        using var g = new GameEngine(dataDir: DataDirWithStored(null));
        var graphics = GraphicsSettings.Current;
        Assert.Single(g.LogLines, l => l.StartsWith("Qualidade: sem janela", StringComparison.Ordinal));
        Assert.Null(StoredOnDisk(g.DataDir)); // headless start: nothing stored

        // Changing single values is not choosing a level, so neither change may write a
        // preference.
        graphics.AntiAliasing = 8;
        graphics.ResolutionScale = 0.3f;
        Assert.Null(StoredOnDisk(g.DataDir));

        graphics.SetQualityLevel(graphics.QualityLevel); // the level in force, chosen by the player: kept too
        Assert.Equal("Alto", StoredOnDisk(g.DataDir));
        // Putting off the expensive changes must not put off storing the choice.
        graphics.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal("Baixo", StoredOnDisk(g.DataDir));
        graphics.SetQualityLevel(3);
        Assert.Equal("Ultra", StoredOnDisk(g.DataDir));
    }

    [Fact]
    public void A_level_forced_for_a_run_is_not_stored_but_a_later_choice_is()
    {
        using var g = new GameEngine(args: ["--graphics.quality=Baixo"], dataDir: DataDirWithStored("Ultra"));
        Assert.Equal(0, GraphicsSettings.Current.QualityLevel);
        // The frames give a late write the chance to happen; the stored Ultra must survive the run
        // forced to Baixo.
        g.Frames(2);
        Assert.Equal("Ultra", StoredOnDisk(g.DataDir));
        GraphicsSettings.Current.SetQualityLevel(1);
        Assert.Equal("Médio", StoredOnDisk(g.DataDir));
    }

    [Fact]
    public void Levels_named_in_the_settings_are_the_ones_in_force_and_stored_by_their_names()
    {
        using var g = new GameEngine(args: [$"--{QualityLevelTable.SettingKey}=[{Baixo},{Ultra}]"], dataDir: DataDirWithStored("Ultra"));
        var graphics = GraphicsSettings.Current;
        Assert.Equal(["Baixo", "Ultra"], graphics.LevelNames);
        // The index counts within the table in force: Ultra is 1 here but 3 among the shipped
        // levels. Storing the name keeps the choice valid when the table changes, where a stored 3
        // would name no level here.
        Assert.Equal(1, graphics.QualityLevel);
        Assert.Equal(8, graphics.AntiAliasing);
        graphics.SetQualityLevel(0);
        Assert.Equal("Baixo", StoredOnDisk(g.DataDir));
    }
}
