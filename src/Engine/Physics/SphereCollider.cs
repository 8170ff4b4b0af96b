/*
 * Gives physics a sphere sized by the largest scale axis, so uneven scaling keeps it round.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Track(ref _radius, value);
    }

    /// <summary>
    /// Lets TriggerTracker keep static overlaps while a trigger only turns upright.
    /// </summary>
    internal override bool RoundAboutUp => true;

    internal override RigidBodyShape BuildShape(ColliderState state, Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        // Scale (1, -3, 2) gives 3, so radius 0.5 scales to 1.5.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new ColliderSphereShape(state, Positive(_radius * s));
    }
}
