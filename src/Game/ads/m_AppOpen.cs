using AdNetwork;
using Engine;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The app-open ad: loaded when the game goes to the background (and after each one shown), held, and
/// shown when the player comes back unless one is on screen or already asked for. Each step is logged.
/// </summary>
public sealed class m_AppOpen
{
    private readonly string AD_UNIT_ID;
    private AppOpenSlot? ad;
    private bool isShowingAd;
    private bool _showAsked;

    public m_AppOpen(string adUnitId) => AD_UNIT_ID = adUnitId;

    public bool IsAdAvailable => ad != null;
    public bool IsShowingAd => isShowingAd;

    public void LoadAd() =>
        AppOpenSlot.Load(AD_UNIT_ID, ScreenOrientation.LandscapeLeft, AdQuery.Plain, AdDelivery.Current.Completion<AppOpenSlot>(OnLoaded));

    private void OnLoaded(AppOpenSlot? loaded, LoadError? error)
    {
        AdEventLog.Load(AdFormat.AppOpen, loaded != null);
        if (loaded == null)
        {
            Log(string.Format("Failed to load the ad. (reason: {0})", error?.Message));
            return;
        }
        AdEventLog.Watch(loaded);
        ad = loaded;
    }

    public void ShowAdIfAvailable()
    {
        // A show already asked for is not asked again before the ad is presented.
        if (ad == null || isShowingAd || _showAsked) return;
        if (AdHosting.Current?.Caps is { } caps && !caps.Allows(AdFormat.AppOpen)) return;
        var main = AdDelivery.Current;
        var shown = ad;
        shown.Closed += main.Handler(() => HandleAdDidDismissFullScreenContent(shown, EventArgs.Empty));
        shown.ShowFailed += main.Handler<ShowError>(e => HandleAdFailedToPresentFullScreenContent(shown, e));
        shown.Opened += main.Handler(() => HandleAdDidPresentFullScreenContent(shown, EventArgs.Empty));
        shown.Impression += main.Handler(() => HandleAdDidRecordImpression(shown, EventArgs.Empty));
        shown.Paid += main.Handler<Revenue>(r => HandlePaidEvent(shown, r));
        _showAsked = true;
        shown.Show();
    }

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args)
    {
        Log("Closed app open ad");
        ad = null;
        isShowingAd = false;
        _showAsked = false;
        (sender as AppOpenSlot)?.Dispose();
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(object? sender, ShowError args)
    {
        Log(string.Format("Failed to present the ad (reason: {0})", args.Message));
        ad = null;
        // A failure to present ends the show: the game must not wait for a dismissal that never comes.
        isShowingAd = false;
        _showAsked = false;
        (sender as AppOpenSlot)?.Dispose();
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args)
    {
        Log("Displayed app open ad");
        isShowingAd = true;
        _showAsked = false;
    }

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) => Log("Recorded ad impression");

    public void HandlePaidEvent(object? sender, Revenue args) =>
        Log(string.Format("Received paid event. (currency: {0}, value: {1}", args.CurrencyCode, args.ValueMicros));

    private static void Log(string line) => Runtime.Current.Log.Write(line);
}
