using AdNetwork;
using Engine;
using Game.AdHost;

namespace Game.Ads;

/// <summary>
/// The ad hub: starts the ad network once per process and, when it reports that it started, builds one
/// wrapper for each format whose unit code is configured. Every ad caller reaches the ads through these
/// fields and does nothing while the one it needs is none.
/// </summary>
public static class Monetise
{
    public static bool initialized;
    public static AdsCodes? codes;
    public static m_Interstitial? intersticial;
    public static m_RewardedVideo? rewardedVideo;
    public static m_RewardedInterstitial? rewardedInterstitial;
    public static m_AppOpen? appOpen;
    public static m_Banner? topBanner;
    private static bool useAppOpen;
    private static readonly List<Action> whenReady = new();

    /// <summary>True once the network's completion has built the wrappers and run the start-up action.</summary>
    public static bool Ready { get; private set; }

    public static void Initialize(AdsCodes? c, Action? onInitialize)
    {
        if (initialized) return;
        if (c == null)
        {
            Runtime.Current.Log.Write("Monetise: no ad codes asset, ads not started");
            return;
        }
        initialized = true;
        codes = c;
        useAppOpen = c.useAppOpenAD;
        Runtime.Current.Log.Write(c.Get().interstitial);
        AdKit.Start(AdDelivery.Current.Callback<StartStatus>(_ => OnStarted(onInitialize)));
    }

    private static void OnStarted(Action? onInitialize)
    {
        // A hub forgotten meanwhile (a new run in the same process) builds nothing from an old start.
        if (!initialized || codes == null) return;
        var set = codes.Get();
        if (Codes.Configured(set.interstitial)) intersticial = new m_Interstitial(set.interstitial);
        if (Codes.Configured(set.rewarded)) rewardedVideo = new m_RewardedVideo(set.rewarded);
        if (Codes.Configured(set.banner)) topBanner = new m_Banner(set.banner, BannerSize.Standard, BannerPosition.Top);
        if (useAppOpen && Codes.Configured(set.app_open)) appOpen = new m_AppOpen(set.app_open);
        if (Codes.Configured(set.rewarded_interstitial)) rewardedInterstitial = new m_RewardedInterstitial(set.rewarded_interstitial);
        Ready = true;
        onInitialize?.Invoke();
        var waiting = whenReady.ToArray();
        whenReady.Clear();
        foreach (var a in waiting) a();
    }

    /// <summary>Runs the action once the network has started and the wrappers are built (at once when they are).</summary>
    public static void WhenReady(Action action)
    {
        if (Ready) action();
        else whenReady.Add(action);
    }

    /// <summary>Back to not started: the engine that ran the hub has ended (tests start many in one process).</summary>
    internal static void Forget()
    {
        initialized = false;
        codes = null;
        intersticial = null;
        rewardedVideo = null;
        rewardedInterstitial = null;
        appOpen = null;
        topBanner = null;
        useAppOpen = false;
        Ready = false;
        whenReady.Clear();
        m_Interstitial.Forget();
    }
}
