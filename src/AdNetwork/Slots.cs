namespace AdNetwork;

/// <summary>A full-screen ad between moments of an app; it may be closed after a few seconds.</summary>
public sealed class InterstitialSlot : FullScreenAd
{
    private InterstitialSlot(SimulatedNetwork n, string unitId, Creative c) : base(n, AdFormat.Interstitial, unitId, c) { }

    /// <summary>Loads an ad; the completion gets the ad or the error, on the kit's thread.</summary>
    public static void Load(string unitId, AdQuery query, Action<InterstitialSlot?, LoadError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var n = AdKit.Network;
        n.Answer(AdFormat.Interstitial, unitId ?? "", query ?? AdQuery.Plain, c => new InterstitialSlot(n, unitId ?? "", c), completion);
    }

    public void Show() => Present(null);
}

/// <summary>A video the user chooses to watch for a reward; closable once it has played to the end.</summary>
public sealed class RewardedSlot : FullScreenAd
{
    private RewardedSlot(SimulatedNetwork n, string unitId, Creative c) : base(n, AdFormat.Rewarded, unitId, c) { }

    public static void Load(string unitId, AdQuery query, Action<RewardedSlot?, LoadError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var n = AdKit.Network;
        n.Answer(AdFormat.Rewarded, unitId ?? "", query ?? AdQuery.Plain, c => new RewardedSlot(n, unitId ?? "", c), completion);
    }

    /// <summary>Shows the ad; <paramref name="rewardEarned"/> runs when the user has earned the reward.</summary>
    public void Show(Action<Reward> rewardEarned) => Present(rewardEarned);
}

/// <summary>A rewarded ad shown at a natural break without the user asking for it.</summary>
public sealed class RewardedInterstitialSlot : FullScreenAd
{
    private RewardedInterstitialSlot(SimulatedNetwork n, string unitId, Creative c) : base(n, AdFormat.RewardedInterstitial, unitId, c) { }

    public static void Load(string unitId, AdQuery query, Action<RewardedInterstitialSlot?, LoadError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var n = AdKit.Network;
        n.Answer(AdFormat.RewardedInterstitial, unitId ?? "", query ?? AdQuery.Plain, c => new RewardedInterstitialSlot(n, unitId ?? "", c), completion);
    }

    public void Show(Action<Reward> rewardEarned) => Present(rewardEarned);
}

/// <summary>A full-screen ad shown when the user comes back to the app.</summary>
public sealed class AppOpenSlot : FullScreenAd
{
    private AppOpenSlot(SimulatedNetwork n, string unitId, ScreenOrientation o, Creative c) : base(n, AdFormat.AppOpen, unitId, c) =>
        Orientation = o;

    public ScreenOrientation Orientation { get; }

    public static void Load(string unitId, ScreenOrientation orientation, AdQuery query, Action<AppOpenSlot?, LoadError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var n = AdKit.Network;
        n.Answer(AdFormat.AppOpen, unitId ?? "", query ?? AdQuery.Plain, c => new AppOpenSlot(n, unitId ?? "", orientation, c), completion);
    }

    public void Show() => Present(null);
}
