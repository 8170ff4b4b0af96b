namespace Engine;

/// <summary>Frame and physics-step timing for the running engine.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    private readonly HashSet<object> _pausedBy = new(ReferenceEqualityComparer.Instance);
    private float _frameDelta;

    /// <summary>
    /// Game time: the frame's duration, or the fixed step's while physics steps run; 0 while the game is paused.
    /// </summary>
    public float Delta => InFixedStep ? FixedDelta : Paused ? 0f : _frameDelta;

    /// <summary>The frame's real duration, paused or not: what the user interface animates by.</summary>
    public float FrameDelta => _frameDelta;
    public float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>Game time since the start; it stands still while the game is paused.</summary>
    public float SinceStart { get; private set; }

    /// <summary>Real time since the start, pauses included.</summary>
    public float UnscaledSinceStart { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the simulation accepts; longer stalls are slowed down, not skipped through.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>When set, every frame lasts exactly this long whatever the wall clock says (replays).</summary>
    public float? FixedFrameDelta { get; set; }

    /// <summary>
    /// True while anyone holds the game paused: no physics steps, game time stands still and frame-based
    /// movement gets a zero duration; the user interface, tweens and real-time waits go on.
    /// </summary>
    public bool Paused => _pausedBy.Count > 0;

    /// <summary>
    /// Holds the game paused until the same holder resumes it. Several holders (a pause menu, the window out
    /// of focus) each keep their own hold, so one resuming never ends another's pause.
    /// </summary>
    public void Pause(object holder) => _pausedBy.Add(holder);

    public void Resume(object holder) => _pausedBy.Remove(holder);

    public bool IsPausedBy(object holder) => _pausedBy.Contains(holder);

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        _frameDelta = FixedFrameDelta ?? Math.Clamp(realDelta, 0f, MaxFrameDelta);
        UnscaledSinceStart += _frameDelta;
        FrameCount++;
        if (Paused) return;
        SinceStart += _frameDelta;
        Accumulator += _frameDelta;
    }
}

/// <summary>Static access to the running engine's clock, for game code.</summary>
public static class Time
{
    public static float Delta => Runtime.Current.Time.Delta;
    public static float FixedDelta => Runtime.Current.Time.FixedDelta;
    public static float SinceStart => Runtime.Current.Time.SinceStart;
    public static long FrameCount => Runtime.Current.Time.FrameCount;
    /// <summary>The frame's real duration, also while the game is paused.</summary>
    public static float UnscaledDelta => Runtime.Current.Time.FrameDelta;
    public static bool Paused => Runtime.Current.Time.Paused;
}
