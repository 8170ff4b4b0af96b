using System.Diagnostics;

namespace Engine;

/// <summary>
/// Holds a device that asks for sound faster than it can play to a little over real time. ALSA's null device
/// (and some virtual ones) asks as fast as its thread can loop, which burns a core and drains any feed at once.
/// A real card asks one period (about 10 ms here) each period and, after its thread was held up, at most its
/// buffer's worth to catch up: within the burst allowance, so it is not held. Were it held, it would still get
/// sound faster than it plays, so its buffer would only refill more slowly, never run dry.
/// </summary>
internal sealed class DevicePacer
{
    /// <summary>Speed allowed above the nominal rate: beyond any drift between a card's clock and the system's.</summary>
    public const double Headroom = 1.05;

    /// <summary>
    /// Sound a device may take at once, in seconds: a few of a card's periods, and less than the mixer's least
    /// lead, so a device thread that was held up and catches up cannot empty the feed.
    /// </summary>
    public const double BurstSeconds = 0.05;

    /// <summary>Longest single wait, so that a device asking for a huge block is never stalled for long.</summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(100);

    private readonly double _framesPerTick;
    private readonly double _burst;
    private double _allowance;
    private long _last;

    public DevicePacer(int sampleRate, long startTimestamp)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _framesPerTick = sampleRate * Headroom / Stopwatch.Frequency;
        _burst = sampleRate * BurstSeconds;
        _allowance = _burst;
        _last = startTimestamp;
    }

    /// <summary>
    /// Books frames the device asks for at the given Stopwatch timestamp; returns how long to wait before
    /// handing them over (zero for a device within its pace).
    /// </summary>
    public TimeSpan Take(int frames, long timestamp)
    {
        if (timestamp > _last)
        {
            _allowance = Math.Min(_burst, _allowance + (timestamp - _last) * _framesPerTick);
            _last = timestamp;
        }
        _allowance = Math.Max(-_burst, _allowance - frames);
        if (_allowance >= 0) return TimeSpan.Zero;
        // Whole milliseconds, rounded up: the sleep cannot be finer, and rounding down would spin.
        var ms = Math.Ceiling(-_allowance / _framesPerTick / Stopwatch.Frequency * 1000.0);
        return TimeSpan.FromMilliseconds(Math.Min(ms, MaxWait.TotalMilliseconds));
    }
}
