using System.Text.Json.Nodes;
using Engine.Tests.Support;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Acquisition;

/// <summary>
/// tools/scripts/loja.txt run by the game executable from the menu: an event car unlocked with three
/// rewarded videos, taken with the dialog's yes, then in the save, the preference store and both garages.
/// </summary>
public class LojaScriptTests
{
    private static (GameProcess.Result Run, string Dir) Play(bool windowed)
    {
        var dir = GameProcess.TempDir("loja");
        // The caps off: the town's interstitial comes right after the showroom's videos, and the script closes it.
        var r = GameProcess.Run(["--scene", "1", "--data-dir", dir, "--ads.videoSeconds=1", .. GameEngine.AdCapsOff, "--script", ToolScripts.Path("loja.txt"),
            .. windowed ? Array.Empty<string>() : ["--headless"]], windowed, timeoutSeconds: 240);
        return (r, dir);
    }

    private static void AssertTheCarWasUnlocked(GameProcess.Result r, string dir)
    {
        var problems = r.Output.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("expect failed", StringComparison.Ordinal) || l.StartsWith("script line", StringComparison.Ordinal) ||
                        l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        Assert.Empty(problems);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(3, r.Output.Split('\n').Count(l => l.TrimEnd('\r') == "ad rewarded reward"));

        var save = JsonNode.Parse(File.ReadAllText(dir + SaveGame.SaveFolder + SaveGame.SaveFileName))!.AsObject();
        Assert.Equal([0, 1, 2, 5, 3], save["carros"]!.AsArray().Select(n => (int)n!));
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        Assert.Equal(0, (int)prefs[SaveGame.CounterKey(3)]!);

        // The town's garage list read the save again and listed the car last.
        var town = r.Output.Split('\n').Select(l => l.TrimEnd('\r')).SkipWhile(l => !l.StartsWith("Scene loaded: 2", StringComparison.Ordinal))
            .SkipWhile(l => l != "DODI_Save recuperado!").Skip(1).Take(5).ToArray();
        Assert.Equal(["0", "1", "2", "5", "3"], town);
    }

    [Fact]
    public void Headless_the_event_car_is_unlocked_taken_and_found_in_both_garages()
    {
        var (r, dir) = Play(windowed: false);
        AssertTheCarWasUnlocked(r, dir);
    }

    [WindowedFact]
    public void Windowed_the_event_car_is_unlocked_taken_and_found_in_both_garages()
    {
        var (r, dir) = Play(windowed: true);
        AssertTheCarWasUnlocked(r, dir);
    }
}
