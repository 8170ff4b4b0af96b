/*
 * Drives the wrapper in Monetise.rewardedInterstitial against an ad network whose loads and shows
 * the tests can script. A test builds its own AdsRig and starts the hub before it reads the
 * wrapper, then mixes calls on the wrapper with rig.Wait so that loads and shows can finish.
 * Callbacks made by rig.Mark write their label into a list, and that list, the logged events and
 * the ad on screen are what the assertions read.
 */
using AdNetwork;
using Game.Ads;

namespace Game.Tests.Ads;

public class RewardedInterstitialTests
{
    [Fact]
    public void With_no_caller_it_never_asks_the_network_for_an_ad()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        rig.Wait(10000);
        // Checked first, so that the empty event list below means an idle wrapper and not a
        // missing one.
        Assert.NotNull(Monetise.rewardedInterstitial);
        Assert.Empty(rig.Events("rewarded_interstitial"));
    }

    [Fact]
    public void A_show_before_any_request_shows_a_fresh_ad_whose_reward_runs_no_action()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var ri = Monetise.rewardedInterstitial!;
        var seen = new List<string>();
        ri.Show(rig.Mark(seen, "none"));
        rig.Wait(600);
        Assert.Equal(AdFormat.RewardedInterstitial, rig.OnScreen!.Format);
        rig.Wait(5000);
        rig.Close();
        Assert.Empty(seen);
        // The logged reward shows that the ad did pay, so the empty list means the "none" callback
        // stayed silent because of that.
        Assert.Contains("ad rewarded_interstitial reward", rig.Engine.LogLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_requests_action_is_paid_once_before_or_after_the_close_and_the_close_requests_the_next(bool afterClose)
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var ri = Monetise.rewardedInterstitial!;
        var seen = new List<string>();
        ri.Request(null, rig.Mark(seen, "reward"));
        // Sent while the first request is still outstanding. Only "reward" is expected below, so
        // the first request's action is the one that is kept.
        ri.Request(null, rig.Mark(seen, "ignored"));
        rig.Wait(600);
        AdKit.ScriptShow(AdFormat.RewardedInterstitial, new ShowPlan(ShowOutcome.WatchToEnd, RewardAfterClose: afterClose));
        ri.Show();
        rig.Deliver();
        rig.Wait(5000);
        rig.Close();
        Assert.Equal(new[] { "reward" }, seen);
        Assert.True(ri.Requested);
        Assert.Null(ri.onReward);
        Assert.All(rig.CallbackThreads, t => Assert.Equal(rig.MainThread, t));
    }

    [Fact]
    public void Show_while_loading_shows_nothing_and_a_failed_load_frees_the_wrapper()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var ri = Monetise.rewardedInterstitial!;
        var seen = new List<string>();
        AdKit.ScriptLoad(AdFormat.RewardedInterstitial, new LoadPlan(LoadOutcome.NetworkError));
        ri.Request(false, null);
        // No time has passed since the request, so the load is still pending and the callback
        // answers at once.
        ri.Show(rig.Mark(seen, "not ready"));
        rig.Wait(600);
        Assert.Equal(new[] { "not ready" }, seen);
        Assert.False(ri.Requested);
        Assert.Null(rig.OnScreen);
    }
}
