using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The game's one banner at the top of the screen. A new request replaces the banner view (the old one
/// is released), and every view carries the loaded handler, so Show and Hide always act on the banner
/// the player sees. A load shows the banner unless the last call was Hide. A failed load is tried again
/// after a growing wait, but not while the banner is hidden: showing it again tries at once.
/// </summary>
public sealed class m_Banner
{
    public BannerSlot ad;
    public Action? onLoad;
    private readonly string adUnitId;
    private readonly BannerSize size;
    private readonly BannerPosition position;
    private readonly RetrySchedule _retries = new();
    private bool _hidden;
    private bool _retryWhenShown;
    private ITimer? _retryTimer;

    public m_Banner(string adUnit, BannerSize s, BannerPosition p)
    {
        adUnitId = adUnit;
        size = s;
        position = p;
        ad = NewView();
        ad.Load(AdQuery.Plain);
    }

    /// <summary>True after Hide until the next Show.</summary>
    public bool HiddenByCaller => _hidden;

    /// <summary>A failed load is waiting to be tried again (on its timer, or when the banner is shown).</summary>
    public bool RetryPending => _retryTimer != null || _retryWhenShown;

    public void Show()
    {
        _hidden = false;
        ad.Show();
        if (!_retryWhenShown) return;
        _retryWhenShown = false;
        Retry(ad);
    }

    public void Hide()
    {
        _hidden = true;
        ad.Hide();
    }

    public void Request(Action? onLoadAction)
    {
        if (onLoadAction != null) onLoad = onLoadAction;
        var old = ad;
        ad = NewView();
        old.Dispose();
        StopRetrying();
        ad.Load(AdQuery.Plain);
    }

    private BannerSlot NewView()
    {
        var view = new BannerSlot(adUnitId, size, position);
        if (_hidden) view.Hide();
        AdEventLog.Watch(view);
        var main = AdDelivery.Current;
        view.Loaded += main.Handler(() => OnLoaded(view));
        view.LoadFailed += main.Handler<LoadError>(_ => OnLoadFailed(view));
        return view;
    }

    private void OnLoaded(BannerSlot view)
    {
        // A load of a view that was replaced meanwhile is not this banner's any more.
        if (!ReferenceEquals(view, ad)) return;
        _retries.Reset();
        onLoad?.Invoke();
        if (!_hidden) Show();
    }

    private void OnLoadFailed(BannerSlot view)
    {
        if (!ReferenceEquals(view, ad) || _retryTimer != null) return;
        if (_hidden)
        {
            _retryWhenShown = true;
            return;
        }
        var clock = (TimeProvider?)AdHosting.Current?.Clock ?? TimeProvider.System;
        var fire = AdDelivery.Current.Handler(() => Retry(view));
        _retryTimer = clock.CreateTimer(_ => fire(null, EventArgs.Empty), null, _retries.NextDelay(), Timeout.InfiniteTimeSpan);
    }

    private void Retry(BannerSlot view)
    {
        _retryTimer?.Dispose();
        _retryTimer = null;
        if (!ReferenceEquals(view, ad) || view.IsDisposed) return;
        if (_hidden)
        {
            _retryWhenShown = true;
            return;
        }
        view.Load(AdQuery.Plain);
    }

    private void StopRetrying()
    {
        _retryTimer?.Dispose();
        _retryTimer = null;
        _retryWhenShown = false;
        _retries.Reset();
    }
}
