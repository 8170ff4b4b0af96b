using System.Diagnostics;
using Engine;

namespace Bench.Shared;

/// <summary>
/// Runs an engine's frames at 60 a second, as a player's display does: each frame starts on its slot and
/// only its own work is timed.
/// </summary>
public sealed class PacedFrames(Runtime runtime)
{
    private readonly Stopwatch _work = new();
    private readonly Stopwatch _pace = Stopwatch.StartNew();

    /// <summary>Runs one frame (after <paramref name="before"/>, timed with it) and returns its milliseconds.</summary>
    public double Frame(Action? before = null)
    {
        var slot = _pace.Elapsed.TotalMilliseconds;
        _work.Restart();
        before?.Invoke();
        runtime.RunFrame();
        var ms = _work.Elapsed.TotalMilliseconds;
        var rest = 1000.0 / 60 - (_pace.Elapsed.TotalMilliseconds - slot);
        if (rest > 1) Thread.Sleep((int)rest);
        return ms;
    }
}
