using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>tools/scripts/carreta.txt run by the game executable: couple a trailer, tow it round the town, uncouple it.</summary>
public class CarretaScriptTests
{
    private static (GameProcess.Result Result, string Log) Run(bool windowed)
    {
        var dir = GameProcess.TempDir("carreta");
        var r = GameProcess.Run(["--scene", "2", "--data-dir", dir, "--script", ToolScripts.Path("carreta.txt"), .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 300);
        // The game's own log file: standard output may interleave lines under a display server.
        var log = Path.Combine(dir, "log.txt");
        return (r, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    private static void AssertTowed((GameProcess.Result Result, string Log) run)
    {
        var (r, log) = run;
        Assert.Empty(GameProcess.ScriptProblems(log));
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        var lines = log.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Coupled once, uncoupled once, in that order.
        Assert.Equal(1, lines.Count(l => l == "Engatou Carreta1"));
        Assert.True(lines.IndexOf("Engatou Carreta1") < lines.IndexOf("Desengatou Carreta1"), r.Output);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
    }

    [Fact]
    public void Headless_the_trailer_is_coupled_towed_and_left_standing() => AssertTowed(Run(windowed: false));

    [WindowedFact]
    public void Windowed_the_trailer_is_coupled_towed_and_left_standing() => AssertTowed(Run(windowed: true));
}
