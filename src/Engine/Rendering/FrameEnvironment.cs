/*
 * Gathers a frame's light, fog and sky into one value for the drawing code. From combines the
 * optional sun and light settings with the graphics settings, using defaults where either is null.
 * The sky is chosen first, since ambient and fog colours can derive from it.
 */
using System.Numerics;

namespace Engine;

/// <summary>The light, ambient, fog and sky values of a frame, as the shaders receive them.</summary>
public readonly record struct FrameEnvironment(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Material Sky,
    Vector3 SkyZenith,
    Vector3 SkyHorizon,
    Vector3 SkyGround,
    Vector3 FogColor,
    bool FogEnabled,
    float FogStart,
    float FogEnd,
    bool Specular,
    bool Shadows,
    float DrawDistance)
{
    /// <summary>
    /// Points from the sun towards the scene, so negative Y puts the sun overhead.
    /// </summary>
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f));

    /// <summary>Reads the scene's sun and light settings, falling back to the engine's defaults.</summary>
    internal static FrameEnvironment From(DirectionalLight? sun, LightSettings? settings, Material defaultSky,
        GraphicsSettings graphics)
    {
        // A material of any other kind is ignored in favour of the default sky.
        var sky = settings?.Sky is { Kind: MaterialKind.Sky } s ? s : defaultSky;
        var dir = sun?.Direction ?? DefaultSunDirection;
        var sunColor = sun != null ? sun.Color.ToVector3() * MathF.Max(0f, sun.Intensity) : new Vector3(1f, 0.96f, 0.88f);
        var zenith = SkyModel.Evaluate(sky, Vector3.UnitY).ToVector3();
        var horizon = SkyModel.Horizon(sky).ToVector3();
        var groundSky = SkyModel.Evaluate(sky, -Vector3.UnitY).ToVector3();
        var ambientSky = (settings?.AmbientSky ?? new Color4(0.42f, 0.5f, 0.62f)).ToVector3();
        // Moves 60% towards the zenith: red 0.42 with zenith red 0.2 gives 0.288. Null settings
        // also blend.
        if (settings?.AmbientFromSky ?? true) ambientSky = Vector3.Lerp(ambientSky, zenith, 0.6f);
        var ambientGround = (settings?.AmbientGround ?? new Color4(0.3f, 0.27f, 0.24f)).ToVector3();
        var k = MathF.Max(0f, settings?.AmbientIntensity ?? 1f);
        // The floor keeps the scale positive, so scaling cannot collapse or swap the fog's start
        // and end.
        var fogScale = MathF.Max(0.01f, settings?.FogDistanceScale ?? 1f);
        return new FrameEnvironment(
            dir, sunColor, ambientSky * k, ambientGround * k, sky, zenith, horizon, groundSky,
            settings?.FogColor?.ToVector3() ?? horizon,
            settings?.FogEnabled ?? true,
            graphics.FogStart * fogScale, graphics.FogEnd * fogScale,
            graphics.Specular, graphics.Shadows, graphics.DrawDistance);
    }
}
