/*
 * Builds the physics library's box from local edge lengths multiplied by the object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Track(ref _size, value);
    }

    internal override RigidBodyShape BuildShape(ColliderState state, Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        // Positive drops the sign and keeps edges at least 1e-4: size 1 at scale -2 gives 2.
        return new ColliderBoxShape(state, Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
    }
}
