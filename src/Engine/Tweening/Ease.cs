/*
 * Maps linear progress to eased progress with a stateless switch; Tween.Step hands the result to
 * the tween's apply callback, so a result outside 0..1 carries a mixed value past its start or
 * target.
 */
namespace Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out (the back curves overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets the depth of the swing: InBack bottoms out near -0.1 at t = 0.42, and OutBack mirrors
    /// it, peaking near 1.1 at t = 0.58.
    /// </summary>
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((Back + 1f) * u + Back) + 1f; }
            case Ease.InOutBack:
            {
                // Penner's in-out back: pulls back below 0, overshoots above 1, lands on 1.
                var u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((BackInOut + 1f) * u - BackInOut));
                // Shifts u from 1..2 to -1..0: at t = 0.5 both halves give 0.5, and at t = 1 u is
                // 0, leaving exactly 1.
                u -= 2f;
                return 0.5f * (u * u * ((BackInOut + 1f) * u + BackInOut) + 2f);
            }
            // Linear lands here, as does any undefined value; t is not clamped.
            default: return t;
        }
    }
}
