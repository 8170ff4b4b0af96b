using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>tools/scripts/oficina.txt run by the game executable: into the workshop bay, a wait, and out again.</summary>
public class OficinaScriptTests
{
    /// <summary>Ads off unless asked for: with them, leaving the bay shows an interstitial over the drive out.</summary>
    private static GameProcess.Result Run(bool windowed, string fill = "0") =>
        GameProcess.Run(["--scene", "2", "--data-dir", GameProcess.TempDir("oficina"), "--script", ToolScripts.Path("oficina.txt"),
            "--ads.fillRate=" + fill, .. windowed ? Array.Empty<string>() : ["--headless"]], windowed, timeoutSeconds: 240);

    private static string[] Lines(string output) => output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    private static void AssertTheBayWasVisited(GameProcess.Result r)
    {
        var lines = Lines(r.Output);
        Assert.DoesNotContain(lines, l => l.StartsWith("expect failed", StringComparison.Ordinal) ||
                                          l.StartsWith("script line", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        var entered = Array.IndexOf(lines, "Oficina: Tatu entrou");
        var left = Array.IndexOf(lines, "Oficina: Tatu saiu");
        Assert.True(entered >= 0, "the car never entered the bay");
        Assert.True(left > entered, "the car never left the bay");
        Assert.Single(lines, l => l == "Oficina: Tatu entrou");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void Headless_the_car_drives_into_the_bay_waits_and_drives_out(string fill)
    {
        var r = Run(windowed: false, fill);
        AssertTheBayWasVisited(r);
        // The bay's exit shows the interstitial its entry preloaded.
        Assert.Equal(fill == "1", Lines(r.Output).Contains("ad interstitial opened"));
    }

    [WindowedFact]
    public void Windowed_the_car_drives_into_the_bay_waits_and_drives_out() => AssertTheBayWasVisited(Run(windowed: true));
}
