using AdNetwork;
using Engine;

namespace Game.AdHost;

/// <summary>
/// One log line "ad FORMAT EVENT" for every event the ad network raises, written on the main thread in
/// the order the game handles them. The lines are made once, so logging allocates no text.
/// </summary>
public static class AdEventLog
{
    public enum Event { loaded, failed_to_load, opened, impression, clicked, paid, closed, failed_to_show, reward }

    private static readonly string[,] Lines = Build();

    private static string[,] Build()
    {
        var formats = Enum.GetValues<AdFormat>();
        var events = Enum.GetValues<Event>();
        var lines = new string[formats.Length, events.Length];
        foreach (var f in formats)
            foreach (var e in events)
                lines[(int)f, (int)e] = $"ad {Name(f)} {e}";
        return lines;
    }

    public static string Name(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded_interstitial",
        _ => "app_open",
    };

    public static string Line(AdFormat f, Event e) => Lines[(int)f, (int)e];

    public static void Write(AdFormat f, Event e) => Runtime.Current.Log.Write(Lines[(int)f, (int)e]);

    /// <summary>Logs the outcome of a load, on the main thread (call it from a delivered completion).</summary>
    public static void Load(AdFormat f, bool loaded) => Write(f, loaded ? Event.loaded : Event.failed_to_load);

    /// <summary>Logs every event of a banner view.</summary>
    public static void Watch(BannerSlot b)
    {
        var d = AdDelivery.Current;
        b.Loaded += d.Handler(() => Write(AdFormat.Banner, Event.loaded));
        b.LoadFailed += d.Handler<LoadError>(_ => Write(AdFormat.Banner, Event.failed_to_load));
        b.Impression += d.Handler(() => Write(AdFormat.Banner, Event.impression));
        b.Clicked += d.Handler(() => Write(AdFormat.Banner, Event.clicked));
        b.Paid += d.Handler<Revenue>(_ => Write(AdFormat.Banner, Event.paid));
    }

    /// <summary>Logs every event of a loaded full-screen ad (its load was logged by <see cref="Load"/>).</summary>
    public static void Watch(FullScreenAd ad)
    {
        var d = AdDelivery.Current;
        var f = ad.Format;
        ad.Opened += d.Handler(() => Write(f, Event.opened));
        ad.Impression += d.Handler(() => Write(f, Event.impression));
        ad.Clicked += d.Handler(() => Write(f, Event.clicked));
        ad.Paid += d.Handler<Revenue>(_ => Write(f, Event.paid));
        ad.Closed += d.Handler(() => Write(f, Event.closed));
        ad.ShowFailed += d.Handler<ShowError>(_ => Write(f, Event.failed_to_show));
    }
}
