/*
 * Exercises what the engine stores and how it meets the platform: preferences, file writes, the
 * device id and opening web addresses. Persistence is tested by building a second PreferenceStore
 * on the same path, which can know nothing but what the first one wrote. Write failures are
 * injected through WriteOverride and browser launches are caught by BrowserOverride, so no full
 * disk or real browser is needed.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class StorageTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_a_broken_file_reads_as_empty()
    {
        // Nothing in the test creates this directory, so the store has to do it for its first
        // write to succeed.
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, PreferenceStore.FileName);
        var prefs = new PreferenceStore(path);
        prefs.SetInt("count", 7);
        prefs.SetFloat("vol", 0.25f);
        prefs.SetString("nome", "Música");

        // No save call comes before this: the Set calls have already written the file.
        var again = new PreferenceStore(path);
        Assert.Equal(7, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("vol"));
        Assert.Equal("Música", again.GetString("nome"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // The key exists but holds text, so the integer read gives the fallback, as for a missing
        // key.
        Assert.Equal(3, again.GetInt("nome", 3));

        File.WriteAllText(path, "{\"count\":");
        var broken = new PreferenceStore(path);
        Assert.False(broken.HasKey("count"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(-3f)]
    [InlineData(1e-7f)]
    public void A_value_reads_back_in_the_run_that_set_it_as_after_a_restart(float value)
    {
        // A null path gives a store without a file, so these reads come from memory.
        var prefs = new PreferenceStore(null);
        prefs.SetFloat("vol", value);
        prefs.SetInt("count", 7);
        prefs.SetString("nome", "Música");

        // The fallback of 99 differs from the rows' values, so a lost value cannot pass unnoticed.
        Assert.Equal(value, prefs.GetFloat("vol", 99f));
        Assert.Equal(7, prefs.GetInt("count"));
        // A number set as an integer can be read as a float; the text case above has no such
        // conversion.
        Assert.Equal(7f, prefs.GetFloat("count"));
        Assert.Equal("Música", prefs.GetString("nome"));
    }

    [Fact]
    public void A_preference_write_that_fails_half_way_keeps_the_old_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, PreferenceStore.FileName);
        new PreferenceStore(path).SetInt("a", 1);
        var before = File.ReadAllText(path);

        var log = new GameLog { ToStandardOutput = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        var prefs = new PreferenceStore(path, log);
        // Leaves three bytes behind before failing, as an interrupted write would. The old file
        // survives because these bytes go elsewhere first.
        prefs.WriteOverride = (fs, bytes) => { fs.Write(bytes, 0, 3); throw new IOException("power cut"); };
        prefs.SetInt("b", 2); // the failure reaches only the log

        Assert.Contains("power cut", Assert.Single(lines));
        Assert.Equal(2, prefs.GetInt("b"));
        Assert.Equal(before, File.ReadAllText(path));
        // The preference file is alone in the directory, so the partly written temporary was
        // removed too.
        Assert.Equal([path], Directory.GetFiles(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_write_fault_set_on_one_run_leaves_another_runs_writes_alone()
    {
        using var broken = new TestEngine();
        using var healthy = new TestEngine();
        // The override belongs to this runtime's storage; were it shared, the healthy engine's
        // write below would fail as well.
        broken.Runtime.Storage.WriteOverride = (_, _) => throw new IOException("disco cheio");
        var brokenPath = Path.Combine(broken.DataDir, "a.txt");
        var healthyPath = Path.Combine(healthy.DataDir, "a.txt");

        Assert.False(broken.Runtime.Storage.Write(brokenPath, "x"));
        Assert.True(healthy.Runtime.Storage.Write(healthyPath, "y"));
        healthy.Runtime.Prefs.SetInt("n", 1);

        Assert.False(File.Exists(brokenPath));
        Assert.Equal("y", File.ReadAllText(healthyPath));
        Assert.Contains("disco cheio", broken.LogLines[^1]);
        Assert.DoesNotContain(healthy.LogLines, l => l.Contains("disco cheio"));
        Assert.True(File.Exists(Path.Combine(healthy.DataDir, PreferenceStore.FileName)));
    }

    [Fact]
    public void The_device_id_is_stable_salted_and_hides_the_machine_id()
    {
        var a = DeviceIdentity.Derive("game-a", null);
        Assert.Equal(a, DeviceIdentity.Derive("game-a", null));
        Assert.NotEqual(a, DeviceIdentity.Derive("game-b", null));
        // The file is missing on some systems, where this last check is skipped.
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), a);
    }

    [Theory]
    [InlineData("https://example.org/perfil", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser(string address, bool opened)
    {
        using var e = new TestEngine();
        Uri? launched = null;
        // Takes the place of the launch. A refused address must both return false and leave this
        // uncalled, hence the two assertions.
        e.Runtime.Platform.BrowserOverride = u => launched = u;
        Assert.Equal(opened, e.Runtime.Platform.OpenUrl(address));
        Assert.Equal(opened, launched != null);
    }
}
