using Engine;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>tools/scripts/first-steps.txt run by the game executable, as the README shows it.</summary>
public class FirstStepsScriptTests
{
    private static GameProcess.Result Run(string script, bool windowed, out string dir)
    {
        dir = GameProcess.TempDir("first-steps");
        return GameProcess.Run(["--scene", "2", "--data-dir", dir, "--script", script, .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 240);
    }

    [Fact]
    public void Headless_every_check_on_the_way_holds()
    {
        var r = Run(ToolScripts.Path("first-steps.txt"), windowed: false, out _);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.Contains("Entrou no carro Tatu", r.Output);
        Assert.Equal(0, r.ExitCode);
    }

    [Fact]
    public void A_check_that_does_not_hold_gives_one_log_line_and_status_3()
    {
        var dir = GameProcess.TempDir("first-steps-broken");
        var script = Path.Combine(dir, "broken.txt");
        var lines = File.ReadAllLines(ToolScripts.Path("first-steps.txt")).Where(l => !l.EndsWith(" quit", StringComparison.Ordinal));
        // The car is not in the far corner of the map; the run ends with the script, without a quit line.
        File.WriteAllLines(script, [.. lines, "469 expect near Tatu 190 0 190 1"]);
        var r = Run(script, windowed: false, out _);
        Assert.Equal(EngineHost.ExpectFailedStatus, r.ExitCode);
        var problem = Assert.Single(GameProcess.ScriptProblems(r.Output));
        // Written for frame 469; the script's two waits for a panel to grow (20 frames each) held it back.
        Assert.StartsWith("expect failed at frame 509: Tatu is at (", problem);
    }

    [WindowedFact]
    public void Windowed_every_check_on_the_way_holds()
    {
        var r = Run(ToolScripts.Path("first-steps.txt"), windowed: true, out _);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
    }
}
