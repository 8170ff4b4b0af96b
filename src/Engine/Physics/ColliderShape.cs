using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A library shape that knows which collider (and the world's state of it) it stands for.</summary>
internal interface IColliderShape
{
    ColliderState State { get; }
    Collider Collider => State.Collider;
}

/// <summary>A collider's shape placed in its rigid body's frame (one part of a compound body).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(ColliderState state, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        State = state;
    }

    public ColliderState State { get; }
}

// Static colliders use the plain shapes, centred on their own static body: rays against them are
// analytic instead of going through the general transformed-shape path.

internal sealed class ColliderBoxShape(ColliderState state, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public ColliderState State { get; } = state;
}

internal sealed class ColliderSphereShape(ColliderState state, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderState State { get; } = state;
}

internal sealed class ColliderCapsuleShape(ColliderState state, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public ColliderState State { get; } = state;
}

internal sealed class ColliderCylinderShape(ColliderState state, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public ColliderState State { get; } = state;
}
