namespace AdNetwork;

/// <summary>
/// How the simulated network behaves. Rates are probabilities from 0 to 1, drawn in request order
/// from a generator seeded with <see cref="Seed"/>, so the same requests get the same outcomes.
/// </summary>
public sealed record NetworkProfile
{
    /// <summary>How long a start or a load takes.</summary>
    public TimeSpan Latency { get; init; } = TimeSpan.FromMilliseconds(600);
    /// <summary>Share of well-formed requests that get an ad.</summary>
    public double FillRate { get; init; } = 1;
    /// <summary>Share of requests lost to a network error (before fill is decided).</summary>
    public double LoadErrorRate { get; init; }
    /// <summary>Share of shows that fail to present.</summary>
    public double ShowErrorRate { get; init; }
    /// <summary>Share of shown ads that the user closes before the end (no reward).</summary>
    public double CloseEarlyRate { get; init; }
    /// <summary>Share of rewards reported after the close instead of before it.</summary>
    public double RewardAfterCloseRate { get; init; }
    /// <summary>Length of a full-screen ad's video.</summary>
    public TimeSpan VideoLength { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>When interstitials and app-open ads may be closed (rewarded ones: at the video's end).</summary>
    public TimeSpan CloseAfter { get; init; } = TimeSpan.FromSeconds(3);
    public int Seed { get; init; }
    public Reward Reward { get; init; } = new("coins", 10);
    public string Currency { get; init; } = "USD";
}

public enum LoadOutcome
{
    Fill,
    NoFill,
    NetworkError,
    InvalidRequest,
}

/// <summary>A scripted load: its outcome and, when given, its own latency.</summary>
public readonly record struct LoadPlan(LoadOutcome Outcome, TimeSpan? Latency = null);

public enum ShowOutcome
{
    /// <summary>The user watches to the end, then closes the ad (through <see cref="Presentation.Close"/>).</summary>
    WatchToEnd,
    /// <summary>The user closes the ad before the end, at <see cref="ShowPlan.CloseAt"/> (half-way by default).</summary>
    CloseEarly,
    FailToShow,
}

/// <summary>A scripted show: what the user does and whether the reward comes after the close.</summary>
public readonly record struct ShowPlan(ShowOutcome Outcome, bool RewardAfterClose = false, TimeSpan? CloseAt = null);
