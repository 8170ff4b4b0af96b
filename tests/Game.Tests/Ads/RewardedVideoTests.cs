/*
 * Checks which answer the caller of Show hears: a reward, no reward, or no video available. There
 * are two routes. With nothing requested, Show loads a fresh ad that is not kept in the wrapper;
 * after a Request it uses the wrapper's own ad, and that ad's close requests the next. A Show that
 * finds a load under way waits for it, but gives up after a time. Actions made by rig.Mark add
 * their names to a list, whose order and count show who was told what.
 */
using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The rewarded video's states and its reward, each outcome scripted on the simulated network.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// The list starts empty for each test and gathers the answers. The caller disposes the rig.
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
        // Five seconds is what an unscripted video needs before it can be closed with its reward
        // earned.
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
            // The fresh ad does not count as a request, so Requested stays false throughout.
            Assert.False(r.Requested);
            rig.Wait(600);
            // Taken from the screen because r.ad is null on this route. It is needed later to
            // check that the ad can no longer be shown.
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
            // Loads with no action for the load or the reward, so the video simply waits for Show.
            r.Request(null, null);
            rig.Wait(600);
            AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.WatchToEnd, RewardAfterClose: afterClose));
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Deliver();
            // A second press while the video is open brings a null reward action. It must not
            // replace the first caller's action, which still has to pay once.
            r.Show(null);
            WatchAndClose(rig);
            // Gives a reward that comes after the close its chance to arrive before the count is
            // checked.
            rig.Deliver();
            Assert.Equal(new[] { "reward" }, seen);
            // The network's own order is checked as well, to prove that both rows really ran
            // differently; other events are filtered out.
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
            AdKit.ScriptShow(AdFormat.Rewarded, how == "early"
                ? new ShowPlan(ShowOutcome.CloseEarly, CloseAt: TimeSpan.FromSeconds(2))
                : new ShowPlan(ShowOutcome.FailToShow));
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Deliver();
            // Runs past both the 2 second early close and the 5 seconds of a full video, so a
            // reward paid late by mistake would be in the list.
            rig.Wait(6000);
            Assert.Equal(new[] { "none" }, seen);
            Assert.Null(rig.OnScreen);
            // Either way the wrapper is free again: the next request goes out.
            Assert.False(how == "fail" && r.Requested);
        }
    }

    /// <summary>
    /// Where the load stands at the press: the preload sent by a close, a request made before the
    /// press, or a load begun by the press itself.
    /// </summary>
    public enum Loading { AfterAClose, SlowNetwork, FreshAndSlow }

    // A press is never lost: whatever is on its way is shown to it the moment it loads.
    [Theory]
    [InlineData(Loading.AfterAClose)]
    [InlineData(Loading.SlowNetwork)]
    [InlineData(Loading.FreshAndSlow)]
    public void A_show_while_the_video_loads_shows_it_once_loaded_and_pays_its_reward(Loading loading)
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            if (loading == Loading.AfterAClose)
            {
                // True shows the video as soon as it loads. Watching and closing it leaves the
                // next one loading, which is the state under test.
                r.Request(true, null);
                rig.Wait(600);
                WatchAndClose(rig);
                Assert.True(r.Requested);
            }
            else
            {
                AdKit.ScriptLoad(AdFormat.Rewarded, new LoadPlan(LoadOutcome.Fill, TimeSpan.FromSeconds(8)));
                if (loading == Loading.SlowNetwork) r.Request(null, null);
            }
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"), rig.Mark(seen, "unavailable"));
            rig.Deliver();
            Assert.Null(rig.OnScreen);
            Assert.False(r.ReadyToShow);
            // The slow rows need the full scripted 8 seconds, which is still within the time a
            // press waits.
            rig.Wait(loading == Loading.AfterAClose ? 600 : 8000);
            Assert.NotNull(rig.OnScreen);
            Assert.Empty(seen);
            WatchAndClose(rig);
            Assert.Equal(new[] { "reward" }, seen);
        }
    }

    /// <summary>
    /// The first two fail after 2 seconds, the last two would fill after 15. FreshTooSlow differs
    /// from TooSlow in having no Request before the press.
    /// </summary>
    public enum NoVideo { NoFill, NetworkError, TooSlow, FreshTooSlow }

    [Theory]
    [InlineData(NoVideo.NoFill)]
    [InlineData(NoVideo.NetworkError)]
    [InlineData(NoVideo.TooSlow)]
    [InlineData(NoVideo.FreshTooSlow)]
    public void A_show_whose_video_fails_to_load_or_takes_too_long_hears_that_none_is_available(NoVideo how)
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            AdKit.ScriptLoad(AdFormat.Rewarded, how switch
            {
                NoVideo.NoFill => new LoadPlan(LoadOutcome.NoFill, TimeSpan.FromSeconds(2)),
                NoVideo.NetworkError => new LoadPlan(LoadOutcome.NetworkError, TimeSpan.FromSeconds(2)),
                _ => new LoadPlan(LoadOutcome.Fill, TimeSpan.FromSeconds(15)),
            });
            if (how != NoVideo.FreshTooSlow) r.Request(null, null);
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"), rig.Mark(seen, "unavailable"));
            rig.Wait(1000);
            Assert.Empty(seen);
            // With the first second, this reaches 2.1 seconds, just past the scripted failures, or
            // 10.1 for the slow rows, where the press has given up while the load still runs.
            rig.Wait(how is NoVideo.TooSlow or NoVideo.FreshTooSlow ? 9100 : 1100);
            Assert.Equal(new[] { "unavailable" }, seen);
            // A video that comes after the press gave up is not thrust on the player.
            rig.Wait(6000);
            // 10.1 plus 6 seconds is 16.1, so the 15 second video has landed by now and must stay
            // off the screen.
            Assert.Null(rig.OnScreen);
            Assert.Equal(new[] { "unavailable" }, seen);
            // The remaining check needs a loaded video in the wrapper. The failed rows have none,
            // and the fresh row made no Request.
            if (how != NoVideo.TooSlow) return;
            // It waits for the next press instead, and shows at once.
            Assert.True(r.ReadyToShow);
            r.Show(rig.Mark(seen, "reward"));
            rig.Deliver();
            Assert.NotNull(rig.OnScreen);
        }
    }

    [Fact]
    public void A_caller_that_does_not_tell_no_video_apart_hears_no_reward()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            AdKit.ScriptLoad(AdFormat.Rewarded, new LoadPlan(LoadOutcome.NoFill));
            r.Request(null, null);
            // Without a third action, the missing video is reported through the second one, so the
            // caller is not left without an answer.
            r.Show(rig.Mark(seen, "reward"), rig.Mark(seen, "none"));
            rig.Wait(600);
            Assert.Equal(new[] { "none" }, seen);
        }
    }

    [Fact]
    public void After_each_close_the_next_video_is_requested_with_no_actions_and_waits()
    {
        var (rig, r, seen) = Hub();
        using (rig)
        {
            r.Request(true, null);
            rig.Wait(600);
            Assert.NotNull(rig.OnScreen);
            WatchAndClose(rig);
            // The close has sent the next request. The actions of the finished video must not
            // carry over to it, or a later video could run them for the wrong caller.
            Assert.True(r.Requested);
            Assert.Null(r.onLoad);
            Assert.Null(r.onReward);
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
                // Runs while the video is still open, as the reward comes before the close here.
                // The request is dropped along with its action.
                r.Request(false, () => seen.Add("never"));
            });
            rig.Deliver();
            WatchAndClose(rig);
            Assert.True(r.Requested);
            // Null shows that the outstanding request is the one sent by the close and not the one
            // from inside the reward action.
            Assert.Null(r.onReward);
            Assert.Equal(new[] { "reward" }, seen);
        }
    }

    /// <summary>
    /// Stands for a caller that can be destroyed while its video plays.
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
            // Passed as a method of the component, so the delegate's target is the component
            // itself and a destroyed caller can be recognised. A lambda would have a different
            // target.
            r.Show(showroom.Reward);
            rig.Wait(600);
            showroom.Owner.Destroy();
            WatchAndClose(rig);
            Assert.Equal(0, showroom.Paid);
            // The network still reports the reward; it is just the payment to the destroyed caller
            // that is dropped.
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
            // If the flag stayed set, the next Show would wait for a load that has already failed.
            Assert.False(r.Requested);
            // A script serves one load, so the fresh load made by Show needs its own.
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
            r.Show(rig.Mark(seen, "first"), rig.Mark(seen, "first none"));
            r.Show(rig.Mark(seen, "second"), rig.Mark(seen, "second none"));
            rig.Wait(600);
            // Both videos load, but the first holds the screen, so the second caller is told at
            // once, while the first is still playing and unpaid.
            Assert.Equal(new[] { "second none" }, seen);
            WatchAndClose(rig);
            // Each fresh show took its own action when it was asked for.
            Assert.Equal(new[] { "second none", "first" }, seen);
        }
    }
}
