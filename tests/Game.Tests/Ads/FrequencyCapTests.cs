/*
 * Checks the two time limits on full-screen ads. Started builds a rig with both limits given as
 * text in seconds, and the tests that use it set the limit they are not about to 0, so that one
 * rule alone can refuse the ad. They then close an ad or take the window's focus away, move the
 * clock and try again. A refusal has to leave its line in the log and no new ad on screen.
 */
using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The ads' frequency caps: how long the window must be away for an app-open ad, and the gap between full-screen ads.</summary>
public class FrequencyCapTests
{
    /// <summary>
    /// Starts the ads through a MonetiseInitialize component. The waits give that start and the
    /// loads after it time to land, so an app-open ad is ready when the test begins. The caller
    /// disposes the rig.
    /// </summary>
    private static AdsRig Started(string away, string between)
    {
        var rig = new AdsRig("ads.appOpenAwaySeconds=" + away, "ads.minSecondsBetween=" + between);
        new SceneObject("MonetiseInitialize").AddComponent(new MonetiseInitialize { codes = AdsRig.Codes() });
        rig.Wait(600);
        rig.Wait(600);
        return rig;
    }

    /// <summary>
    /// Counts requests by their answers, since a load ends as either "loaded" or "failed_to_load".
    /// One still under way is not counted, so wait for it before comparing.
    /// </summary>
    private static int Requests(AdsRig rig, string format) =>
        rig.Events(format).Count(e => e is "loaded" or "failed_to_load");

    /// <summary>
    /// 29 and 31 seconds bracket the limit of 30, and a limit of 0 lets the ad back after one
    /// second.
    /// </summary>
    [Theory]
    [InlineData("30", 1, false)]
    [InlineData("30", 29, false)]
    [InlineData("30", 31, true)]
    [InlineData("0", 1, true)]
    public void An_app_open_ad_comes_back_only_after_the_window_was_away_long_enough(string awaySetting, int secondsAway, bool shown)
    {
        using var rig = Started(awaySetting, "0");
        rig.Runtime.SetScriptedFocus(false);
        rig.Deliver();
        rig.Wait(secondsAway * 1000);
        // The ad is loaded before focus returns, so a refusal can be put down to the time away and
        // not to a missing ad.
        Assert.True(Monetise.appOpen!.IsAdAvailable);
        rig.Runtime.SetScriptedFocus(true);
        rig.Deliver();
        Assert.Equal(shown, rig.OnScreen?.Format == AdFormat.AppOpen);
        Assert.Equal(!shown, rig.Engine.LogLines.Any(l => l.StartsWith("App open ad not shown: the window was away", StringComparison.Ordinal)));
    }

    /// <summary>An interstitial asked for some seconds after the last full-screen ad (of each kind) closed.</summary>
    [Theory]
    [InlineData("interstitial", "60", 10, false)]
    [InlineData("interstitial", "60", 59, false)]
    [InlineData("interstitial", "60", 61, true)]
    [InlineData("rewarded", "60", 10, false)]
    [InlineData("app_open", "60", 10, false)]
    [InlineData("interstitial", "0", 0, true)]
    public void No_interstitial_comes_within_the_gap_after_the_last_full_screen_ad_and_a_refused_one_asks_for_nothing(
        string last, string between, int secondsAfter, bool shown)
    {
        using var rig = Started("0", between);
        rig.PutUp(last);
        // Five seconds is long enough for each of the three kinds to become closable; the rewarded
        // video needs the most.
        rig.Wait(5000);
        rig.Close();
        // The interstitial's close loads the next one at once; let it land so only a new request would count.
        rig.Wait(600);
        var requestsBefore = Requests(rig, "interstitial");
        // The 600 ms above already count towards the gap: 59 means 59.6 seconds since the close,
        // still inside 60, and 61 means 61.6.
        rig.Wait(secondsAfter * 1000);
        var readyBefore = m_Interstitial.ad is { CanShow: true };
        Monetise.intersticial!.Show();
        rig.Wait(600);
        Assert.Equal(shown, rig.OnScreen?.Format == AdFormat.Interstitial);
        if (shown) return;
        Assert.Null(rig.OnScreen);
        Assert.Equal(requestsBefore, Requests(rig, "interstitial"));
        // A refused Show must not use up the loaded ad, so readiness is compared with its value
        // before the call.
        Assert.Equal(readyBefore, m_Interstitial.ad is { CanShow: true });
        Assert.Contains(rig.Engine.LogLines, l => l.StartsWith("interstitial not shown: the last full-screen ad closed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_app_open_ad_is_held_back_too_when_a_full_screen_ad_closed_within_the_gap()
    {
        using var rig = Started("0", "60");
        rig.PutUp("interstitial");
        rig.Wait(3000);
        rig.Close();
        rig.Runtime.SetScriptedFocus(false);
        rig.Deliver();
        // The away limit is 0 here, so two seconds away would be enough. Only the 60 second gap
        // since the interstitial closed can hold the ad back, and it must stay available for
        // later.
        rig.Wait(2000);
        rig.Runtime.SetScriptedFocus(true);
        rig.Deliver();
        Assert.Null(rig.OnScreen);
        Assert.True(Monetise.appOpen!.IsAdAvailable);
        Assert.Contains(rig.Engine.LogLines, l => l.StartsWith("app_open not shown: the last full-screen ad closed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_settings_space_the_ads_out()
    {
        // Pins the defaults that the other tests override; a change to either setting has to be
        // made here too.
        var s = GameSettings.Default();
        Assert.Equal(30f, s.GetFloat("ads.appOpenAwaySeconds"));
        Assert.Equal(60f, s.GetFloat("ads.minSecondsBetween"));
    }
}
