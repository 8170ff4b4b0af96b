using System.Numerics;

namespace Engine;

/// <summary>The sun: light travels along its object's forward (-Z). The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component, ISlotted
{
    private int _slot = -1;

    public Color4 Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (unit vector).</summary>
    public Vector3 Direction => Transform.Forward;

    int ISlotted.Slot { get => _slot; set => _slot = value; }
    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Lights.Remove(this);
    protected override void OnCopied() => _slot = -1;
}

/// <summary>
/// A scene's sky, ambient light and fog. The first enabled one is used; without any, the engine's
/// defaults apply. Fog distances come from the graphics quality level, scaled here.
/// </summary>
public sealed class LightSettings : Component, ISlotted
{
    private int _slot = -1;

    /// <summary>The sky material drawn by cameras that clear to sky (kind Sky).</summary>
    public Material? Sky { get; set; }
    /// <summary>Light from above on surfaces facing away from the sun; follows the sky colour when <see cref="AmbientFromSky"/>.</summary>
    public Color4 AmbientSky { get; set; } = new(0.42f, 0.5f, 0.62f);
    /// <summary>Light bounced from the ground onto surfaces facing down.</summary>
    public Color4 AmbientGround { get; set; } = new(0.3f, 0.27f, 0.24f);
    public float AmbientIntensity { get; set; } = 1f;
    /// <summary>Ambient from above takes the sky's colour, so a tinted sky tints the world.</summary>
    public bool AmbientFromSky { get; set; } = true;
    public bool FogEnabled { get; set; } = true;
    /// <summary>Fog colour; null uses the sky's horizon so distant things melt into it.</summary>
    public Color4? FogColor { get; set; }
    /// <summary>Multiplies the quality level's fog distances.</summary>
    public float FogDistanceScale { get; set; } = 1f;

    int ISlotted.Slot { get => _slot; set => _slot = value; }
    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Settings.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Settings.Remove(this);
    protected override void OnCopied() => _slot = -1;
}

/// <summary>
/// A soft dark patch on the ground below the object (cars, the walking character), drawn when the
/// quality level allows shadows. It fades as the object rises above the ground.
/// </summary>
public sealed class BlobShadow : Component, ISlotted
{
    private int _slot = -1;

    /// <summary>Width (local X) and length (local Z) of the patch in world units.</summary>
    public Vector2 Size { get; set; } = new(2f, 4f);
    public float Opacity { get; set; } = 0.55f;
    /// <summary>Height above the ground at which the patch has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;
    /// <summary>Shift of the patch centre in the object's local X/Z.</summary>
    public Vector2 Offset { get; set; }

    int ISlotted.Slot { get => _slot; set => _slot = value; }
    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Shadows.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Shadows.Remove(this);
    protected override void OnCopied() => _slot = -1;
}
