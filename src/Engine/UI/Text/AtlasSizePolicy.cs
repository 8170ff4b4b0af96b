namespace Engine;

/// <summary>
/// Chooses which glyph atlas size draws text of a given pixel size. Sizes come in steps; a loaded atlas a
/// little off the step is used as it is, and text whose size keeps changing (a logo zooming in) draws from
/// a loaded stand-in instead of making an atlas for every step it passes: a new step is made only once
/// it has been asked for over <see cref="SettlePasses"/> passes and <see cref="SettleTime"/> in a row.
/// </summary>
internal sealed class AtlasSizePolicy
{
    public static readonly int[] Steps = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128];

    /// <summary>A larger atlas may be shrunk down to half its size; a smaller one enlarged this much at most.</summary>
    public const float MaxStandInShrink = 2f;
    public const float MaxStandInEnlarge = 1.5f;

    public int SettlePasses { get; set; } = 8;
    public TimeSpan SettleTime { get; set; } = TimeSpan.FromSeconds(0.12);

    private readonly Dictionary<(bool bold, int step), (long firstPass, long firstTimestamp, long lastPass)> _pending = new();

    public static int StepFor(float pixelSize)
    {
        foreach (var s in Steps)
            if (s >= pixelSize - 0.5f) return s;
        return Steps[^1];
    }

    /// <summary>
    /// The atlas size to draw with: a loaded one (from <paramref name="loaded"/>, sizes of this face), or a step
    /// not loaded yet that the caller must make.
    /// </summary>
    public int Choose(bool bold, float pixelSize, List<int> loaded, long pass, long timestamp)
    {
        var step = StepFor(pixelSize);
        if (loaded.Contains(step)) return step;
        if (Closest(loaded, pixelSize, 1.25f, 1f / 0.93f) is { } close) return close;
        var standIn = Closest(loaded, pixelSize, MaxStandInShrink, MaxStandInEnlarge);
        if (standIn == null) return step;

        var key = (bold, step);
        if (!_pending.TryGetValue(key, out var p) || p.lastPass < pass - 1) p = (pass, timestamp, pass);
        p.lastPass = pass;
        _pending[key] = p;
        var settled = pass - p.firstPass >= SettlePasses
                      && System.Diagnostics.Stopwatch.GetElapsedTime(p.firstTimestamp, timestamp) >= SettleTime;
        if (!settled) return standIn.Value;
        _pending.Remove(key);
        return step;
    }

    /// <summary>Forgets requests that stopped before they settled.</summary>
    public void Forget(long beforePass)
    {
        foreach (var (key, p) in _pending)
            if (p.lastPass < beforePass) _pending.Remove(key);
    }

    /// <summary>
    /// The loaded size nearest the pixel size within the allowed shrink and enlargement. Shrinking a bigger atlas
    /// keeps edges sharp; enlarging a smaller one blurs, so it counts double.
    /// </summary>
    private static int? Closest(List<int> loaded, float pixelSize, float maxShrink, float maxEnlarge)
    {
        int? best = null;
        var bestScore = float.MaxValue;
        foreach (var size in loaded)
        {
            if (size > pixelSize * maxShrink || size * maxEnlarge < pixelSize) continue;
            var score = size >= pixelSize ? size / pixelSize - 1f : 2f * (pixelSize / size - 1f);
            if (score < bestScore)
            {
                best = size;
                bestScore = score;
            }
        }
        return best;
    }
}
