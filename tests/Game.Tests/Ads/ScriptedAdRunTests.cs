/*
 * Plays the ads script through the game at an ad fill rate of 1 and of 0, and checks what the log
 * and the HUD show afterwards. The in-process tests go through Play, which runs the engine frame
 * by frame and returns a Run snapshot; Ads then cuts one format's events out of its log lines. The
 * process test starts the executable with the same script file and searches its output for the
 * same kind of lines. A last test counts debug readouts across two scene loads, without the
 * script.
 */
using Engine;
using Game.Tests.Support;
using Game.Content;
using Game.World;

namespace Game.Tests.Ads;

/// <summary>The ads playthrough (tools/scripts/ads.txt) from the menu, as `--headless --scene 1 --script` plays it.</summary>
public class ScriptedAdRunTests
{
    public static string ScriptFile()
    {
        // Climbs from the test's output folder towards the drive root, where Parent is null and
        // the loop ends, so the build folder's depth doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tools", "scripts", "ads.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("tools/scripts/ads.txt not found above the test's folder.");
    }

    private sealed record Run(string[] Lines, int Frames, bool EverModal, int RewardsPaid, string Alert);

    private static Run Play(string fill)
    {
        using var g = new GameEngine(args: ["--ads.fillRate=" + fill]);
        var lines = new List<string>();
        g.Runtime.Log.AddSink(l => { lock (lines) lines.Add(l); });
        // Attached before the menu loads, so the script's frames count from the first one run
        // below.
        new ScriptPlayer(InputScript.Parse(File.ReadAllText(ScriptFile()))).Attach(g.Runtime);
        g.Load(GameScenes.Menu);
        var frames = 0;
        var modal = false;
        UIManager? hud = null;
        // The cap stops a script that never quits: Frames would then be 3000 and fail the tests'
        // exact count.
        for (; frames < 3000 && !g.Runtime.Platform.QuitRequested; frames++)
        {
            g.Runtime.RunFrame();
            modal |= g.Runtime.Input.Withheld;
            // Keeps the last HUD seen, so its reward count and alert can still be read if the
            // instance is null when the run ends.
            hud = UIManager.instance ?? hud;
        }
        // With no HUD ever seen, rewards read -1, which can't pass for a run that paid 0.
        lock (lines) return new Run(lines.ToArray(), frames, modal, hud?.rewardsPaid ?? -1, hud?.txt_Aviso?.Text ?? "");
    }

    /// <summary>
    /// The 4 covers "ad " and the space after the format: for "rewarded" 12 characters go, and "ad
    /// rewarded paid" leaves "paid".
    /// </summary>
    private static string[] Ads(Run r, string format) =>
        r.Lines.Where(l => l.StartsWith($"ad {format} ", StringComparison.Ordinal)).Select(l => l[(4 + format.Length)..]).ToArray();

    [Fact]
    public void The_town_opens_with_an_interstitial_the_huds_video_pays_its_reward_and_coming_back_shows_an_app_open_ad()
    {
        var r = Play("1");
        Assert.DoesNotContain(r.Lines, l => l.StartsWith("script line", StringComparison.Ordinal) || l.Contains("Exception"));
        Assert.Equal(1381, r.Frames); // it ends with its quit
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "closed", "loaded" }, Ads(r, "interstitial"));
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "reward", "closed" }, Ads(r, "rewarded"));
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "closed", "loaded" }, Ads(r, "app_open"));
        Assert.Equal(1, r.RewardsPaid);
        Assert.StartsWith(UIManager.RewardMessage, r.Alert);
        Assert.Contains("Displayed app open ad", r.Lines);
    }

    [Fact]
    public void With_no_fill_the_same_run_ends_normally_with_nothing_over_the_game_and_the_video_button_answering()
    {
        var r = Play("0");
        Assert.Equal(1381, r.Frames); // it ends with its quit
        Assert.False(r.EverModal);
        Assert.DoesNotContain(r.Lines, l => l.Contains("Exception"));
        Assert.DoesNotContain("opened", Ads(r, "interstitial").Concat(Ads(r, "rewarded")).Concat(Ads(r, "app_open")));
        // Exactly one event is allowed, so a second logged load attempt would fail here.
        Assert.Equal(new[] { "failed_to_load" }, Ads(r, "rewarded"));
        Assert.Equal(0, r.RewardsPaid);
        Assert.Equal(UIManager.NoVideoNowMessage, r.Alert);
    }
}

/// <summary>The executable itself, headless, with the ads playthrough: full fill and no fill both end normally.</summary>
public class ScriptedAdProcessTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_game_plays_the_ads_script_headless_to_its_quit(string fill, bool adsShown)
    {
        var dir = GameProcess.TempDir("ads-headless");
        var r = GameProcess.Run(["--headless", "--scene", "1", "--data-dir", dir, "--script", ScriptedAdRunTests.ScriptFile(), "--ads.fillRate=" + fill, .. GameEngine.AdCapsOff], windowed: false);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(adsShown, r.Output.Contains("ad interstitial opened"));
        Assert.Equal(adsShown, r.Output.Contains("ad rewarded reward"));
        Assert.Equal(adsShown, r.Output.Contains("ad app_open opened"));
        Assert.DoesNotContain("Exception", r.Output);
    }

    [Theory]
    [InlineData("true", 1)]
    [InlineData("false", 0)]
    public void The_debug_readout_is_there_only_with_the_debug_setting(string debug, int readouts)
    {
        using var g = new GameEngine(args: ["--ads.debug=" + debug]);
        g.Load(GameScenes.Menu);
        g.Frames(3);
        g.Load(GameScenes.Driving);
        g.Frames(3);
        // The count follows two scene loads, so with debug on a second copy would fail too.
        Assert.Equal(readouts, g.Runtime.FindAll<Game.Ads.TempMobileDebugUI>().Count);
    }
}
