namespace Engine;

/// <summary>Frame and physics-step timing for the running engine.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    private float _frameDelta;

    /// <summary>The frame's duration, or the fixed step's while physics steps run.</summary>
    public float Delta => InFixedStep ? FixedDelta : _frameDelta;
    public float FrameDelta => _frameDelta;
    public float FixedDelta { get; set; } = DefaultFixedDelta;
    public float SinceStart { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the simulation accepts; longer stalls are slowed down, not skipped through.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>When set, every frame lasts exactly this long whatever the wall clock says (replays).</summary>
    public float? FixedFrameDelta { get; set; }

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        _frameDelta = FixedFrameDelta ?? Math.Clamp(realDelta, 0f, MaxFrameDelta);
        SinceStart += _frameDelta;
        FrameCount++;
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
}
