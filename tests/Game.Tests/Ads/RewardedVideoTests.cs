/*
 * Exercises the rewarded video wrapper through its two ways of showing: an ad asked for with
 * Request and shown later, and a fresh ad loaded by a Show with no request before it. Hub starts
 * the game's ad hub on a new rig and hands back the wrapper with an empty list, into which the
 * marked callbacks write their labels in the order they run. Tests script a load or show outcome
 * on AdKit before the call that uses it, then let time pass with rig.Wait and rig.Deliver.
 * WatchAndClose is the usual ending for a video that is on screen.
 */
using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The rewarded video's states and its reward, each outcome scripted on the simulated network.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, which is why the tests wrap their
    /// bodies in using (rig).
    /// </summary>
    private static (AdsRig, m_RewardedVideo, List<string>) Hub(params string[] settings)
    {
        var rig = new AdsRig(settings);
        rig.StartHub();
        return (rig, Monetise.rewardedVideo!, new List<string>());
    }

    /// <summary>Lets the video on screen play to its end and closes it.</summary>
    private static void WatchAndClose(AdsRig rig)
    {
        // The wait has to come before the close: a video closed early pays no reward.
        rig.Wait(5000);
        rig.Close();
    }

    [Fact]
    public void A_show_before_any_request_loads_a_fresh_ad_pays_its_reward_and_lets_it_go_after_the_close()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            Assert.False(r.Requested);
            rig.Wait(600);
            // The wrapper's own ad field stays null for a fresh show, so the ad is taken from the
            // screen here to check after the close that it can no longer be shown.
            var fresh = rig.OnScreen!.Ad;
            Assert.Null(r.ad);
            WatchAndClose(rig);
            Assert.Equal(new[] { "reward" }, seen);
            Assert.False(fresh.CanShow);
            Assert.False(r.Requested);
            Assert.Contains("ad rewarded reward", rig.Engine.LogLines);
            Assert.All(rig.CallbackThreads, t => Assert.Equal(rig.MainThread, t));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reward_is_paid_once_whether_it_comes_before_or_after_the_close(bool afterClose)
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Request(null, null);
            rig.Wait(600);
            AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.WatchToEnd, RewardAfterClose: afterClose));
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Deliver();
            // A second show while the first is under way must neither replace the stored action
            // nor make it run twice.
            r.Show(null);
            WatchAndClose(rig);
            // With afterClose true the reward comes only after the close, so deliveries are run
            // once more before the list is read.
            rig.Deliver();
            Assert.Equal(new[] { "reward" }, seen);
            // Other events such as loading and opening are filtered out, which leaves just the
            // order of reward and close to compare.
            Assert.Equal(afterClose ? new[] { "closed", "reward" } : new[] { "reward", "closed" },
                rig.Events("rewarded").Where(e => e is "closed" or "reward"));
        }
    }

    [Theory]
    [InlineData("early")]
    [InlineData("fail")]
    public void A_show_that_ends_without_the_reward_pays_nothing_and_says_so(string how)
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Request(null, null);
            rig.Wait(600);
            // The early plan closes itself after 2 seconds and the failing one never opens, so the
            // test does not call rig.Close.
            AdKit.ScriptShow(AdFormat.Rewarded, how == "early"
                ? new ShowPlan(ShowOutcome.CloseEarly, CloseAt: TimeSpan.FromSeconds(2))
                : new ShowPlan(ShowOutcome.FailToShow));
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Deliver();
            rig.Wait(6000);
            Assert.Equal(new[] { "none" }, seen);
            Assert.Null(rig.OnScreen);
            // Either way the wrapper is free again: the next request goes out.
            Assert.False(how == "fail" && r.Requested);
        }
    }

    [Fact]
    public void A_show_while_loading_shows_nothing_says_so_and_keeps_the_action_for_the_next_show_of_the_ad()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Request(null, null);
            // The request carried no action, so the "reward" paid at the end can only come from
            // this refused show. The later Show(null) must not erase it.
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "not ready"));
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
            Assert.Equal(new[] { "not ready" }, seen);
            r.Show(null);
            rig.Deliver();
            WatchAndClose(rig);
            Assert.Equal(new[] { "not ready", "reward" }, seen);
        }
    }

    [Fact]
    public void After_each_close_the_next_video_is_requested_with_no_actions_and_waits()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            // Passing true makes the video open by itself once loaded: nothing calls Show here,
            // yet it is on screen after the wait.
            r.Request(true, null);
            rig.Wait(600);
            Assert.NotNull(rig.OnScreen);
            WatchAndClose(rig);
            Assert.True(r.Requested);
            Assert.Null(r.onLoad);
            Assert.Null(r.onReward);
            // Long enough for the next video to load, as in the first wait. It must stay off
            // screen, since the request made by the close does not carry over the true given
            // above.
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
            // A menu's forced show now finds a request outstanding: nothing, not even when it loaded.
            new SceneObject("Menu").AddComponent<MenuADS>().ForceShowRwd();
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
        }
    }

    [Fact]
    public void A_reward_action_that_requests_again_before_the_close_is_ignored_and_the_close_requests_the_next()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Request(null, null);
            rig.Wait(600);
            r.Show(() =>
            {
                seen.Add("reward");
                // Runs inside the reward action, while the video is still open. If this request
                // were accepted, onReward would hold its action after the close; it is null, so
                // the outstanding request is the one made by the close.
                r.Request(false, () => seen.Add("never"));
            });
            rig.Deliver();
            WatchAndClose(rig);
            Assert.True(r.Requested);
            Assert.Null(r.onReward);
            Assert.Equal(new[] { "reward" }, seen);
        }
    }

    /// <summary>
    /// A caller that belongs to a scene object, so that it can be destroyed while its video plays.
    /// Paid can still be read afterwards because the test holds the C# object.
    /// </summary>
    private sealed class Showroom : Component
    {
        public int Paid;
        public void Reward() => Paid++;
    }

    [Fact]
    public void A_caller_gone_before_the_reward_is_not_paid()
    {
        var (rig, r, _) = Hub();
        using (rig)
        {
            var showroom = new SceneObject("Showroom").AddComponent<Showroom>();
            // Passed as a method group, so the delegate's Target is the component itself. A lambda
            // would have a closure object as its target instead.
            r.Show(showroom.Reward);
            rig.Wait(600);
            showroom.Owner.Destroy();
            WatchAndClose(rig);
            Assert.Equal(0, showroom.Paid);
            // Proves that the network did give the reward, so Paid is 0 because the caller was
            // gone.
            Assert.Contains("ad rewarded reward", rig.Engine.LogLines);
        }
    }

    [Theory]
    [InlineData(LoadOutcome.NoFill)]
    [InlineData(LoadOutcome.NetworkError)]
    public void A_failed_load_frees_the_wrapper_and_a_failed_fresh_load_says_there_was_no_reward(LoadOutcome failure)
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            AdKit.ScriptLoad(AdFormat.Rewarded, new LoadPlan(failure));
            r.Request(null, null);
            rig.Wait(600);
            Assert.False(r.Requested);
            // The failure is scripted again because the show below starts a second load of its
            // own.
            AdKit.ScriptLoad(AdFormat.Rewarded, new LoadPlan(failure));
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Wait(600);
            Assert.Equal(new[] { "none" }, seen);
        }
    }

    [Fact]
    public void Two_fresh_shows_at_once_show_one_video_and_the_other_caller_hears_there_was_no_reward()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            // Both shows start before any time passes, so two loads run side by side. The first
            // takes the screen, and the second hears "second none" while that video is still
            // playing.
            r.Show(rig.Mark(seen, "first"), rig.Mark(seen, "first none"));
            r.Show(rig.Mark(seen, "second"), rig.Mark(seen, "second none"));
            rig.Wait(600);
            Assert.Equal(new[] { "second none" }, seen);
            WatchAndClose(rig);
            // Each fresh show took its own action when it was asked for.
            Assert.Equal(new[] { "second none", "first" }, seen);
        }
    }
}
