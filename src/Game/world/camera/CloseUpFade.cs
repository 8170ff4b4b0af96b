using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Fades the walking character out while a camera is closer to it than its own size (a wall, a trunk or a car
/// behind it pulls the orbit camera in) and hides it when the camera is all but inside it, so the view never
/// fills with a shirt or an arm; it is whole again as soon as the camera is back out.
/// </summary>
public sealed class CloseUpFade : Component
{
    /// <summary>The camera it keeps out of the way of.</summary>
    public Transform? eye;
    /// <summary>Metres from the body's middle line (feet to <see cref="height"/>) where the fade starts.</summary>
    public float fadeFrom = 1f;
    /// <summary>Metres from the middle line within which the body is not drawn at all.</summary>
    public float hiddenWithin = 0.5f;
    public float height = 1.8f;

    private MeshRenderer[] _renderers = [];

    /// <summary>How much of the body shows: 1 whole, 0 not drawn.</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void OnStart() => _renderers = Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    protected override void OnLateUpdate()
    {
        var opacity = eye != null && eye.Owner.IsAlive ? OpacityAt(DistanceToBody(eye.Position)) : 1f;
        if (opacity != Opacity) Show(opacity);
    }

    protected override void OnDisable() => Show(1f);

    private float OpacityAt(float distance) => fadeFrom > hiddenWithin
        ? MathUtil.Clamp01((distance - hiddenWithin) / (fadeFrom - hiddenWithin))
        : distance > hiddenWithin ? 1f : 0f;

    private float DistanceToBody(Vector3 point)
    {
        var feet = Transform.Position;
        var up = Transform.Up * height;
        var t = MathUtil.Clamp01(Vector3.Dot(point - feet, up) / MathF.Max(1e-6f, up.LengthSquared()));
        return Vector3.Distance(point, feet + up * t);
    }

    private void Show(float opacity)
    {
        Opacity = opacity;
        foreach (var r in _renderers)
        {
            if (!r.IsAlive) continue;
            r.Opacity = opacity;
            r.Visible = opacity > 0f;
        }
    }
}
