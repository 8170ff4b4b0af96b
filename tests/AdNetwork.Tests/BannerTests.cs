/*
 * Checks a banner's life from load to disposal: when it counts as visible, and which events it
 * raises in which order. Watched writes the banner's events to the harness's log, the tests move
 * the clock by hand to let a load finish, and Visible asks the screen how many banners are up. The
 * expected logs begin with "started" because the harness's Start notes that before the banner
 * exists.
 */
using AdNetwork;

namespace AdNetwork.Tests;

public class BannerTests
{
    private static BannerSlot Watched(KitHarness k)
    {
        var b = new BannerSlot("b", BannerSize.Standard, BannerPosition.Top);
        b.Loaded += (_, _) => k.Note("loaded");
        b.LoadFailed += (_, e) => k.Note("failed_to_load " + e.Code);
        b.Impression += (_, _) => k.Note("impression");
        b.Clicked += (_, _) => k.Note("clicked");
        b.Paid += (_, _) => k.Note("paid");
        return b;
    }

    private static int Visible()
    {
        // Room for four is ample, as no test here makes more than one banner; the answer is the
        // count returned, not the array.
        var into = new BannerSlot[4];
        return AdKit.Screen.CopyVisibleBanners(into);
    }

    [Fact]
    public void A_loaded_banner_is_on_screen_and_records_one_impression_per_ad()
    {
        using var k = new KitHarness();
        k.Start();
        var b = Watched(k);
        Assert.Equal(320, b.Size.Width);
        Assert.Equal(50, b.Size.Height);
        b.Load(AdQuery.Plain);
        k.Advance(600);
        Assert.Equal(1, Visible());
        b.Hide();
        Assert.Equal(0, Visible());
        // Showing the same ad again must not count it twice: the log below holds one "impression"
        // and one "paid" despite the hide and show.
        b.Show();
        k.Settle();
        b.Click();
        k.Settle();
        Assert.Equal(new[] { "started", "loaded", "impression", "paid", "clicked" }, k.Seen);
    }

    [Fact]
    public void A_banner_hidden_before_its_load_records_its_impression_when_shown()
    {
        using var k = new KitHarness();
        k.Start();
        var b = Watched(k);
        // Hiding comes before the load, so the ad arrives while the banner is off screen: "loaded"
        // is raised at 600 ms, but "impression" and "paid" wait for Show.
        b.Hide();
        b.Load(AdQuery.Plain);
        k.Advance(600);
        Assert.Equal(new[] { "started", "loaded" }, k.Seen);
        Assert.Equal(0, Visible());
        b.Show();
        k.Settle();
        Assert.Equal(new[] { "started", "loaded", "impression", "paid" }, k.Seen);
    }

    [Fact]
    public void A_disposed_banner_leaves_the_screen_and_its_pending_load_raises_nothing()
    {
        using var k = new KitHarness();
        k.Start();
        var b = Watched(k);
        b.Load(AdQuery.Plain);
        k.Advance(600);
        // The second load is still pending when the banner is disposed. Moving the clock past its
        // due time shows that neither a second "loaded" nor a failure reaches the log.
        b.Load(AdQuery.Plain);
        b.Dispose();
        k.Advance(600);
        Assert.Equal(0, Visible());
        Assert.Equal(new[] { "started", "loaded", "impression", "paid" }, k.Seen);
    }

    [Fact]
    public void A_failed_load_leaves_the_banner_empty()
    {
        // A fill rate of 0 turns the load into NoFill without a script.
        using var k = new KitHarness(new NetworkProfile { FillRate = 0 });
        k.Start();
        var b = Watched(k);
        b.Load(AdQuery.Plain);
        k.Advance(600);
        Assert.Equal("failed_to_load NoFill", k.Seen[^1]);
        Assert.Null(b.Creative);
        Assert.Equal(0, Visible());
    }
}
