using AdNetwork;

namespace Game.AdHost;

/// <summary>
/// The load-and-show cycle both rewarded wrappers share: at most one load outstanding, the next one loaded
/// as soon as the shown one closes, shown the moment it loads when asked, and a caller's reward action run
/// when the network reports the earned reward. The reward action is taken when a show starts and belongs to
/// that show: it is paid once, whether the reward comes before or after the close, and not at all for a
/// caller that is gone. A caller can hear that a show ended without a reward. A show asked for while the ad
/// still loads waits for it (up to <see cref="PressWait.Limit"/>): a press is never lost.
/// </summary>
public abstract class RewardedAdCycle<TSlot> where TSlot : FullScreenAd
{
    public TSlot? ad;
    public Action? onLoad;
    public Action? onReward;
    private bool _requested;
    private readonly string adUnitId;
    private readonly AdFormat _format;
    private Action? _showAction;
    // A show asked for while the ad was still loading, and its wait.
    private RewardShow? _waitingShow;
    private PressWait? _wait;

    protected RewardedAdCycle(string adUnit, AdFormat format)
    {
        adUnitId = adUnit;
        _format = format;
    }

    public bool Requested => _requested;
    private bool IsLoaded => ad is { CanShow: true };

    /// <summary>True when a show asked for now would start at once, with no load to wait for.</summary>
    public bool ReadyToShow => _requested && IsLoaded;

    /// <summary>The network's static load call for this kind of ad.</summary>
    protected abstract void Load(string unitId, Action<TSlot?, LoadError?> completion);

    /// <summary>The network's show call, with its earned-reward callback.</summary>
    protected abstract void Present(TSlot slot, Action<Reward> rewardEarned);

    public void Request(Action? onLoadAction, Action? onRewardAction)
    {
        if (_requested) return;
        onLoad = onLoadAction;
        onReward = onRewardAction;
        _requested = true;
        Load(adUnitId, AdDelivery.Current.Completion<TSlot>(OnLoaded));
    }

    public void Request(bool showOnLoad, Action? onRewardAction)
    {
        if (_requested) return;
        if (showOnLoad) Request(_showAction ??= ShowLoaded, null);
        else Request(null, onRewardAction);
    }

    /// <summary>
    /// Shows the loaded ad with the stored reward action, or a fresh one when nothing was requested.
    /// <paramref name="onNoReward"/> runs when this show ends without a reward.
    /// </summary>
    /// <param name="onUnavailable">runs instead of <paramref name="onNoReward"/> when no video could be had.</param>
    protected void ShowWithStoredReward(Action? onNoReward, Action? onUnavailable = null)
    {
        if (!_requested) ForceAdLoadAndShow(onNoReward, onUnavailable);
        else if (IsLoaded) ShowAd(ad!, new RewardShow(_format, onReward, onNoReward, onUnavailable));
        else WaitForLoad(new RewardShow(_format, onReward, onNoReward, onUnavailable));
    }

    // The ad on its way is shown to this press when it loads. A later press takes the wait over; the earlier
    // one hears that it got no reward.
    private void WaitForLoad(RewardShow show)
    {
        TakeWaitingShow()?.NoReward();
        _waitingShow = show;
        _wait = new PressWait(() => TakeWaitingShow(ended: true)?.Unavailable());
    }

    private RewardShow? TakeWaitingShow(bool ended = false)
    {
        if (_wait == null || !(ended || _wait.TryEnd())) return null;
        var show = _waitingShow;
        _wait = null;
        _waitingShow = null;
        return show;
    }

    private void ShowLoaded()
    {
        if (IsLoaded) ShowAd(ad!, new RewardShow(_format, onReward, null));
    }

    // The shown ad is let go once nothing more can come from it: closed, and its reward paid if earned
    // (a reward reported after the close still reaches this show).
    private void ShowAd(TSlot slot, RewardShow show)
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
        Present(slot, main.Callback<Reward>(_ =>
        {
            show.Earned();
            if (closed) slot.Dispose();
        }));
    }

    private void OnLoaded(TSlot? loaded, LoadError? error)
    {
        AdEventLog.Load(_format, loaded != null);
        if (loaded == null)
        {
            _requested = false;
            TakeWaitingShow()?.Unavailable();
            return;
        }
        AdEventLog.Watch(loaded);
        var main = AdDelivery.Current;
        loaded.Closed += main.Handler(() => OnClosed(loaded));
        loaded.ShowFailed += main.Handler<ShowError>(_ => OnShowFailed(loaded));
        ad = loaded;
        if (TakeWaitingShow() is { } waiting) ShowAd(loaded, waiting);
        else onLoad?.Invoke();
    }

    private void OnClosed(TSlot closed)
    {
        if (ReferenceEquals(ad, closed)) ad = null;
        _requested = false;
        Request(null, null);
    }

    private void OnShowFailed(TSlot failed)
    {
        if (!ReferenceEquals(ad, failed)) return;
        ad = null;
        failed.Dispose();
        _requested = false;
    }

    // A fresh ad, not kept in the wrapper: shown when it loads, its reward paid to this show, let go when it closes.
    // A load that comes after the press gave up waiting is let go unseen.
    private void ForceAdLoadAndShow(Action? onNoReward, Action? onUnavailable)
    {
        var show = new RewardShow(_format, onReward, onNoReward, onUnavailable);
        var wait = new PressWait(show.Unavailable);
        var main = AdDelivery.Current;
        Load(adUnitId, main.Completion<TSlot>((fresh, _) =>
        {
            AdEventLog.Load(_format, fresh != null);
            var inTime = wait.TryEnd();
            if (fresh == null)
            {
                if (inTime) show.Unavailable();
                return;
            }
            if (!inTime)
            {
                fresh.Dispose();
                return;
            }
            AdEventLog.Watch(fresh);
            ShowAd(fresh, show);
        }));
    }
}
