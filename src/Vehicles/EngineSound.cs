using Engine;

namespace Vehicles;

/// <summary>
/// The engine note, made in code: one second of a 60 Hz hum with a few harmonics, a firing pulse and a
/// little rumble noise, which loops without a click. Sources play it faster (higher) as the engine revs.
/// </summary>
public static class EngineSound
{
    public const int SampleRate = 22050;
    public const float BaseFrequency = 60f;

    private static readonly Lazy<AudioClip> Shared = new(() => CreateClip(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One clip for every car: clips are immutable and can play on many sources at once.</summary>
    public static AudioClip SharedClip => Shared.Value;

    /// <summary>A fresh engine clip; the same seed gives the same samples.</summary>
    public static AudioClip CreateClip(uint seed = 0x9E3779B9u)
    {
        var samples = new float[SampleRate];
        var state = seed == 0 ? 1u : seed;
        var rumble = 0f;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var w = 2f * MathF.PI * BaseFrequency * t;
            var tone = 0.50f * MathF.Sin(w)
                       + 0.30f * MathF.Sin(2f * w + 0.5f)
                       + 0.20f * MathF.Sin(3f * w + 1.1f)
                       + 0.12f * MathF.Sin(4f * w + 0.3f)
                       + 0.07f * MathF.Sin(6f * w + 2.0f);
            // Every other turn fires harder: a beat at half the base frequency, a whole number of times a second.
            var pulse = 0.78f + 0.22f * MathF.Sin(0.5f * w);
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            rumble += (white - rumble) * 0.08f;
            var v = tone * pulse + 0.35f * rumble;
            samples[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        var gain = peak > 0f ? 0.8f / peak : 1f;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return AudioClip.FromSamples("Engine", samples, 1, SampleRate);
    }

    /// <summary>Playback pitch for a share of the rev range (0 idle, 1 rev limit).</summary>
    public static float PitchFor(float revShare) => 0.8f + 2.2f * Math.Clamp(revShare, 0f, 1f);

    /// <summary>Loudness for a share of the rev range and the throttle (0..1).</summary>
    public static float VolumeFor(float revShare, float throttle) =>
        Math.Clamp(0.35f + 0.2f * Math.Clamp(revShare, 0f, 1f) + 0.45f * Math.Clamp(throttle, 0f, 1f), 0f, 1f);
}
