/*
 * Runs the pause script in a separate game process and judges it from outside: by exit code, by
 * problem lines in the output and, when windowed, by the screenshots. Run makes a temporary
 * directory the working directory and puts the game's data in a subfolder of it. One test appends
 * a check that must fail, which shows that a false expectation does get reported.
 */
using Engine;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>tools/scripts/pausa.txt run by the game executable: the pause, each quality level in turn, and back.</summary>
public class PausaScriptTests
{
    /// <summary>
    /// Relative names, looked up in the run's working directory; they must match the names the
    /// script saves under, in order of level.
    /// </summary>
    private static readonly string[] Shots = ["pausa-qualidade-0.png", "pausa-qualidade-1.png", "pausa-qualidade-2.png", "pausa-qualidade-3.png"];

    private static GameProcess.Result Run(string script, bool windowed, out string dir)
    {
        dir = GameProcess.TempDir("pausa");
        return GameProcess.Run(["--scene", "2", "--data-dir", Path.Combine(dir, "data"), "--script", script, .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 240, workingDirectory: dir);
    }

    [Fact]
    public void Headless_every_check_on_the_way_holds()
    {
        var r = Run(ToolScripts.Path("pausa.txt"), windowed: false, out _);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.Contains("Jogo pausado", r.Output);
        Assert.Contains("Jogo retomado", r.Output);
        Assert.Equal(0, r.ExitCode);
    }

    [Fact]
    public void A_colour_check_that_does_not_hold_gives_one_log_line_and_status_3()
    {
        var dir = GameProcess.TempDir("pausa-broken");
        var script = Path.Combine(dir, "broken.txt");
        // The quit line is dropped so that the run lasts until the check appended for frame 251.
        var lines = File.ReadAllLines(ToolScripts.Path("pausa.txt")).Where(l => !l.EndsWith(" quit", StringComparison.Ordinal));
        // Level 3 was chosen last: level 0's button is no longer the active one.
        File.WriteAllLines(script, [.. lines, "251 expect color btn_Qualidade_0 #ffaa00"]);
        var r = Run(script, windowed: false, out _);
        Assert.Equal(EngineHost.ExpectFailedStatus, r.ExitCode);
        var problem = Assert.Single(GameProcess.ScriptProblems(r.Output));
        Assert.EndsWith("btn_Qualidade_0 is #3c465a, not #ffaa00", problem);
    }

    [WindowedFact]
    public void Windowed_every_check_holds_and_each_level_draws_the_town_its_own_way()
    {
        var r = Run(ToolScripts.Path("pausa.txt"), windowed: true, out var dir);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        // The message carries the process's output, since the exit code alone would not tell which
        // check failed.
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // The loop below compares neighbours only: 0 with 1, 1 with 2 and 2 with 3.
        var pictures = Shots.Select(name => File.ReadAllBytes(Path.Combine(dir, name))).ToArray();
        // Each level draws something another does not (draw distance, fog, shadows, smoothing).
        for (var i = 1; i < pictures.Length; i++)
            Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[i - 1]), $"levels {i - 1} and {i} drew the same picture");
    }
}
