namespace AdNetwork;

/// <summary>
/// What an app asks for with each load. The plain query carries nothing; keywords and extras are
/// passed through to demand partners (the simulated network only checks that they are well formed).
/// </summary>
public sealed class AdQuery
{
    public static readonly AdQuery Plain = new();

    public IReadOnlyList<string> Keywords { get; init; } = [];
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}

public enum LoadErrorCode
{
    /// <summary>The network had no ad for this request.</summary>
    NoFill,
    /// <summary>The request did not reach the network or its answer was lost.</summary>
    Network,
    /// <summary>The request was malformed: an empty unit id, a blank keyword, or the network not started.</summary>
    InvalidRequest,
}

/// <summary>Why a load produced no ad.</summary>
public sealed record LoadError(LoadErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

public enum ShowErrorCode
{
    /// <summary>This ad was shown (or failed to show) before; load another one.</summary>
    AlreadyUsed,
    /// <summary>Another full-screen ad is on screen.</summary>
    AnotherAdShowing,
    /// <summary>The ad could not be presented.</summary>
    PresentationFailed,
}

/// <summary>Why a full-screen ad was not shown.</summary>
public sealed record ShowError(ShowErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
