using AdNetwork;
using Engine;

namespace Game.AdHost;

/// <summary>
/// The ad network's frequency caps, from the settings: an app-open ad only after the window was away long
/// enough, and no full-screen ad the game puts up soon after the last one closed. A refused show is
/// logged, and the caller asks the network for nothing. Zero turns a cap off.
/// </summary>
public sealed class FrequencyCaps
{
    public const string AwayKey = "ads.appOpenAwaySeconds", BetweenKey = "ads.minSecondsBetween";

    private readonly TimeProvider _clock;
    private readonly FullScreenWatch _watch;
    private long _awaySince = -1;

    public FrequencyCaps(double appOpenAwaySeconds, double minSecondsBetween, TimeProvider clock, FullScreenWatch watch)
    {
        AppOpenAwaySeconds = Math.Max(0, appOpenAwaySeconds);
        MinSecondsBetween = Math.Max(0, minSecondsBetween);
        _clock = clock;
        _watch = watch;
    }

    public double AppOpenAwaySeconds { get; }
    public double MinSecondsBetween { get; }

    /// <summary>The window went away (focus lost).</summary>
    public void WentAway() => _awaySince = _clock.GetTimestamp();

    /// <summary>The window is back: whether it was away long enough for an app-open ad (unknown counts as long enough).</summary>
    public bool AwayLongEnough()
    {
        if (AppOpenAwaySeconds <= 0 || _awaySince < 0) return true;
        var away = _clock.GetElapsedTime(_awaySince).TotalSeconds;
        _awaySince = -1;
        if (away >= AppOpenAwaySeconds) return true;
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "App open ad not shown: the window was away {0:0.#} s (at least {1:0.#})", away, AppOpenAwaySeconds));
        return false;
    }

    /// <summary>Whether a full-screen ad of this format may go up now; a refusal is logged.</summary>
    public bool Allows(AdFormat format)
    {
        if (MinSecondsBetween <= 0 || _watch.SecondsSinceLastClose is not { } since || since >= MinSecondsBetween) return true;
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} not shown: the last full-screen ad closed {1:0.#} s ago (at least {2:0.#})", AdEventLog.Name(format), since, MinSecondsBetween));
        return false;
    }

    private static void Log(string line) => Runtime.Current.Log.Write(line);
}
