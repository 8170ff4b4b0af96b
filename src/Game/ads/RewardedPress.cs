using AdNetwork;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// A press of a rewarded-video button, wherever it is: the video is shown when it can be (at once, once it
/// has loaded, or once the ad network has started), or the caller hears that none is available now.
/// </summary>
public static class RewardedPress
{
    public static void Show(Action? onReward, Action? onNoReward, Action? onUnavailable)
    {
        if (Monetise.rewardedVideo is { } video)
        {
            video.Show(onReward, onNoReward, onUnavailable);
            return;
        }
        var none = new RewardShow(AdFormat.Rewarded, null, onNoReward, onUnavailable);
        // Started without a rewarded unit, or never to start: nothing will come.
        if (Monetise.Ready || !Monetise.initialized)
        {
            none.Unavailable();
            return;
        }
        var wait = new PressWait(none.Unavailable);
        Monetise.WhenReady(() =>
        {
            if (!wait.TryEnd()) return;
            if (Monetise.rewardedVideo is { } started) started.Show(onReward, onNoReward, onUnavailable);
            else none.Unavailable();
        });
    }

    /// <summary>True when a press now shows a video at once, with nothing to wait for.</summary>
    public static bool ReadyNow => Monetise.rewardedVideo is { ReadyToShow: true };
}
