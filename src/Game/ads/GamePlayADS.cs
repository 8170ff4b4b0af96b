using Engine;

namespace Game.Ads;

/// <summary>
/// The driving scene's ad placements: an interstitial when the scene starts; the workshop bay's entry
/// preloads one and hides the banner, its exit shows the interstitial and the banner again.
/// </summary>
public sealed class GamePlayADS : Component
{
    protected override void OnCreate() => Monetise.intersticial?.Show();

    public void EnterOficina()
    {
        Monetise.intersticial?.Request((Action?)null);
        Monetise.topBanner?.Hide();
    }

    public void ExitOficina()
    {
        Monetise.intersticial?.Show();
        Monetise.topBanner?.Show();
    }
}
