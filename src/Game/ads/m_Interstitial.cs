using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The game's interstitial: requested on first use and shown the moment it loads, the next one loaded as
/// soon as the shown one closes and shown at once on the next use. A failed load or show clears the
/// request, so one failure does not end interstitials for the run. A show the frequency caps refuse asks
/// the network for nothing.
/// </summary>
public sealed class m_Interstitial
{
    /// <summary>The loaded ad waiting to be shown, or the one on screen; none before the first load.</summary>
    public static InterstitialSlot? ad;
    public Action? onLoad;
    private static bool _requested;
    private static Action? _showAction;
    private static Action? _showWhenFree;
    private static bool _waitingForScreen;
    private readonly string adUnitId;

    public m_Interstitial(string adUnit)
    {
        adUnitId = adUnit;
        ad = null;
        _requested = false;
    }

    /// <summary>True from a load request until the ad's opening (or a failure).</summary>
    public static bool Requested => _requested;

    private static bool IsLoaded => ad is { CanShow: true };

    public void Request(Action? onLoadAction)
    {
        if (_requested) return;
        onLoad = onLoadAction;
        _requested = true;
        InterstitialSlot.Load(adUnitId, AdQuery.Plain, AdDelivery.Current.Completion<InterstitialSlot>(OnLoaded));
    }

    public void Request(bool showOnLoad)
    {
        if (!_requested) Request(showOnLoad ? _showAction ??= ShowLoaded : null);
        else if (IsLoaded && CapsAllow()) ad!.Show();
    }

    public void Show()
    {
        if (!CapsAllow()) return;
        if (!_requested) Request(true);
        else if (IsLoaded) ad!.Show();
    }

    private static bool CapsAllow() => AdHosting.Current?.Caps.Allows(AdFormat.Interstitial) ?? true;

    // The network shows one full-screen ad at a time: one that loads while another is on screen (of any
    // format) is shown as soon as that one closes, if the caps still allow it then.
    private static void ShowLoaded()
    {
        if (!IsLoaded) return;
        if (AdHosting.Current?.Watch is not { } watch)
        {
            ad!.Show();
            return;
        }
        if (_waitingForScreen) return;
        _waitingForScreen = true;
        watch.WhenScreenFree(_showWhenFree ??= ShowWhenFree);
    }

    private static void ShowWhenFree()
    {
        _waitingForScreen = false;
        if (IsLoaded && CapsAllow()) ad!.Show();
    }

    private void OnLoaded(InterstitialSlot? loaded, LoadError? error)
    {
        AdEventLog.Load(AdFormat.Interstitial, loaded != null);
        if (loaded == null)
        {
            _requested = false;
            return;
        }
        AdEventLog.Watch(loaded);
        var main = AdDelivery.Current;
        loaded.Closed += main.Handler(() => OnClosed(loaded));
        loaded.Opened += main.Handler(() => _requested = false);
        loaded.ShowFailed += main.Handler<ShowError>(_ => OnShowFailed(loaded));
        ad = loaded;
        onLoad?.Invoke();
    }

    private void OnClosed(InterstitialSlot closed)
    {
        if (ReferenceEquals(ad, closed)) ad = null;
        closed.Dispose();
        Request((Action?)null);
    }

    private static void OnShowFailed(InterstitialSlot failed)
    {
        if (!ReferenceEquals(ad, failed)) return;
        ad = null;
        failed.Dispose();
        _requested = false;
    }

    /// <summary>Forgets the class-wide ad and request (a new run of the hub).</summary>
    internal static void Forget()
    {
        ad = null;
        _requested = false;
        _waitingForScreen = false;
    }
}
