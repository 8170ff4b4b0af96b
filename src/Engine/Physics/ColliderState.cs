using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// What a physics world holds for one collider: its library shape, the body it rides on, where it was
/// placed from and the versions it was built from. Kept in the world's side table, keyed by the collider,
/// from the collider's first enable until it is destroyed (so its id, which orders trigger reports, stays).
/// </summary>
internal sealed class ColliderState(Collider collider, int id)
{
    public readonly Collider Collider = collider;
    public readonly int Id = id;
    public RigidBodyShape? Shape;
    public BodyState? AttachedTo;
    public RigidBody? StaticBody;
    public bool GeometryDirty = true;
    // Pose of this collider's frame in its body object's frame (static: identity), with the combined scale.
    public Vector3 RelPos;
    public Quaternion RelRot = Quaternion.Identity;
    public Vector3 RelScale = Vector3.One;
    public Quaternion ShapeRotation = Quaternion.Identity;
    public int SeenVersion = -1;
    /// <summary>The collider's settings version the shape was built from.</summary>
    public int SeenSettings = -1;
    // What the pose in the body was worked out from: local versions up to the body, hierarchy, body scale.
    public (long, int, Vector3)? RelChain;

    /// <summary>Where a trigger's static overlaps were last worked out (see TriggerTracker).</summary>
    public Place TriggerPlace;

    public readonly record struct Place(RigidBodyShape? Shape, Vector3 Centre, Vector3 Size, Vector3 Up);

    public Transform Transform => Collider.Transform;
    public SceneObject Owner => Collider.Owner;
    public bool IsTrigger => Collider.IsTrigger;
    public PhysicsMaterial? Material => Collider.Material;
    public Vector3 Center => Collider.Center;
    public bool RoundAboutUp => Collider.RoundAboutUp;
    public int SettingsVersion => Collider.SettingsVersion;

    public RigidBodyShape BuildShape(Vector3 scale, out Quaternion rotation) => Collider.BuildShape(this, scale, out rotation);

    public override string ToString() => Collider.ToString();
}
