using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The rewarded interstitial: the rewarded video's cycle for its own unit, with a Show that takes no
/// reward action (the last request's action is paid). Nothing in the game places it yet, so it loads
/// nothing unless asked.
/// </summary>
public sealed class m_RewardedInterstitial : RewardedAdCycle<RewardedInterstitialSlot>
{
    public m_RewardedInterstitial(string adUnit) : base(adUnit, AdFormat.RewardedInterstitial) { }

    public void Show(Action? onNoReward = null) => ShowWithStoredReward(onNoReward);

    protected override void Load(string unitId, Action<RewardedInterstitialSlot?, LoadError?> completion) =>
        RewardedInterstitialSlot.Load(unitId, AdQuery.Plain, completion);

    protected override void Present(RewardedInterstitialSlot slot, Action<Reward> rewardEarned) => slot.Show(rewardEarned);
}
