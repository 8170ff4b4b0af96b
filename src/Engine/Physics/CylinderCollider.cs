using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// An upright cylinder (along the object's Y axis). Turning it about that axis leaves its bounds as they
/// are, so a turntable costs the physics world nothing to keep sorted.
/// </summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set => Track(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Track(ref _height, value);
    }

    internal override bool RoundAboutUp => true;

    internal override RigidBodyShape BuildShape(ColliderState state, Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var a = Vector3.Abs(scale);
        return new ColliderCylinderShape(state, Positive(_height * a.Y), Positive(_radius * MathF.Max(a.X, a.Z)));
    }
}
