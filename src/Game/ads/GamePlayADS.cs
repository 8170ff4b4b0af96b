using Engine;

namespace Game.Ads;

/// <summary>
/// The driving scene's ad placements: an interstitial when the scene starts; the workshop bay's entry
/// preloads one and hides the banner, its exit shows the interstitial and the banner again. A bay left any
/// other way (the town closing for the menu, whatever goes first) still gives the banner back.
/// </summary>
public sealed class GamePlayADS : Component
{
    private bool _bannerHiddenByBay;

    protected override void OnCreate() => Monetise.intersticial?.Show();

    public void EnterOficina()
    {
        Monetise.intersticial?.Request((Action?)null);
        Monetise.topBanner?.Hide();
        _bannerHiddenByBay = true;
    }

    public void ExitOficina()
    {
        Monetise.intersticial?.Show();
        GiveBannerBack();
    }

    private void GiveBannerBack()
    {
        _bannerHiddenByBay = false;
        Monetise.topBanner?.Show();
    }

    protected override void OnDisable()
    {
        if (_bannerHiddenByBay) GiveBannerBack();
    }

    protected override void OnDestroyed()
    {
        if (_bannerHiddenByBay) GiveBannerBack();
    }
}
