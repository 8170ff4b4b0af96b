using Engine;

namespace Game.Ads;

/// <summary>The menu's ad placements, for its controls and events; each does nothing while its wrapper is none.</summary>
public sealed class MenuADS : Component
{
    public void ShowInterstitial() => Monetise.intersticial?.Show();

    public void ShowInterstitialAndRequest() => ShowInterstitial();

    public void RequestBanner() => Runtime.Log.Write("Requested Banner");

    public void ShowBanner() => Monetise.topBanner?.Show();

    /// <summary>A rewarded video that shows itself when loaded, with no reward action.</summary>
    public void ForceShowRwd() => Monetise.rewardedVideo?.Request(true, null);

    public void HideBanner() => Monetise.topBanner?.Hide();
}
