/*
 * Checks the places in the game that ask for ads: the driving scene, the workshop bay, the menu,
 * the HUD's video button, the relay and the debug readout. A test puts the real component on a
 * SceneObject, calls what the game would call, and reads the screen, the log or the component's
 * text. Those components reach the ads through the Monetise wrappers, so order matters:
 * GamePlayADS asks for its interstitial when it comes up, and gets none if the hub has not started
 * yet.
 */
using AdNetwork;
using Engine;
using Game.Ads;
using Game.World;

namespace Game.Tests.Ads;

public class PlacementTests
{
    private static int BannersOnScreen() => AdKit.Screen.CopyVisibleBanners(new BannerSlot[4]);

    [Fact]
    public void The_driving_scene_shows_an_interstitial_at_its_start_the_first_time_by_loading_later_at_once()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        new SceneObject("GamePlayADS").AddComponent<GamePlayADS>();
        // No ad is loaded on the first visit, so the component's request needs time to land before
        // anything shows.
        rig.Wait(600);
        Assert.NotNull(rig.OnScreen);
        rig.Wait(3000);
        rig.Close();
        // Lets the preload sent by the close land. The second component then needs a Deliver and
        // no load time.
        rig.Wait(600);
        new SceneObject("GamePlayADS").AddComponent<GamePlayADS>();
        rig.Deliver();
        Assert.NotNull(rig.OnScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_workshop_preloads_and_hides_the_banner_and_its_exit_shows_the_ad_if_loaded_then_the_banner(bool loadedBeforeExit)
    {
        using var rig = new AdsRig();
        // Made before the network's start: its own interstitial finds no wrapper and does nothing.
        var play = new SceneObject("Play").AddComponent<GamePlayADS>();
        rig.StartHub();
        rig.Wait(600);
        Assert.Null(rig.OnScreen);
        Assert.Equal(1, BannersOnScreen());
        // Scripted just before EnterOficina so that it applies to the preload made there. It lands
        // after 1 second in one row and after 60 in the other.
        AdKit.ScriptLoad(AdFormat.Interstitial, new LoadPlan(LoadOutcome.Fill, TimeSpan.FromSeconds(loadedBeforeExit ? 1 : 60)));
        play.EnterOficina();
        Assert.Equal(0, BannersOnScreen());
        rig.Wait(1000);
        // Entering only preloads: even in the row whose ad has just landed, nothing may appear
        // during the workshop.
        Assert.Null(rig.OnScreen);
        play.ExitOficina();
        rig.Deliver();
        Assert.Equal(1, BannersOnScreen());
        // The exit does not wait for a load. With 59 seconds still to go the ad is left out, while
        // the banner comes back in both rows.
        Assert.Equal(loadedBeforeExit, rig.OnScreen != null);
    }

    /// <summary>
    /// The bay's placements bound in a scene as the town binds them; the town then closes for the menu while
    /// the bay holds a car, so the bay's exit never reaches the placements.
    /// </summary>
    [Fact]
    public void A_bay_ended_by_leaving_the_town_gives_the_banner_back_in_the_menu()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        rig.Wait(600);
        // Scene takes a builder for the numbered scene, and the bay is found after LoadNow(2) has
        // run it.
        rig.Engine.Scene(2, () =>
        {
            var play = new SceneObject("GamePlayADS").AddComponent<GamePlayADS>();
            var bay = new SceneObject("Oficina").AddComponent<OficinaScript>();
            // Bound by method name, as in a saved scene; nameof keeps the binding right when the
            // method is renamed.
            bay.evt.triggerEnter.BindPersistent(play, nameof(GamePlayADS.EnterOficina));
            bay.evt.triggerExit.BindPersistent(play, nameof(GamePlayADS.ExitOficina));
        });
        rig.Engine.Scene(1, () => new SceneObject("Menu"));
        rig.Runtime.Scenes.LoadNow(2);
        rig.Deliver();
        rig.Runtime.FindFirst<OficinaScript>()!.evt.triggerEnter.Invoke();
        rig.Deliver();
        Assert.Equal(0, BannersOnScreen());
        // The bay's triggerExit is not raised in this test, so the banner can only come back
        // through the change of scene itself.
        rig.Runtime.Scenes.LoadNow(1);
        rig.Deliver();
        Assert.Equal(1, BannersOnScreen());
        // A visible banner is not enough: the hide asked for by the bay must be cleared too, or it
        // would outlive the bay.
        Assert.False(Monetise.topBanner!.HiddenByCaller);
    }

    [Fact]
    public void A_workshop_step_whose_wrapper_is_none_is_skipped_alone()
    {
        using var rig = new AdsRig();
        var codes = AdsRig.Codes();
        codes.android = codes.android with { interstitial = "" };
        rig.StartHub(codes);
        rig.Wait(600);
        var play = new SceneObject("Play").AddComponent<GamePlayADS>();
        // The interstitial wrapper is missing here, and it is used in the same methods as the
        // banner. Each step has to pass over its own null wrapper, or the banner would not be
        // hidden and shown.
        play.EnterOficina();
        Assert.Equal(0, BannersOnScreen());
        play.ExitOficina();
        Assert.Equal(1, BannersOnScreen());
    }

    [Fact]
    public void The_menus_operations_reach_their_wrappers()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        rig.Wait(600);
        var menu = new SceneObject("Menu").AddComponent<MenuADS>();
        menu.HideBanner();
        Assert.Equal(0, BannersOnScreen());
        menu.ShowBanner();
        Assert.Equal(1, BannersOnScreen());
        menu.RequestBanner();
        // The request is checked through its log line, as a replaced banner needs time to load
        // before it could be counted.
        Assert.Contains("Requested Banner", rig.Engine.LogLines);
        menu.ShowInterstitialAndRequest();
        rig.Wait(600);
        Assert.Equal(AdFormat.Interstitial, rig.OnScreen!.Format);
        rig.Wait(3000);
        rig.Close();
        // Nothing rewarded has been requested yet, so this sends a request that shows on load.
        // With one outstanding it would do nothing.
        menu.ForceShowRwd();
        rig.Wait(600);
        Assert.Equal(AdFormat.Rewarded, rig.OnScreen!.Format);
    }

    [Fact]
    public void The_huds_video_button_shows_a_video_pays_a_paint_idea_and_says_so_when_no_video_came()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var hud = new SceneObject("HUD").AddComponent(new UIManager { alertPainel = new SceneObject("Alerta"), txt_Aviso = new SceneObject("Texto").AddComponent<UiText>() });
        hud.ShowRewarded();
        // No video was requested beforehand, so the press loads its own and needs the 600 ms.
        rig.Wait(600);
        Assert.Equal(AdFormat.Rewarded, rig.OnScreen!.Format);
        rig.Wait(5000);
        rig.Close();
        Assert.Equal(1, hud.rewardsPaid);
        Assert.StartsWith(UIManager.RewardMessage, hud.txt_Aviso!.Text);
        // The next video is still loading: the card says it is coming, and it comes once loaded.
        hud.RequestRewarded();
        // A press served by its own fresh load leaves no next video on the way, which is why
        // RequestRewarded comes first. This press then meets a load in progress.
        hud.ShowRewarded();
        rig.Deliver();
        Assert.Null(rig.OnScreen);
        Assert.Equal(UIManager.VideoComingMessage, hud.txt_Aviso.Text);
        rig.Wait(600);
        Assert.Equal(AdFormat.Rewarded, rig.OnScreen!.Format);
        rig.Wait(5000);
        rig.Close();
        Assert.Equal(2, hud.rewardsPaid);
    }

    [Fact]
    public void The_huds_video_button_says_when_no_video_is_available()
    {
        using var rig = new AdsRig("ads.fillRate=0");
        rig.StartHub();
        var hud = new SceneObject("HUD").AddComponent(new UIManager { alertPainel = new SceneObject("Alerta"), txt_Aviso = new SceneObject("Texto").AddComponent<UiText>() });
        hud.ShowRewarded();
        // With a fill rate of 0 the card first promises a video, since the failure is not known
        // yet; once the load fails the text is replaced and nothing is paid.
        Assert.Equal(UIManager.VideoComingMessage, hud.txt_Aviso!.Text);
        rig.Wait(600);
        Assert.Null(rig.OnScreen);
        Assert.Equal(UIManager.NoVideoNowMessage, hud.txt_Aviso.Text);
        Assert.Equal(0, hud.rewardsPaid);
    }

    [Fact]
    public void The_relay_raises_its_event_when_called_and_as_a_closed_handler()
    {
        using var rig = new AdsRig();
        var relay = new SceneObject("Relay").AddComponent<ADSStaticAssist>();
        var raised = 0;
        relay.evt.AddListener(() => raised++);
        // Adding the component sets the static instance, through which other code can reach the
        // relay.
        Assert.Same(relay, ADSStaticAssist.instance);
        relay.CallEVT();
        // Has the shape of an event handler, and a null sender is accepted. Together with CallEVT
        // it makes two raises.
        relay.onAdsClosed(null, EventArgs.Empty);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_debug_readout_shows_the_three_counters_and_one_copy_lives_across_scene_loads()
    {
        using var rig = new AdsRig();
        // One counter gets a stored value and the other two are left unset, so the readout must
        // show 0 for a missing key and must not mix up the labels.
        rig.Runtime.Prefs.SetInt("BNN", 7);
        rig.Engine.Scene(1, () => Game.Content.AdsObjects.DebugReadout());
        rig.Engine.Scene(2, () => Game.Content.AdsObjects.DebugReadout());
        rig.Runtime.Scenes.LoadNow(1);
        rig.Deliver();
        var readout = rig.Runtime.FindFirst<TempMobileDebugUI>()!;
        Assert.Equal(new[] { "INT 0", "BNN 7", "RWD 0" }, new[] { readout.interstitial!.Text, readout.banner!.Text, readout.rewarded!.Text });
        rig.Runtime.Scenes.LoadNow(2);
        rig.Deliver();
        // The third load builds a readout again, while the first has survived both changes. The
        // newcomers must remove themselves for a single one to remain.
        rig.Runtime.Scenes.LoadNow(1);
        rig.Deliver();
        Assert.Single(rig.Runtime.FindAll<TempMobileDebugUI>());
        rig.Runtime.Prefs.SetInt("RWD", 3);
        rig.Deliver();
        // The labels follow the stored counters while running, so the new value shows with no
        // scene load.
        Assert.Equal("RWD 3", rig.Runtime.FindFirst<TempMobileDebugUI>()!.rewarded!.Text);
    }
}
