using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>
/// tools/scripts/oficina.txt run by the game executable: into the workshop bay, a wait, and out again; and
/// tools/scripts/oficina-anuncio.txt, the same with the ads on: leaving the bay at speed shows the interstitial
/// its entry preloaded, the car keeps its place under it and drives on once it is closed.
/// </summary>
public class OficinaScriptTests
{
    /// <summary>Ads off unless asked for: with them, leaving the bay shows an interstitial over the drive out.</summary>
    private static GameProcess.Result Run(bool windowed, string script = "oficina.txt", string fill = "0") =>
        GameProcess.Run(["--scene", "2", "--data-dir", GameProcess.TempDir("oficina"), "--script", ToolScripts.Path(script),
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

    // The bay's exit shows the interstitial its entry preloaded, and the script closes it.
    private static void AssertTheExitShowedItsAd(GameProcess.Result r)
    {
        var lines = Lines(r.Output);
        var left = Array.IndexOf(lines, "Oficina: Tatu saiu");
        var opened = Array.IndexOf(lines, "ad interstitial opened");
        var closed = Array.IndexOf(lines, "ad interstitial closed");
        Assert.True(opened > left && closed > opened, "the bay's exit did not show its interstitial to its close");
    }

    [Theory]
    [InlineData("oficina.txt", "0")]
    [InlineData("oficina-anuncio.txt", "1")]
    public void Headless_the_car_drives_into_the_bay_waits_and_drives_out(string script, string fill)
    {
        var r = Run(windowed: false, script, fill);
        AssertTheBayWasVisited(r);
        Assert.Equal(fill == "1", Lines(r.Output).Contains("ad interstitial opened"));
        if (fill == "1") AssertTheExitShowedItsAd(r);
    }

    [WindowedFact]
    public void Windowed_the_car_drives_into_the_bay_waits_and_drives_out() => AssertTheBayWasVisited(Run(windowed: true));

    [WindowedFact]
    public void Windowed_the_car_keeps_its_place_under_the_bays_exit_ad_and_drives_on_after_it()
    {
        var r = Run(windowed: true, "oficina-anuncio.txt", "1");
        AssertTheBayWasVisited(r);
        AssertTheExitShowedItsAd(r);
    }
}
