using AdNetwork;
using Engine;

namespace Game.AdHost;

/// <summary>
/// The reward of one show of a rewarded ad: the caller's action, captured when the show starts, paid at
/// most once and only on the network's earned-reward event (before or after the close alike). A caller
/// that is gone by then (its component destroyed) is not paid. When the show ends without a reward
/// (closed early, failed, nothing to show), the caller hears it once, so a waiting screen can move on.
/// </summary>
public sealed class RewardShow
{
    private readonly AdFormat _format;
    private readonly Action? _onReward;
    private readonly Action? _onNoReward;
    private readonly Action? _onUnavailable;
    private bool _paid;
    private bool _over;

    public RewardShow(AdFormat format, Action? onReward, Action? onNoReward, Action? onUnavailable = null)
    {
        _format = format;
        _onReward = onReward;
        _onNoReward = onNoReward;
        _onUnavailable = onUnavailable;
    }

    public bool Paid => _paid;

    /// <summary>The network reported the earned reward.</summary>
    public void Earned()
    {
        AdEventLog.Write(_format, AdEventLog.Event.reward);
        if (_paid) return;
        _paid = true;
        Run(_onReward);
    }

    /// <summary>The ad closed; <paramref name="rewardStillComing"/> when the network said it was earned but has not reported it yet.</summary>
    public void Closed(bool rewardStillComing)
    {
        if (!rewardStillComing) NoReward();
    }

    /// <summary>The show ended, or never started, without a reward.</summary>
    public void NoReward()
    {
        if (_paid || _over) return;
        _over = true;
        Run(_onNoReward);
    }

    /// <summary>No video could be had for this show (no fill, a failed or too slow load); a caller that does not tell the two apart hears no reward.</summary>
    public void Unavailable()
    {
        if (_paid || _over) return;
        _over = true;
        Run(_onUnavailable ?? _onNoReward);
    }

    private static void Run(Action? action)
    {
        if (action == null || action.Target is Component { IsAlive: false }) return;
        action();
    }
}
