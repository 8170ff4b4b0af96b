using AdNetwork;
using Engine;
using Game.Ads;
using Game.Content;

namespace Game.Tests.Ads;

public class OverlayTests
{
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
        Assert.True(overlay.Parts.Canvas.Modal);
        Assert.False(Active(rig, AdOverlayPanel.CloseName));
        rig.Wait(3000);
        Assert.True(Active(rig, AdOverlayPanel.CloseName));
        var close = rig.Runtime.FindObject(AdOverlayPanel.CloseName)!.GetComponent<UiButton>()!;
        close.Click();
        rig.Deliver();
        Assert.Null(rig.OnScreen);
        Assert.False(overlay.Parts.Canvas.Modal);
        Assert.False(Active(rig, AdOverlayPanel.CloseName));
    }
}
