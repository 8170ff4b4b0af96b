using System.Text.Json.Nodes;
using Engine.Tests.Support;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Acquisition;

/// <summary>
/// The showroom's video scripts run by the game executable from the menu, headless and in a window: three
/// videos asked for the moment each one before has closed unlock the event car at the network's default
/// latency, and with no fill the showroom says that no video is available.
/// </summary>
public class ShowroomScriptTests
{
    private static void Play(string script, string[] settings, bool windowed, int rewards)
    {
        var dir = GameProcess.TempDir("vitrine");
        var r = GameProcess.Run(["--scene", "1", "--data-dir", dir, "--script", ToolScripts.Path(script), .. settings,
            .. windowed ? Array.Empty<string>() : ["--headless"]], windowed, timeoutSeconds: 240);
        var problems = r.Output.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("expect failed", StringComparison.Ordinal) || l.StartsWith("script line", StringComparison.Ordinal) ||
                        l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        Assert.Empty(problems);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(rewards, r.Output.Split('\n').Count(l => l.TrimEnd('\r') == "ad rewarded reward"));
        if (rewards == 0) return;
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        Assert.Equal(0, (int)prefs[SaveGame.CounterKey(3)]!);
    }

    public static TheoryData<string, string[], int> Scripts => new()
    {
        { "vitrine-videos.txt", [], 3 },
        { "vitrine-sem-video.txt", ["--ads.fillRate=0"], 0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Headless(string script, string[] settings, int rewards) => Play(script, settings, windowed: false, rewards);

    [WindowedTheory]
    [MemberData(nameof(Scripts))]
    public void Windowed(string script, string[] settings, int rewards) => Play(script, settings, windowed: true, rewards);
}
