using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>The game's rewarded video, on the shared rewarded cycle; a show can bring its own reward action.</summary>
public sealed class m_RewardedVideo : RewardedAdCycle<RewardedSlot>
{
    public m_RewardedVideo(string adUnit) : base(adUnit, AdFormat.Rewarded) { }

    /// <summary>
    /// Shows the loaded video with the reward action (none keeps the stored one), the one still loading as
    /// soon as it loads, or a fresh one when nothing was requested. <paramref name="onNoReward"/> runs when
    /// this call ends without a reward; <paramref name="onUnavailable"/>, when given, instead of it when no
    /// video could be had (no fill, a failed load, or none within <see cref="PressWait.Limit"/>).
    /// </summary>
    public void Show(Action? onRewardAction, Action? onNoReward = null, Action? onUnavailable = null)
    {
        if (onRewardAction != null) onReward = onRewardAction;
        ShowWithStoredReward(onNoReward, onUnavailable);
    }

    protected override void Load(string unitId, Action<RewardedSlot?, LoadError?> completion) =>
        RewardedSlot.Load(unitId, AdQuery.Plain, completion);

    protected override void Present(RewardedSlot slot, Action<Reward> rewardEarned) => slot.Show(rewardEarned);
}
