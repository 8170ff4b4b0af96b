/*
 * Checks how ads look and feel inside the game: the full-screen overlay and its close control, the
 * muted sound, and the banner panel. The tests raise ads through Monetise, then look at scene
 * objects, rig.Hosting.Overlay and the audio's volume. An ad needs 600 ms to load and 3 more
 * seconds before its close control appears. Clicks on widgets travel back to the network and take
 * effect by the next Deliver.
 */
using AdNetwork;
using Engine;
using Game.Ads;
using Game.Content;

namespace Game.Tests.Ads;

public class OverlayTests
{
    /// <summary>
    /// Relies on FindObject not finding a control that is hidden, so null stands for both hidden
    /// and missing.
    /// </summary>
    private static bool Active(AdsRig rig, string name) => rig.Runtime.FindObject(name) != null;

    [Fact]
    public void A_full_screen_ad_covers_the_game_takes_its_input_and_shows_the_close_control_once_it_may_be_closed()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        rig.Wait(600);
        Assert.True(Active(rig, AdOverlayPanel.BannerName));
        Monetise.intersticial!.Show();
        rig.Wait(600);
        var overlay = rig.Hosting.Overlay!;
        Assert.NotNull(overlay.Showing);
        // The modal canvas keeps input from the game below, so it has to be switched off again
        // with the close, or the game would stay unresponsive.
        Assert.True(overlay.Parts.FullScreenCanvas.Modal);
        Assert.False(Active(rig, AdOverlayPanel.CloseName));
        rig.Wait(3000);
        Assert.True(Active(rig, AdOverlayPanel.CloseName));
        var close = rig.Runtime.FindObject(AdOverlayPanel.CloseName)!.GetComponent<UiButton>()!;
        close.Click();
        rig.Deliver();
        Assert.Null(rig.OnScreen);
        Assert.False(overlay.Parts.FullScreenCanvas.Modal);
        Assert.False(Active(rig, AdOverlayPanel.CloseName));
    }
}

public class OverlayInputAndSoundTests
{
    [Fact]
    public void The_close_control_is_a_real_widget_on_top_a_click_at_its_centre_closes_and_the_game_below_hears_nothing()
    {
        using var rig = new AdsRig();
        var game = UiBuild.Canvas("Game");
        var under = UiBuild.Button(game.Owner, "btn_Embaixo", "Embaixo");
        under.Rect.Place(new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-20f, 20f), new System.Numerics.Vector2(120f, 120f));
        var presses = 0;
        // The game's own button, built before the ads start, counts its presses. A click that
        // reached it through the ad would raise the count above 0.
        under.OnClick.AddListener(() => presses++);
        rig.StartHub();
        Monetise.intersticial!.Show();
        rig.Wait(600);
        rig.Wait(3000);
        var close = rig.Runtime.FindObject(AdOverlayPanel.CloseName)!.GetComponent<UiRect>()!;
        // Taken from the laid-out box, so the test follows the control if its place or size
        // changes.
        var centre = close.ScreenBox.Center;
        var injected = rig.Engine.Backend.Injected;
        injected.MousePosition = centre;
        // Input is read once a frame, so the move, the press and the release each get their own;
        // setting the button and clearing it within one frame would leave no click to see.
        rig.Runtime.RunFrame();
        injected.MouseButtons[0] = true;
        rig.Runtime.RunFrame();
        injected.MouseButtons[0] = false;
        rig.Runtime.RunFrame();
        rig.Deliver();
        Assert.Null(rig.OnScreen);
        Assert.Equal(0, presses);
        Assert.Contains("ad interstitial closed", rig.Engine.LogLines);
    }

    [Fact]
    public void The_games_sound_is_muted_while_a_full_screen_ad_shows_and_comes_back_after()
    {
        using var rig = new AdsRig();
        var audio = rig.Runtime.InstallAudio();
        // 0.7 and not full volume, so that code which restored a fixed 1 after the ad would fail.
        audio.MasterVolume = 0.7f;
        rig.StartHub();
        Monetise.intersticial!.Show();
        rig.Wait(600);
        Assert.Equal(0f, audio.MasterVolume);
        rig.Wait(3000);
        rig.Close();
        Assert.Equal(0.7f, audio.MasterVolume);
    }

    [Fact]
    public void The_banner_shows_its_advertisers_ad_and_a_tap_on_it_is_the_networks_click()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        rig.Wait(600);
        var banner = rig.Hosting.Overlay!.Parts.Banner;
        var shown = Monetise.topBanner!.ad.Creative!;
        // The panel's text must come from the creative of the ad that loaded, not from a fixed
        // label.
        Assert.Equal(shown.Advertiser, banner.Advertiser.Text);
        Assert.Contains(shown, AdNetwork.HouseInventory.Creatives);
        Assert.Equal((320f, 50f), (banner.Root.GetComponent<UiRect>()!.Size.X, banner.Root.GetComponent<UiRect>()!.Size.Y));
        banner.Button.Click();
        rig.Deliver();
        Assert.Contains("ad banner clicked", rig.Engine.LogLines);
    }
}
