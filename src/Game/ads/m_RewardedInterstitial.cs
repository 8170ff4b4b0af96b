using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The rewarded interstitial: the rewarded video's cycle for its own unit, with a Show that takes no
/// reward action (the last request's action is paid). Nothing in the game places it yet, so it loads
/// nothing unless asked.
/// </summary>
public sealed class m_RewardedInterstitial
{
    public RewardedInterstitialSlot? ad;
    public Action? onLoad;
    public Action? onReward;
    private bool _requested;
    private readonly string adUnitId;
    private Action? _showAction;

    public m_RewardedInterstitial(string adUnit) => adUnitId = adUnit;

    public bool Requested => _requested;
    private bool IsLoaded => ad is { CanShow: true };

    public void Request(Action? onLoadAction, Action? onRewardAction)
    {
        if (_requested) return;
        onLoad = onLoadAction;
        onReward = onRewardAction;
        _requested = true;
        RewardedInterstitialSlot.Load(adUnitId, AdQuery.Plain, AdDelivery.Current.Completion<RewardedInterstitialSlot>(OnLoaded));
    }

    public void Request(bool showOnLoad, Action? onRewardAction)
    {
        if (_requested) return;
        if (showOnLoad) Request(_showAction ??= ShowLoaded, null);
        else Request(null, onRewardAction);
    }

    public void Show(Action? onNoReward = null)
    {
        if (!_requested) ForceAdLoadAndShow(onNoReward);
        else if (IsLoaded) ShowAd(ad!, new RewardShow(AdFormat.RewardedInterstitial, onReward, onNoReward));
        else new RewardShow(AdFormat.RewardedInterstitial, null, onNoReward).NoReward();
    }

    private void ShowLoaded()
    {
        if (IsLoaded) ShowAd(ad!, new RewardShow(AdFormat.RewardedInterstitial, onReward, null));
    }

    // The shown ad is let go once nothing more can come from it: closed, and its reward paid if earned
    // (a reward reported after the close still reaches this show).
    private static void ShowAd(RewardedInterstitialSlot slot, RewardShow show)
    {
        var main = AdDelivery.Current;
        var closed = false;
        slot.Closed += main.Handler(() =>
        {
            closed = true;
            show.Closed(slot.RewardEarned);
            if (!slot.RewardEarned || show.Paid) slot.Dispose();
        });
        slot.ShowFailed += main.Handler<ShowError>(_ =>
        {
            show.NoReward();
            slot.Dispose();
        });
        slot.Show(main.Callback<Reward>(_ =>
        {
            show.Earned();
            if (closed) slot.Dispose();
        }));
    }

    private void OnLoaded(RewardedInterstitialSlot? loaded, LoadError? error)
    {
        AdEventLog.Load(AdFormat.RewardedInterstitial, loaded != null);
        if (loaded == null)
        {
            _requested = false;
            return;
        }
        AdEventLog.Watch(loaded);
        var main = AdDelivery.Current;
        loaded.Closed += main.Handler(() => OnClosed(loaded));
        loaded.ShowFailed += main.Handler<ShowError>(_ => OnShowFailed(loaded));
        ad = loaded;
        onLoad?.Invoke();
    }

    private void OnClosed(RewardedInterstitialSlot closed)
    {
        if (ReferenceEquals(ad, closed)) ad = null;
        _requested = false;
        Request(null, null);
    }

    private void OnShowFailed(RewardedInterstitialSlot failed)
    {
        if (!ReferenceEquals(ad, failed)) return;
        ad = null;
        failed.Dispose();
        _requested = false;
    }

    private void ForceAdLoadAndShow(Action? onNoReward)
    {
        var show = new RewardShow(AdFormat.RewardedInterstitial, onReward, onNoReward);
        var main = AdDelivery.Current;
        RewardedInterstitialSlot.Load(adUnitId, AdQuery.Plain, main.Completion<RewardedInterstitialSlot>((fresh, _) =>
        {
            AdEventLog.Load(AdFormat.RewardedInterstitial, fresh != null);
            if (fresh == null)
            {
                show.NoReward();
                return;
            }
            AdEventLog.Watch(fresh);
            ShowAd(fresh, show);
        }));
    }
}
