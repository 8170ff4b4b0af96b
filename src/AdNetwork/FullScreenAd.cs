namespace AdNetwork;

/// <summary>
/// A loaded full-screen ad. It can be shown once: it is then presented (opened, impression, paid), plays
/// its video, may be closed from a point on, and is closed by the user; or it fails to show.
/// </summary>
public abstract class FullScreenAd : IDisposable
{
    private readonly SimulatedNetwork _network;
    private volatile bool _used;
    private volatile bool _disposed;

    private protected FullScreenAd(SimulatedNetwork network, AdFormat format, string unitId, Creative creative)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
        Creative = creative;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public Creative Creative { get; }

    private volatile bool _rewardEarned;

    /// <summary>
    /// The user has earned the reward of this ad's show (a rewarded ad watched to its end). It is set before
    /// the closed event, so a handler of that event knows whether a reward is still to be reported.
    /// </summary>
    public bool RewardEarned => _rewardEarned;

    /// <summary>Loaded and not yet shown, failed or disposed.</summary>
    public bool CanShow => !_used && !_disposed;

    public event EventHandler? Opened;
    public event EventHandler? Closed;
    public event EventHandler<ShowError>? ShowFailed;
    public event EventHandler? Impression;
    public event EventHandler? Clicked;
    public event EventHandler<Revenue>? Paid;

    private protected bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    private protected void Present(Action<Reward>? onReward)
    {
        if (_used || _disposed)
        {
            _network.Thread.Post(() => Fail(ShowErrorCode.AlreadyUsed, "This ad was already shown; load another one."));
            return;
        }
        _used = true;
        _network.Thread.Post(() => Begin(onReward));
    }

    private void Begin(Action<Reward>? onReward)
    {
        var plan = _network.DrawShow(Format);
        if (plan.Outcome == ShowOutcome.FailToShow)
        {
            Fail(ShowErrorCode.PresentationFailed, "The ad could not be presented.");
            return;
        }
        var profile = _network.Profile;
        var closableAt = IsRewarded ? profile.VideoLength : Min(profile.CloseAfter, profile.VideoLength);
        var p = new Presentation(this, _network.Screen.Clock, profile.VideoLength, closableAt, IsRewarded ? profile.Reward : null);
        if (!_network.Screen.TryPresent(p))
        {
            Fail(ShowErrorCode.AnotherAdShowing, "Another full-screen ad is on screen.");
            return;
        }
        Raise(Opened);
        Raise(Impression);
        if (!_disposed) Paid?.Invoke(this, _network.DrawRevenue());
        var rewardAfterClose = plan.RewardAfterClose;
        _network.Thread.After(closableAt, () =>
        {
            if (p.IsOver) return;
            if (IsRewarded) p.RewardEarned = _rewardEarned = true;
            p.CanClose = true;
            if (IsRewarded && !rewardAfterClose) Pay(onReward, p.Reward!);
        });
        p.OnUserClose = () => Finish(p, early: false, rewardAfterClose ? onReward : null);
        if (plan.Outcome == ShowOutcome.CloseEarly)
        {
            var at = plan.CloseAt ?? profile.VideoLength / 2;
            if (at >= closableAt) at = closableAt - TimeSpan.FromMilliseconds(1);
            _network.Thread.After(at, () =>
            {
                if (!p.CanClose) Finish(p, early: true, null);
            });
        }
    }

    private void Finish(Presentation p, bool early, Action<Reward>? rewardAfterClose)
    {
        if (p.IsOver) return;
        p.IsOver = true;
        p.ClosedEarly = early;
        _network.Screen.Clear(p);
        Raise(Closed);
        if (rewardAfterClose != null && p.Reward != null) Pay(rewardAfterClose, p.Reward);
    }

    private void Pay(Action<Reward>? onReward, Reward reward)
    {
        if (_disposed || onReward == null) return;
        onReward(reward);
    }

    private void Fail(ShowErrorCode code, string message)
    {
        if (!_disposed) ShowFailed?.Invoke(this, new ShowError(code, message));
    }

    private void Raise(EventHandler? handler)
    {
        if (!_disposed) handler?.Invoke(this, EventArgs.Empty);
    }

    internal void RaiseClicked() => Raise(Clicked);

    internal NetworkThread Thread => _network.Thread;

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Lets the ad go: it raises nothing more and cannot be shown.</summary>
    public void Dispose()
    {
        _disposed = true;
        _used = true;
        Opened = null;
        Closed = null;
        ShowFailed = null;
        Impression = null;
        Clicked = null;
        Paid = null;
    }
}

/// <summary>
/// A full-screen ad on screen, for the app to draw: how far its video is, whether it may be closed and
/// whether the reward is earned. <see cref="Close"/> and <see cref="Click"/> report what the user does.
/// </summary>
public sealed class Presentation
{
    private readonly TimeProvider _clock;
    private readonly long _startedAt;
    private volatile bool _canClose;
    private volatile bool _rewardEarned;
    private volatile bool _over;

    internal Presentation(FullScreenAd ad, TimeProvider clock, TimeSpan length, TimeSpan closableAt, Reward? reward)
    {
        Ad = ad;
        _clock = clock;
        _startedAt = clock.GetTimestamp();
        Length = length;
        ClosableAt = closableAt;
        Reward = reward;
    }

    public FullScreenAd Ad { get; }
    public AdFormat Format => Ad.Format;
    public Creative Creative => Ad.Creative;
    /// <summary>Length of the video.</summary>
    public TimeSpan Length { get; }
    /// <summary>When the ad may be closed, from its start.</summary>
    public TimeSpan ClosableAt { get; }
    /// <summary>The reward of a rewarded ad, null for the others.</summary>
    public Reward? Reward { get; }
    public TimeSpan Elapsed => _clock.GetElapsedTime(_startedAt);

    public bool CanClose
    {
        get => _canClose;
        internal set => _canClose = value;
    }

    public bool RewardEarned
    {
        get => _rewardEarned;
        internal set => _rewardEarned = value;
    }

    public bool IsOver
    {
        get => _over;
        internal set => _over = value;
    }

    public bool ClosedEarly { get; internal set; }

    internal Action? OnUserClose;

    /// <summary>The user pressed close. Before the ad may be closed this does nothing and returns false.</summary>
    public bool Close()
    {
        if (!_canClose || _over) return false;
        var close = OnUserClose;
        if (close != null) Ad.Thread.Post(close);
        return true;
    }

    /// <summary>The user tapped the ad.</summary>
    public void Click()
    {
        if (!_over) Ad.Thread.Post(Ad.RaiseClicked);
    }
}
