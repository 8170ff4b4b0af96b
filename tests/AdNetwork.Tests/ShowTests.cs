/*
 * Follows full-screen ads from Show to close: the order of events, when the user may close, when a
 * reward is earned and which shows are refused. Each test loads its ads through the harness, may
 * script the next show with a ShowPlan, calls Show and settles, then acts as the user through
 * AdKit.Screen.Current. Outcomes are read from the harness's log, often from its tail only,
 * because starting and loading write entries first.
 */
using AdNetwork;

namespace AdNetwork.Tests;

public class ShowTests
{
    private static RewardedSlot LoadRewarded(KitHarness k) => k.Watch(k.Load<RewardedSlot>(RewardedSlot.Load));

    [Fact]
    public void An_interstitial_opens_may_be_closed_after_the_delay_and_closes()
    {
        using var k = new KitHarness();
        k.Start();
        var ad = k.Watch(k.Load<InterstitialSlot>(InterstitialSlot.Load));
        ad.Show();
        k.Settle();
        var p = AdKit.Screen.Current!;
        Assert.Same(ad, p.Ad);
        Assert.Equal(new[] { "started", "loaded", "opened", "impression", "paid" }, k.Seen);
        // Too early, the close is refused and returns false, leaving the ad on screen; after 3000
        // ms the same call succeeds.
        Assert.False(p.Close());
        k.Advance(3000);
        Assert.True(p.CanClose);
        p.Click();
        Assert.True(p.Close());
        k.Settle();
        Assert.Null(AdKit.Screen.Current);
        Assert.Equal(new[] { "clicked", "closed" }, k.Seen[^2..]);
        // An ad is good for one show, so it cannot be shown again after closing.
        Assert.False(ad.CanShow);
    }

    [Theory]
    [InlineData(false, new[] { "reward", "closed" })]
    [InlineData(true, new[] { "closed", "reward" })]
    public void A_rewarded_video_pays_at_its_end_before_or_after_the_close(bool afterClose, string[] order)
    {
        using var k = new KitHarness();
        k.Start();
        var ad = LoadRewarded(k);
        AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.WatchToEnd, RewardAfterClose: afterClose));
        ad.Show(r => k.Note("reward"));
        k.Settle();
        // The rewarded video runs 5000 ms: at 4999 it can neither be closed nor has it earned
        // anything, and the one millisecond after that changes both.
        k.Advance(4999);
        var p = AdKit.Screen.Current!;
        Assert.False(p.CanClose);
        Assert.False(p.RewardEarned);
        k.Advance(1);
        Assert.True(p.RewardEarned);
        Assert.True(p.Close());
        k.Settle();
        // RewardAfterClose moves only the callback. RewardEarned is already true before the close
        // in both cases, but the log ends "reward", "closed" for false and "closed", "reward" for
        // true.
        Assert.Equal(order, k.Seen[^2..]);
    }

    [Fact]
    public void A_user_who_closes_early_gets_no_reward()
    {
        using var k = new KitHarness();
        k.Start();
        var ad = LoadRewarded(k);
        AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.CloseEarly, CloseAt: TimeSpan.FromSeconds(2)));
        ad.Show(r => k.Note("reward"));
        k.Settle();
        k.Advance(2000);
        Assert.Null(AdKit.Screen.Current);
        // Runs well past the 5000 ms at which a watched video would pay, to show that closing at
        // 2000 ms cancelled the reward and did not merely delay it.
        k.Advance(10000);
        Assert.Equal("closed", k.Seen[^1]);
        Assert.DoesNotContain("reward", k.Seen);
    }

    [Fact]
    public void A_failed_show_a_second_show_and_a_show_over_another_ad_each_fail_to_show()
    {
        using var k = new KitHarness();
        k.Start();
        var first = LoadRewarded(k);
        var second = LoadRewarded(k);
        var third = LoadRewarded(k);
        // The plan is used up by one show: first fails with PresentationFailed, yet second, of the
        // same format, opens normally.
        AdKit.ScriptShow(AdFormat.Rewarded, new ShowPlan(ShowOutcome.FailToShow));
        first.Show(_ => k.Note("reward"));
        k.Settle();
        Assert.Null(AdKit.Screen.Current);
        // A failed presentation still spends the ad, so showing first again gives AlreadyUsed and
        // not another attempt.
        first.Show(_ => k.Note("reward"));
        second.Show(_ => k.Note("reward"));
        k.Settle();
        // The Settle before this lets second open, so third meets an occupied screen and gets
        // AnotherAdShowing. The refusal leaves second in place.
        third.Show(_ => k.Note("reward"));
        k.Settle();
        Assert.Equal(
            new[] { "failed_to_show PresentationFailed", "failed_to_show AlreadyUsed", "opened", "impression", "paid", "failed_to_show AnotherAdShowing" },
            k.Seen.SkipWhile(s => s is "started" or "loaded").ToArray());
        Assert.Same(second, AdKit.Screen.Current!.Ad);
    }

    [Fact]
    public void The_profile_can_make_every_show_fail_or_close_early()
    {
        using var k = new KitHarness(new NetworkProfile { ShowErrorRate = 1 });
        k.Start();
        var ad = k.Watch(k.Load<InterstitialSlot>(InterstitialSlot.Load));
        ad.Show();
        k.Settle();
        Assert.Equal("failed_to_show PresentationFailed", k.Seen[^1]);

        // Configures the process-wide kit anew while k is still in scope, so k must not be driven
        // from here on. The two are disposed in reverse order, early first.
        using var early = new KitHarness(new NetworkProfile { CloseEarlyRate = 1 });
        early.Start();
        var rewarded = LoadRewarded(early);
        rewarded.Show(_ => early.Note("reward"));
        early.Settle();
        // A full 5000 ms would earn the reward if the video were watched, so its absence comes
        // from the early close.
        early.Advance(5000);
        Assert.Equal("closed", early.Seen[^1]);
        Assert.DoesNotContain("reward", early.Seen);
    }

    [Fact]
    public void A_disposed_ad_raises_nothing_more()
    {
        using var k = new KitHarness();
        k.Start();
        var ad = LoadRewarded(k);
        ad.Show(_ => k.Note("reward"));
        k.Settle();
        ad.Dispose();
        k.Advance(5000);
        // Disposing the ad does not take it off the screen: Current is still set and can be
        // closed. What stops is the reporting, so "paid", logged before the disposal, stays last,
        // with no "reward" or "closed" after it.
        AdKit.Screen.Current!.Close();
        k.Settle();
        Assert.Equal("paid", k.Seen[^1]);
    }

    [Fact]
    public void Every_callback_and_event_runs_on_the_kits_thread()
    {
        using var k = new KitHarness();
        k.Start();
        var ad = LoadRewarded(k);
        ad.Show(_ => k.Note("reward"));
        k.Settle();
        k.Advance(5000);
        AdKit.Screen.Current!.Close();
        k.Settle();
        // The log covers the start, the load, the show events, the reward and the close, so one
        // callback run directly on the test's thread would fail this.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, k.Threads);
    }
}
