using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Tests.Support;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>
/// tools/scripts/first-car.txt: from the town's start to driving on the street with keys, pointer moves and clicks
/// only, for several cars of the garage and with every line moved later by the same number of frames.
/// </summary>
public partial class FirstCarScriptTests
{
    /// <summary>The script for the car of another garage row, every line <paramref name="later"/> frames later.</summary>
    private static string Variant(int row, string car, int later)
    {
        var lines = File.ReadAllLines(ToolScripts.Path("first-car.txt")).Select(line =>
        {
            if (line.StartsWith('#') || line.Length == 0) return line;
            var space = line.IndexOf(' ');
            var frame = int.Parse(line[..space], CultureInfo.InvariantCulture) + later;
            var rest = line[space..].Replace("btn_Carro_0", $"btn_Carro_{row}", StringComparison.Ordinal);
            rest = CarName().Replace(rest, car);
            return frame.ToString(CultureInfo.InvariantCulture) + rest;
        });
        return string.Join('\n', lines);
    }

    [GeneratedRegex(@"(?<= )Tatu(?= |$)")]
    private static partial Regex CarName();

    private static (bool Quit, string[] Problems, bool Drove) PlayHeadless(string script)
    {
        using var g = new GameEngine();
        var player = new ScriptPlayer(InputScript.Parse(script));
        player.Attach(g.Runtime);
        g.Load(GameScenes.Driving);
        for (var frames = 0; frames < 4000 && !g.Runtime.Platform.QuitRequested; frames++) g.Runtime.RunFrame();
        var problems = g.LogLines.Where(l => l.StartsWith("expect failed", StringComparison.Ordinal) ||
                                             l.StartsWith("script line", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        return (g.Runtime.Platform.QuitRequested, problems, g.LogLines.Any(l => l.StartsWith("Entrou no carro", StringComparison.Ordinal)));
    }

    // The garage rows of a fresh save: Tatu, Sabiá, Capivara, Tucano. The later starts fall at other moments of
    // the platform's turn (it turns once in about ten seconds) and of the physics steps.
    [Theory]
    [InlineData(0, "Tatu", 0)]
    [InlineData(0, "Tatu", 173)]
    [InlineData(1, "Sabiá", 41)]
    [InlineData(1, "Sabiá", 389)]
    [InlineData(2, "Capivara", 7)]
    [InlineData(2, "Capivara", 266)]
    [InlineData(3, "Tucano", 511)]
    public void Headless_every_check_on_the_way_holds_whenever_the_walk_starts(int row, string car, int later)
    {
        var (quit, problems, drove) = PlayHeadless(Variant(row, car, later));
        Assert.Empty(problems);
        Assert.True(drove);
        Assert.True(quit, "the script did not reach its end");
    }

    [WindowedFact]
    public void Windowed_every_check_on_the_way_holds_for_three_cars()
    {
        foreach (var (row, car, later) in new[] { (0, "Tatu", 0), (1, "Sabiá", 97), (2, "Capivara", 301) })
        {
            var dir = GameProcess.TempDir("first-car");
            var script = Path.Combine(dir, "first-car.txt");
            File.WriteAllText(script, Variant(row, car, later));
            var r = GameProcess.Run(["--scene", "2", "--data-dir", dir, "--script", script], windowed: true, timeoutSeconds: 240);
            Assert.True(GameProcess.ScriptProblems(r.Output).Length == 0 && r.ExitCode == 0, $"{car}: {r.ExitCode}\n{r.Output}{r.Errors}");
            Assert.Contains($"Entrou no carro {car}", r.Output);
        }
    }
}
