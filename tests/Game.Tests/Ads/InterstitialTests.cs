/*
 * Checks when an interstitial reaches the screen: at once if one is loaded, on loading if an idle
 * Show asked for it, or after the close of another full-screen ad that is in the way. Tests script
 * the network's next answer through AdKit, call the wrapper from Hub, and move time with rig.Wait.
 * An unscripted load fits in 600 ms, and an open interstitial can be closed 3 seconds later. The
 * Requested flag is static on m_Interstitial, so it is read from the type and not from the wrapper
 * in hand.
 */
using AdNetwork;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The interstitial's states (idle, loading, ready, open) against every call and event, on the simulated network.</summary>
public class InterstitialTests
{
    /// <summary>
    /// StartHub leaves the interstitial idle, so an outcome scripted after this returns goes to the
    /// test's own first request. The caller disposes the rig.
    /// </summary>
    private static (AdsRig, m_Interstitial) Hub(params string[] settings)
    {
        var rig = new AdsRig(settings);
        rig.StartHub();
        return (rig, Monetise.intersticial!);
    }

    private static string[] Events(AdsRig rig) => rig.Events("interstitial");

    [Fact]
    public void Idle_show_requests_and_the_ad_is_shown_as_soon_as_it_loads_however_late()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            AdKit.ScriptLoad(AdFormat.Interstitial, new LoadPlan(LoadOutcome.Fill, TimeSpan.FromSeconds(8)));
            i.Show();
            Assert.True(m_Interstitial.Requested);
            rig.Wait(7000);
            Assert.Null(rig.OnScreen);
            // 7,000 plus 1,000 ms reaches the scripted 8 seconds exactly, so the ad appears on
            // landing, with no second Show.
            rig.Wait(1000);
            Assert.NotNull(rig.OnScreen);
            Assert.False(m_Interstitial.Requested);
            rig.Wait(3000);
            rig.Close();
            // The close asks for the next ad, but no time has passed for it to land, so there is
            // no second "loaded" here.
            Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "closed" }, Events(rig));
        }
    }

    /// <summary>The town's first interstitial loading while another kind of full-screen ad is up (after a return, a video).</summary>
    [Theory]
    [InlineData("app_open", 3000)]
    [InlineData("rewarded", 5000)]
    [InlineData("rewarded_interstitial", 5000)]
    public void An_interstitial_that_loads_under_another_full_screen_ad_is_shown_when_that_one_closes(string other, double closableAfterMs)
    {
        var (rig, i) = Hub();
        using (rig)
        {
            rig.PutUp(other);
            // Kept to prove by identity that the ad on screen is still the same one after the
            // interstitial has loaded beneath it.
            var up = rig.OnScreen!.Ad;
            i.Show();
            rig.Wait(600);
            Assert.Same(up, rig.OnScreen!.Ad);
            // The times differ because the two rewarded kinds can be closed after 5 seconds and
            // the app-open ad after 3.
            rig.Wait(closableAfterMs);
            rig.Close();
            Assert.Equal(AdFormat.Interstitial, rig.OnScreen?.Format);
        }
    }

    [Fact]
    public void Idle_preload_waits_loaded_and_the_next_show_shows_it_at_once()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            var seen = new List<string>();
            // A request with an action runs that action on load in place of showing the ad, which
            // then waits for Show.
            i.Request(rig.Mark(seen, "onLoad"));
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
            Assert.Equal(new[] { "onLoad" }, seen);
            i.Show();
            // Deliver without a Wait gives no time for a load, so the ad shown must be the one
            // already waiting.
            rig.Deliver();
            Assert.NotNull(rig.OnScreen);
            Assert.All(rig.CallbackThreads, t => Assert.Equal(rig.MainThread, t));
        }
    }

    [Fact]
    public void Loading_ignores_show_and_request_and_a_load_without_a_show_action_waits_for_the_next_show()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            var seen = new List<string>();
            // The cast selects the parameter type, since Request can also be called with a bool.
            // With a null action the ad loads and waits.
            i.Request((Action?)null);
            // A Show that comes during a load begun by Request is dropped and not remembered;
            // otherwise the ad would be up after the wait.
            i.Show();
            i.Request(rig.Mark(seen, "dropped"));
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
            Assert.Empty(seen);
            // Ready: a request is ignored, Request(false) shows it.
            i.Request(rig.Mark(seen, "dropped"));
            i.Request(false);
            rig.Deliver();
            Assert.NotNull(rig.OnScreen);
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void A_show_while_open_requests_the_next_with_show_on_load_and_the_close_requests_nothing_more()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            i.Show();
            rig.Wait(600);
            var first = rig.OnScreen!;
            // Unlike a Show during a load, one made while an ad is open sends a request, and its
            // ad is to be shown when possible.
            i.Show();
            rig.Wait(600);
            Assert.Same(first, rig.OnScreen);
            rig.Wait(3000);
            rig.Close();
            // The ad that loaded meanwhile is shown once the first one is gone; the close asked for nothing more.
            Assert.NotSame(first, rig.OnScreen);
            Assert.NotNull(rig.OnScreen);
            // The second "loaded" comes before "closed", as that ad landed under the first;
            // "opened" follows the close with no further call.
            Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "loaded", "closed", "opened", "impression", "paid" }, Events(rig));
            // A close with no ad waiting sets Requested for its preload. False here means that the
            // ad already loaded took that place.
            Assert.False(m_Interstitial.Requested);
        }
    }

    [Fact]
    public void The_close_preloads_the_next_ad_which_the_next_show_shows_at_once()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            i.Show();
            rig.Wait(600);
            rig.Wait(3000);
            rig.Close();
            rig.Wait(600);
            // Requested stays true after the preload has landed, so it covers a waiting ad as well
            // as a pending load. Showing the ad clears it.
            Assert.True(m_Interstitial.Requested);
            i.Show();
            rig.Deliver();
            Assert.NotNull(rig.OnScreen);
        }
    }

    [Theory]
    [InlineData(LoadOutcome.NoFill)]
    [InlineData(LoadOutcome.NetworkError)]
    [InlineData(LoadOutcome.InvalidRequest)]
    public void A_failed_load_clears_the_request_so_the_next_show_tries_again(LoadOutcome failure)
    {
        var (rig, i) = Hub();
        using (rig)
        {
            // The script covers one load; the second Show gets the network's usual answer and
            // fills.
            AdKit.ScriptLoad(AdFormat.Interstitial, new LoadPlan(failure));
            i.Show();
            rig.Wait(600);
            // If the flag stayed set, the next Show would be taken for one made during a load and
            // be dropped, and no interstitial would come again.
            Assert.False(m_Interstitial.Requested);
            Assert.Null(rig.OnScreen);
            i.Show();
            rig.Wait(600);
            Assert.NotNull(rig.OnScreen);
            Assert.Equal(new[] { "failed_to_load", "loaded", "opened", "impression", "paid" }, Events(rig));
        }
    }

    [Fact]
    public void A_failed_show_clears_the_request_so_the_next_show_tries_again()
    {
        var (rig, i) = Hub();
        using (rig)
        {
            AdKit.ScriptShow(AdFormat.Interstitial, new ShowPlan(ShowOutcome.FailToShow));
            i.Show();
            rig.Wait(600);
            Assert.Null(rig.OnScreen);
            // The wrapper is back to idle, not ready, so the second Show has to load another ad
            // and is given 600 ms for it.
            Assert.False(m_Interstitial.Requested);
            i.Show();
            rig.Wait(600);
            Assert.NotNull(rig.OnScreen);
        }
    }

    [Fact]
    public void With_no_fill_at_all_every_show_asks_again_and_nothing_ever_covers_the_game()
    {
        var (rig, i) = Hub("ads.fillRate=0");
        using (rig)
        {
            for (var n = 0; n < 3; n++)
            {
                i.Show();
                rig.Wait(600);
            }
            Assert.Null(rig.OnScreen);
            // Three shows give three failures: one request for each Show, with none added by a
            // retry in that time.
            Assert.Equal(new[] { "failed_to_load", "failed_to_load", "failed_to_load" }, Events(rig));
        }
    }
}
