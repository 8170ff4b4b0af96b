using System.Numerics;

namespace Engine;

/// <summary>
/// The sky's colour in a direction, on the CPU; the sky shader computes the same thing per pixel.
/// Fog and ambient light read it so the world matches the sky.
/// </summary>
public static class SkyModel
{
    // Brightness curve shared with the shader: 1 - exp(-colour * exposure * ExposureScale).
    internal const float ExposureScale = 0.3f;

    public static Color4 Evaluate(Material sky, Vector3 direction)
    {
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        return Expose(sky, Gradient(sky, d));
    }

    /// <summary>The horizon-to-zenith (or horizon-to-ground) colour in a unit direction, before exposure.</summary>
    internal static Vector3 Gradient(Material sky, Vector3 d)
    {
        var zenith = sky.GetColor(MaterialProperty.ZenithColor).ToVector3();
        var horizon = sky.GetColor(MaterialProperty.HorizonColor).ToVector3();
        var ground = sky.GetColor(MaterialProperty.GroundColor).ToVector3();
        return d.Y >= 0f
            ? Vector3.Lerp(horizon, zenith, MathF.Pow(MathUtil.Clamp01(d.Y), 0.45f))
            : Vector3.Lerp(horizon, ground, MathUtil.Clamp01(-d.Y * 6f));
    }

    /// <summary>Average colour along the horizon, for fog.</summary>
    public static Color4 Horizon(Material sky) => Evaluate(sky, new Vector3(1f, 0.03f, 0f));

    internal static Color4 Expose(Material sky, Vector3 linear)
    {
        var tint = sky.GetColor(MaterialProperty.SkyTint).ToVector3() * 2f;
        var k = MathF.Max(0f, sky.GetFloat(MaterialProperty.Exposure)) * ExposureScale;
        var lin = linear * tint * k;
        return new Color4(1f - MathF.Exp(-lin.X), 1f - MathF.Exp(-lin.Y), 1f - MathF.Exp(-lin.Z));
    }
}
