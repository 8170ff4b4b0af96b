using AdNetwork;
using Game.Ads;

namespace Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void The_first_show_requests_an_ad_that_shows_itself_when_loaded()
    {
        using var rig = new AdsRig();
        rig.StartHub();
        var i = Monetise.intersticial!;
        i.Show();
        Assert.True(m_Interstitial.Requested);
        rig.Wait(600);
        Assert.NotNull(rig.OnScreen);
        Assert.False(m_Interstitial.Requested);
        rig.Wait(3000);
        rig.Close();
        Assert.Null(rig.OnScreen);
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid", "closed" }, rig.Events("interstitial"));
    }
}
