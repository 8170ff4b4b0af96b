using Engine;

namespace Game.State;

/// <summary>The two door sounds, made in code: a latch click and a heavier closing thud.</summary>
public static class DoorSounds
{
    private const int Rate = 22050;
    public const string OpenName = "porta_abrir", CloseName = "porta_fechar";

    public static AudioClip Open() => AudioClip.Generate(OpenName, 0.18f, Rate, t =>
        Noise(t) * MathF.Exp(-t * 40f) * 0.5f + MathF.Sin(t * 2f * MathF.PI * 900f) * MathF.Exp(-t * 60f) * 0.3f);

    public static AudioClip Close() => AudioClip.Generate(CloseName, 0.35f, Rate, t =>
        MathF.Sin(t * 2f * MathF.PI * (90f - 60f * t)) * MathF.Exp(-t * 14f) * 0.8f + Noise(t) * MathF.Exp(-t * 30f) * 0.35f);

    // Deterministic noise from the sample time, so the clip is the same every run.
    private static float Noise(float t)
    {
        var n = (uint)(t * Rate) * 747796405u + 2891336453u;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        return ((n >> 22) ^ n) / (float)uint.MaxValue * 2f - 1f;
    }
}
