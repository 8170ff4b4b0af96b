/*
 * Checks how the static hub Monetise starts and which wrappers it builds. Initialize marks the hub
 * as started at once, but the wrappers appear when the network's own start completes, which takes
 * a move of the rig's clock. Until then placements must cope with null wrappers. The later tests
 * cover the start-up component that carries the codes across scenes and the app open ad tied to
 * pause and resume.
 */
using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.Tests.Ads;

public class HubTests
{
    [Fact]
    public void Before_the_networks_completion_every_wrapper_is_none_and_placements_do_nothing_after_it_every_one_exists()
    {
        using var rig = new AdsRig();
        var seen = new List<string>();
        var menu = new SceneObject("Menu").AddComponent<MenuADS>();
        // The action looks at the wrappers while it runs, so "built" proves they are assigned
        // before the caller hears of the completion.
        Monetise.Initialize(AdsRig.Codes(), () => seen.Add(Monetise.topBanner != null && Monetise.appOpen != null ? "built" : "missing"));
        // Deliver runs frames without moving the clock, so the network's completion is not yet
        // due: initialized is true while Ready is still false.
        rig.Deliver();
        Assert.True(Monetise.initialized);
        Assert.False(Monetise.Ready);
        Assert.Null(Monetise.intersticial);
        menu.ShowInterstitial();
        menu.ShowBanner();
        menu.ForceShowRwd();
        new SceneObject("Play").AddComponent<GamePlayADS>();
        rig.Wait(600);
        Assert.True(Monetise.Ready);
        Assert.Equal(new[] { "built" }, seen);
        Assert.NotNull(Monetise.intersticial);
        Assert.NotNull(Monetise.rewardedVideo);
        Assert.NotNull(Monetise.rewardedInterstitial);
        // The calls made before completion were dropped, not queued; a queued one would have
        // logged a load by now.
        Assert.Empty(rig.Events("interstitial"));
        Assert.Empty(rig.Events("rewarded"));
        Assert.Contains("int-1", rig.Engine.LogLines);
    }

    [Theory]
    [InlineData(false, true, "rwd-1", "ban-1", true, true)]
    [InlineData(true, true, "rwd-1", "ban-t", true, true)]
    [InlineData(false, false, "rwd-1", "ban-1", false, true)]
    [InlineData(false, true, "", "ban-1", true, false)]
    public void The_code_set_and_the_flags_decide_which_wrappers_exist(bool debug, bool useAppOpen, string rewarded,
        string bannerUnit, bool appOpenExists, bool rewardedExists)
    {
        using var rig = new AdsRig();
        var codes = AdsRig.Codes(useAppOpen, rewarded, debug);
        // The rig's Codes puts the rewarded id in the android set alone. Copying it to the debug
        // set makes the row's value apply to whichever set is picked.
        if (debug) codes.debug = codes.debug with { rewarded = rewarded };
        rig.StartHub(codes);
        Assert.Equal(bannerUnit, Monetise.topBanner!.ad.UnitId);
        Assert.Equal(appOpenExists, Monetise.appOpen != null);
        Assert.Equal(rewardedExists, Monetise.rewardedVideo != null);
    }

    [Fact]
    public void A_missing_codes_asset_is_logged_and_leaves_the_hub_unstarted_so_a_later_start_still_works()
    {
        using var rig = new AdsRig();
        // Null codes must leave initialized false, or the StartHub below would count as a second
        // start and be ignored.
        Monetise.Initialize(null, null);
        rig.Wait(600);
        Assert.False(Monetise.initialized);
        Assert.Contains("Monetise: no ad codes asset, ads not started", rig.Engine.LogLines);
        rig.StartHub();
        Assert.True(Monetise.Ready);
    }

    [Fact]
    public void A_second_start_does_nothing()
    {
        using var rig = new AdsRig();
        var first = AdsRig.Codes();
        rig.StartHub(first);
        var banner = Monetise.topBanner;
        // The second codes would give a banner with unit "ban-t"; keeping the same codes and
        // banner objects shows they were not taken up.
        Monetise.Initialize(AdsRig.Codes(debug: true), null);
        rig.Wait(600);
        Assert.Same(first, Monetise.codes);
        Assert.Same(banner, Monetise.topBanner);
    }

    [Fact]
    public void The_start_up_object_of_the_first_scene_lives_on_later_copies_remove_themselves_and_it_asks_for_the_banner_again()
    {
        using var rig = new AdsRig();
        // The two scenes carry different codes to tell the copies apart. Scene 2 loads first with
        // the debug set, so "ban-t" at the end means its object survived, while "ban-1" would mean
        // scene 1's copy had taken over.
        rig.Engine.Scene(1, () => new SceneObject("MonetiseInitialize").AddComponent(new MonetiseInitialize { codes = AdsRig.Codes() }));
        rig.Engine.Scene(2, () => new SceneObject("MonetiseInitialize").AddComponent(new MonetiseInitialize { codes = AdsRig.Codes(debug: true) }));
        rig.Runtime.Scenes.LoadNow(2);
        rig.Wait(600);
        Assert.True(Monetise.Ready);
        // The first wait completes the network's start and this one the banner load. Two separate
        // loads would have logged two "loaded" events.
        rig.Wait(600);
        // Built, then asked again by the start-up action: one view left, shown.
        Assert.Equal(new[] { "loaded", "impression", "paid" }, rig.Events("banner"));
        rig.Runtime.Scenes.LoadNow(1);
        rig.Deliver();
        Assert.Single(rig.Runtime.FindAll<MonetiseInitialize>());
        Assert.Equal("ban-t", Monetise.topBanner!.ad.UnitId);
    }

    [Fact]
    public void Pausing_loads_an_app_open_ad_and_resuming_shows_it_but_the_games_own_full_screen_ads_are_no_pause()
    {
        using var rig = new AdsRig();
        new SceneObject("MonetiseInitialize").AddComponent(new MonetiseInitialize { codes = AdsRig.Codes() });
        rig.Wait(600);
        rig.Wait(600);
        Monetise.intersticial!.Show();
        rig.Wait(600);
        Assert.False(rig.Runtime.ApplicationPaused);
        rig.Wait(3000);
        rig.Close();
        // Losing focus is what counts as a pause. The app open ad then loads during the 600 ms
        // below and must stay off screen until focus returns.
        rig.Runtime.SetScriptedFocus(false);
        rig.Deliver();
        Assert.True(rig.Runtime.ApplicationPaused);
        rig.Wait(600);
        Assert.True(Monetise.appOpen!.IsAdAvailable);
        Assert.Null(rig.OnScreen);
        rig.Runtime.SetScriptedFocus(true);
        rig.Deliver();
        Assert.Equal(AdFormat.AppOpen, rig.OnScreen!.Format);
        Assert.Contains("Displayed app open ad", rig.Engine.LogLines);
    }
}
