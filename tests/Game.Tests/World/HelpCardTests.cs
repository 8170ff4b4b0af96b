using AdNetwork;
using Game.Ads;
using Game.Content;
using Game.Tests.Support;
using Game.World;

namespace Game.Tests.World;

/// <summary>The help card at the town's start with the ads on: the interstitial comes up over it.</summary>
public class HelpCardTests
{
    public enum Entry { First, Later }

    // The ad stays up longer than the card would on its own (6 s and its fade), so a card that counted under it is gone.
    private static readonly string[] LongAds = ["--ads.fillRate=1", "--ads.videoSeconds=10", "--ads.closeAfterSeconds=10"];

    // The network runs on the frames' clock, but its answers come from its own thread: conditions, with room to spare.
    private const int Limit = 60 * 60;

    private static void CloseTheAdOnScreen(GameEngine g)
    {
        g.FramesUntil(() => AdKit.Screen.Current is { CanClose: true }, Limit);
        Assert.True(AdKit.Screen.Current!.Close());
        g.FramesUntil(() => AdKit.Screen.Current == null && !g.Runtime.Input.Withheld, Limit);
    }

    [Theory]
    [InlineData(Entry.First)]
    [InlineData(Entry.Later)]
    public void The_help_card_of_the_towns_start_is_still_up_when_its_interstitial_closes_and_goes_later(Entry entry)
    {
        var g = new GameEngine(args: LongAds);
        DrivingSceneFixture? s = null;
        try
        {
            s = Town(g, entry);
            var help = s.Runtime.FindFirst<HelpOverlay>()!;
            g.FramesUntil(() => AdKit.Screen.Current != null, Limit);

            CloseTheAdOnScreen(g);
            Assert.True(help.IsShown, "the help card went while the ad was over it");
            Assert.Equal(1f, help.group!.Alpha);
            // Its seconds run from here (less the moment it showed before a first ad came): up a while yet, then gone.
            s.Frames(60 * 4);
            Assert.True(help.IsShown);
            g.FramesUntil(() => !help.IsShown, 60 * 4);
        }
        finally
        {
            // The ad hub is the process's: a run that stopped half-way must not leave it to the next test.
            if (s != null) s.Dispose();
            else g.Dispose();
        }
    }

    // From the menu into the town, on a first visit (the interstitial loads after the town's start) or a later one
    // (loaded beforehand, it comes up at once).
    private static DrivingSceneFixture Town(GameEngine g, Entry entry)
    {
        g.Load(GameScenes.Menu);
        g.FramesUntil(() => Monetise.Ready, Limit);
        if (entry == Entry.Later)
        {
            // A first visit's ad closed, back to the menu: the next interstitial is loaded and waits.
            g.Load(GameScenes.Driving);
            CloseTheAdOnScreen(g);
            g.Load(GameScenes.Menu);
            g.FramesUntil(() => m_Interstitial.ad is { CanShow: true }, Limit);
        }
        return new DrivingSceneFixture(g);
    }

    [Fact]
    public void The_card_keeps_its_seconds_while_the_pause_is_over_it()
    {
        using var s = new DrivingSceneFixture();
        var help = s.Runtime.FindFirst<HelpOverlay>()!;
        var pause = s.Runtime.FindFirst<Game.UI.PauseMenu>()!;
        pause.Open();
        s.Frames(60 * 10);
        Assert.True(help.IsShown);
        pause.Close();
        s.Frames(60 * 5);
        Assert.True(help.IsShown);
    }
}
