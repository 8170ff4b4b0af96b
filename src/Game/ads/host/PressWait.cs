using Engine;

namespace Game.AdHost;

/// <summary>
/// A press of a video button that waits for its video: it ends once, either because what it waited for came
/// (<see cref="TryEnd"/>) or because it waited too long, on the ad network's clock. A slow network never
/// leaves the player looking at a spinner for good.
/// </summary>
public sealed class PressWait
{
    /// <summary>How long a press waits for a video before the player is told none is available now.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly ITimer? _timer;
    private bool _over;

    public PressWait(Action onTooLong)
    {
        // The network's own clock fires on the main thread as the frames move it.
        _timer = Runtime.Current.GetService<FrameClock>()?.CreateTimer(_ =>
        {
            if (TryEnd()) onTooLong();
        }, null, Limit, Timeout.InfiniteTimeSpan);
    }

    public bool Waiting => !_over;

    /// <summary>Ends the wait; false when it had already ended (too late, or taken before).</summary>
    public bool TryEnd()
    {
        if (_over) return false;
        _over = true;
        _timer?.Dispose();
        return true;
    }
}
