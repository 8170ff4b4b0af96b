using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The game's rewarded video: at most one load outstanding, the next one loaded as soon as the shown one
/// closes, shown the moment it loads when asked, and a caller's reward action run when the network
/// reports the earned reward. The reward action is taken when a show starts and belongs to that show: it
/// is paid once, whether the reward comes before or after the close, and not at all for a caller that is
/// gone. A caller can hear that a show ended without a reward.
/// </summary>
public sealed class m_RewardedVideo
{
    public RewardedSlot? ad;
    public Action? onLoad;
    public Action? onReward;
    private bool _requested;
    private readonly string adUnitId;
    private Action? _showAction;

    public m_RewardedVideo(string adUnit) => adUnitId = adUnit;

    public bool Requested => _requested;
    private bool IsLoaded => ad is { CanShow: true };

    public void Request(Action? onLoadAction, Action? onRewardAction)
    {
        if (_requested) return;
        onLoad = onLoadAction;
        onReward = onRewardAction;
        _requested = true;
        RewardedSlot.Load(adUnitId, AdQuery.Plain, AdDelivery.Current.Completion<RewardedSlot>(OnLoaded));
    }

    public void Request(bool showOnLoad, Action? onRewardAction)
    {
        if (_requested) return;
        if (showOnLoad) Request(_showAction ??= ShowLoaded, null);
        else Request(null, onRewardAction);
    }

    /// <summary>
    /// Shows the loaded video with the reward action (none keeps the stored one), or a fresh one when
    /// nothing was requested. <paramref name="onNoReward"/> runs when this call ends without a reward.
    /// </summary>
    public void Show(Action? onRewardAction, Action? onNoReward = null)
    {
        if (onRewardAction != null) onReward = onRewardAction;
        if (!_requested)
        {
            ForceAdLoadAndShow(onNoReward);
            return;
        }
        if (IsLoaded) ShowAd(ad!, new RewardShow(AdFormat.Rewarded, onReward, onNoReward));
        else new RewardShow(AdFormat.Rewarded, null, onNoReward).NoReward();
    }

    private void ShowLoaded()
    {
        if (IsLoaded) ShowAd(ad!, new RewardShow(AdFormat.Rewarded, onReward, null));
    }

    // The shown ad is let go once nothing more can come from it: closed, and its reward paid if earned
    // (a reward reported after the close still reaches this show).
    private static void ShowAd(RewardedSlot slot, RewardShow show)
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

    private void OnLoaded(RewardedSlot? loaded, LoadError? error)
    {
        AdEventLog.Load(AdFormat.Rewarded, loaded != null);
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

    private void OnClosed(RewardedSlot closed)
    {
        if (ReferenceEquals(ad, closed)) ad = null;
        _requested = false;
        Request(null, null);
    }

    private void OnShowFailed(RewardedSlot failed)
    {
        if (!ReferenceEquals(ad, failed)) return;
        ad = null;
        failed.Dispose();
        _requested = false;
    }

    // A fresh ad, not kept in the wrapper: shown when it loads, its reward paid to this show, let go when it closes.
    private void ForceAdLoadAndShow(Action? onNoReward)
    {
        var show = new RewardShow(AdFormat.Rewarded, onReward, onNoReward);
        var main = AdDelivery.Current;
        RewardedSlot.Load(adUnitId, AdQuery.Plain, main.Completion<RewardedSlot>((fresh, _) =>
        {
            AdEventLog.Load(AdFormat.Rewarded, fresh != null);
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
