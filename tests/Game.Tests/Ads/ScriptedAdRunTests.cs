using AdNetwork;
using Engine;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.Ads;

/// <summary>Whole runs from the menu with a script, as `--headless --scene 1 --script` plays them.</summary>
public class ScriptedAdRunTests
{
    private static (GameEngine Game, int Frames) Play(string script, string fill = "1", int limit = 2000)
    {
        var g = new GameEngine(options: ["--ads.fillRate=" + fill]);
        new ScriptPlayer(InputScript.Parse(script)).Attach(g.Runtime);
        g.Load(GameScenes.Menu);
        var frames = 0;
        for (; frames < limit && !g.Runtime.Platform.QuitRequested; frames++) g.Runtime.RunFrame();
        return (g, frames);
    }

    [Fact]
    public void Entering_the_town_shows_an_interstitial_that_the_close_control_closes()
    {
        var (g, _) = Play("60 click btn_Jogar\n500 click AdClose\n560 quit\n");
        using (g)
        {
            var lines = g.LogLines.Where(l => l.StartsWith("ad interstitial", StringComparison.Ordinal) || l.StartsWith("script")).ToArray();
            Assert.Equal(new[] { "ad interstitial loaded", "ad interstitial opened", "ad interstitial impression", "ad interstitial paid", "ad interstitial closed", "ad interstitial loaded" }, lines);
        }
    }
}
