/*
 * Checks the banner wrapper against the simulated network: when a loaded banner appears, how hide
 * and show calls made during a load count, and what a new request does to the old view. Starting
 * the hub already sets a banner load going, so a test may call the wrapper while that load is in
 * flight or wait 600 ms for it to finish. Results are read from the network's list of visible
 * banners and from the logged banner events.
 */
using AdNetwork;
using Game.Ads;

namespace Game.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The copy returns how many slots it filled; room for four lets a leftover second banner show
    /// up as a count of 2.
    /// </summary>
    private static int OnScreen()
    {
        var into = new BannerSlot[4];
        return AdKit.Screen.CopyVisibleBanners(into);
    }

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
        // The calls land before the load is due, so the last one decides: "hide,show" ends visible
        // and logs an impression and payment, while "show,hide" logs just the load.
        var (rig, b) = Built();
        using (rig)
        {
            foreach (var c in calls.Split(','))
                if (c == "hide") b.Hide();
                else b.Show();
            rig.Wait(600);
            Assert.Equal(shown ? 1 : 0, OnScreen());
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
            // A null action keeps the stored one. The view from the previous request is replaced
            // before its load is due, so "onLoad" runs once although two requests followed it.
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
        Assert.Equal(new[] { "failed_to_load" }, rig.Events("banner"));
    }
}
