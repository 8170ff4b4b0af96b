using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// What a physics world holds for one enabled rigid body: the library body, its colliders' shapes, where
/// the centre of mass sits, what the world last wrote to the Transform (to tell outside writes apart), the
/// poses drawn in between steps and a waiting kinematic target. Kept in the world's side table, keyed by
/// the component, while the body is enabled.
/// </summary>
internal sealed class BodyState(Rigidbody rigidbody, RigidBody body)
{
    public readonly Rigidbody Rigidbody = rigidbody;
    public readonly RigidBody Body = body;
    public readonly List<ColliderState> Colliders = new();
    public bool MassDirty = true;
    /// <summary>The component's settings version last applied to the library body.</summary>
    public int SeenSettings = -1;
    /// <summary>The mass, automatic flag and authored centre the mass was last placed from.</summary>
    public (float, bool, Vector3)? MassBuiltFrom;
    /// <summary>Where the body's centre of mass sits from the object's origin, in the object's rotated frame.</summary>
    public Vector3 ComOffset;

    // What the physics layer last wrote to (or read from) the Transform, to tell outside writes apart.
    public Vector3 WrittenPos;
    public Quaternion WrittenRot = Quaternion.Identity;
    public int WrittenVersion = -1;
    public Vector3 LastBodyPos;
    public Quaternion LastBodyRot;

    // Poses before and after the last step, for drawing in between.
    public Vector3 PrevPos, CurrPos;
    public Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity;

    public bool KinematicTargetActive;
    public Vector3 KinematicTargetPos;
    public Quaternion KinematicTargetRot = Quaternion.Identity;

    public Transform Transform => Rigidbody.Transform;
    public SceneObject Owner => Rigidbody.Owner;
    public bool IsKinematic => Rigidbody.IsKinematic;
    public bool Interpolate => Rigidbody.Interpolate;
    public float Mass => Rigidbody.Mass;
    public float Drag => Rigidbody.Drag;
    public float AngularDrag => Rigidbody.AngularDrag;
    public bool AutomaticCenterOfMass => Rigidbody.AutomaticCenterOfMass;
    public Vector3 AuthoredCenterOfMass => Rigidbody.AuthoredCenterOfMass;
    public Vector3 KinematicVelocity => Rigidbody.KinematicVelocity;
    public Vector3 KinematicAngularVelocity => Rigidbody.KinematicAngularVelocity;

    public override string ToString() => Rigidbody.ToString();
}
