using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The game's one banner at the top of the screen. A new request replaces the banner view (the old one
/// is released), and every view carries the loaded handler, so Show and Hide always act on the banner
/// the player sees. A load shows the banner unless the last call was Hide.
/// </summary>
public sealed class m_Banner
{
    public BannerSlot ad;
    public Action? onLoad;
    private readonly string adUnitId;
    private readonly BannerSize size;
    private readonly BannerPosition position;
    private bool _hidden;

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

    public void Show()
    {
        _hidden = false;
        ad.Show();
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
        ad.Load(AdQuery.Plain);
    }

    private BannerSlot NewView()
    {
        var view = new BannerSlot(adUnitId, size, position);
        if (_hidden) view.Hide();
        AdEventLog.Watch(view);
        view.Loaded += AdDelivery.Current.Handler(() => OnLoaded(view));
        return view;
    }

    private void OnLoaded(BannerSlot view)
    {
        // A load of a view that was replaced meanwhile is not this banner's any more.
        if (!ReferenceEquals(view, ad)) return;
        onLoad?.Invoke();
        if (!_hidden) Show();
    }
}
