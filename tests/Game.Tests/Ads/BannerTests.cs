/*
 * Drives the top banner on the simulated network and checks what loads, Hide, Show and repeated
 * requests leave on screen, and how failed loads are retried. A test starts the hub on an AdsRig,
 * calls Monetise.topBanner, and moves time with rig.Wait in milliseconds. Results come from the
 * number of visible banners and from the ordered event names for "banner". The hub's start already
 * asks for the first banner, so a load outcome has to be scripted before StartHub to apply to it.
 */
using AdNetwork;
using Game.Ads;

namespace Game.Tests.Ads;

public class BannerTests
{
    private static int OnScreen()
    {
        // Four slots leave room for more than the one banner expected, so a replaced view left on
        // screen would raise the count to 2 instead of going unseen.
        var into = new BannerSlot[4];
        return AdKit.Screen.CopyVisibleBanners(into);
    }

    /// <summary>
    /// The wrapper is read after StartHub, which sets it up. The caller owns the rig and must
    /// dispose it.
    /// </summary>
    private static (AdsRig Rig, m_Banner Banner) Built()
    {
        var rig = new AdsRig();
        rig.StartHub();
        return (rig, Monetise.topBanner!);
    }

    [Fact]
    public void A_load_runs_the_load_action_then_shows_the_banner()
    {
        var (rig, b) = Built();
        using (rig)
        {
            var seen = new List<string>();
            // The hub's own request is still loading here, so this one replaces it. One onLoad
            // entry and one banner after the wait show that the pair did not both count.
            b.Request(rig.Mark(seen, "onLoad"));
            Assert.Equal(0, OnScreen());
            rig.Wait(600);
            Assert.Equal(new[] { "onLoad" }, seen);
            Assert.Equal(1, OnScreen());
            Assert.All(rig.CallbackThreads, t => Assert.Equal(rig.MainThread, t));
        }
    }

    [Theory]
    [InlineData("hide", false)]
    [InlineData("hide,show", true)]
    [InlineData("show", true)]
    [InlineData("show,hide", false)]
    public void A_banner_that_loads_after_a_hide_stays_hidden_until_shown(string calls, bool shown)
    {
        var (rig, b) = Built();
        using (rig)
        {
            // The calls run before any load has landed, so the last one decides: "hide,show" ends
            // visible, "show,hide" ends hidden.
            foreach (var c in calls.Split(','))
                if (c == "hide") b.Hide();
                else b.Show();
            rig.Wait(600);
            Assert.Equal(shown ? 1 : 0, OnScreen());
            // A hidden banner still loads, but it earns no impression and no payment until it is
            // on screen.
            Assert.Equal(shown ? new[] { "loaded", "impression", "paid" } : new[] { "loaded" }, rig.Events("banner"));
        }
    }

    [Fact]
    public void A_request_releases_the_view_it_replaces_and_the_new_view_carries_the_load_handler()
    {
        var (rig, b) = Built();
        using (rig)
        {
            rig.Wait(600);
            var first = b.ad;
            var loads = new List<string>();
            b.Request(rig.Mark(loads, "onLoad"));
            Assert.True(first.IsDisposed);
            Assert.Equal(0, OnScreen());
            // Sent before the previous request could load. The single onLoad entry therefore comes
            // from this third view, although it was given a null action.
            b.Request(null);
            rig.Wait(600);
            // The action given first stays; one banner, the newest, on screen and controlled.
            Assert.Equal(new[] { "onLoad" }, loads);
            Assert.Equal(1, OnScreen());
            b.Hide();
            Assert.Equal(0, OnScreen());
            b.Show();
            Assert.Equal(1, OnScreen());
        }
    }

    [Fact]
    public void Show_and_hide_before_any_load_and_a_failed_load_change_nothing_else()
    {
        using var rig = new AdsRig("ads.fillRate=0");
        rig.StartHub();
        var b = Monetise.topBanner!;
        b.Show();
        b.Hide();
        b.Show();
        rig.Wait(600);
        Assert.Equal(0, OnScreen());
        // One failure is expected, because the first retry is due 15 seconds later, far beyond the
        // 600 ms waited.
        Assert.Equal(new[] { "failed_to_load" }, rig.Events("banner"));
    }
}

/// <summary>A banner whose loads fail asks again after a growing wait, and not while it is hidden.</summary>
public class BannerRetryTests
{
    private static int Count(AdsRig rig, string e) => rig.Events("banner").Count(x => x == e);

    private static int OnScreen() => AdKit.Screen.CopyVisibleBanners(new BannerSlot[4]);

    /// <summary>
    /// The waits double from 15 seconds; after 240 the next would be 480, but it is held at 300.
    /// The array's length is also the number of failures scripted, so the load after the last wait
    /// is unscripted and fills.
    /// </summary>
    [Theory]
    [InlineData(new[] { 15 })]
    [InlineData(new[] { 15, 30, 60 })]
    [InlineData(new[] { 15, 30, 60, 120, 240, 300, 300 })]
    public void Each_failed_load_is_tried_again_after_a_longer_wait_up_to_five_minutes_until_one_loads(int[] waits)
    {
        using var rig = new AdsRig();
        foreach (var _ in waits) AdKit.ScriptLoad(AdFormat.Banner, new LoadPlan(LoadOutcome.NetworkError));
        rig.StartHub();
        rig.Wait(600);
        for (var k = 0; k < waits.Length; k++)
        {
            Assert.Equal(k + 1, Count(rig, "failed_to_load"));
            // Stops half a second short of the retry, 14,500 ms for the first wait, to prove that
            // nothing was asked for early.
            rig.Wait(waits[k] * 1000 - 500);
            Assert.Equal(k + 1, Count(rig, "failed_to_load"));
            Assert.Equal(0, Count(rig, "loaded"));
            // The retry's timer, then the network's answer to it.
            rig.Wait(600);
            rig.Wait(600);
        }
        Assert.Equal(waits.Length, Count(rig, "failed_to_load"));
        Assert.Equal(1, Count(rig, "loaded"));
        Assert.Equal(1, OnScreen());
        Assert.False(Monetise.topBanner!.RetryPending);
    }

    /// <summary>
    /// One row hides the banner before its load fails, so no retry may be set. The other hides it
    /// with a retry already pending, which must then not go out.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hidden_banner_does_not_retry_and_showing_it_again_tries_at_once(bool hiddenBeforeTheFailure)
    {
        using var rig = new AdsRig();
        AdKit.ScriptLoad(AdFormat.Banner, new LoadPlan(LoadOutcome.NetworkError));
        rig.StartHub();
        var b = Monetise.topBanner!;
        if (hiddenBeforeTheFailure) b.Hide();
        rig.Wait(600);
        Assert.Equal(1, Count(rig, "failed_to_load"));
        b.Hide();
        // Ten minutes is twice the longest retry wait, so a surviving timer would have fired by
        // now.
        rig.Wait(10 * 60 * 1000);
        Assert.Equal(1, Count(rig, "failed_to_load"));
        Assert.Equal(0, Count(rig, "loaded"));
        b.Show();
        // 600 ms covers a load but not the 15 second retry wait, so a banner here means that Show
        // itself sent the request.
        rig.Wait(600);
        Assert.Equal(1, Count(rig, "loaded"));
        Assert.Equal(1, OnScreen());
    }
}
