using System.Diagnostics;

namespace Engine;

/// <summary>
/// How far ahead of the device to mix. The device plays on in real time while the game computes a frame, so the
/// queue must outlast the longest wait between frames: at least <see cref="MinSeconds"/>, three frames' time,
/// and a quarter more than the longest gap between feeds seen lately (forgotten with a half-life of a few
/// seconds). Gaps longer than a scene load's worth are not planned for: no queue could cover them.
/// </summary>
internal sealed class MixLead
{
    public const double MinSeconds = 0.1;
    public const double MaxPlannedGapSeconds = 0.25;
    private const double HalfLifeSeconds = 5;

    private long _last;
    private double _recentGap;

    /// <summary>Seconds to keep queued, given the frame's time and the Stopwatch timestamp of this feed.</summary>
    public double Seconds(float frameDelta, long timestamp)
    {
        if (_last != 0 && timestamp > _last)
        {
            var gap = (timestamp - _last) / (double)Stopwatch.Frequency;
            _recentGap *= Math.Pow(0.5, gap / HalfLifeSeconds);
            if (gap <= MaxPlannedGapSeconds) _recentGap = Math.Max(_recentGap, gap);
        }
        _last = timestamp;
        var frame = float.IsFinite(frameDelta) ? Math.Clamp(frameDelta, 0f, 0.1f) : 0f;
        return Math.Max(MinSeconds, Math.Max(3.0 * frame, 1.25 * _recentGap));
    }
}
