using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A collision volume on a scene object. Sizes are in the object's local space and follow its scale.
/// Colliders on a rigid body's object or below it join that body as one compound shape; the rest are
/// static. A trigger reports overlaps (OnTriggerEnter/Stay/Leave on its object's components and on the
/// other collider's) instead of colliding.
/// </summary>
public abstract class Collider : Component, ICollider
{
    private static int s_nextId;

    private bool _isTrigger;
    private Vector3 _center;
    private int _id;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeChanged(); } }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkShapeChanged(); } }
    }

    private PhysicsMaterial? _material;

    /// <summary>Friction and bounciness; null uses PhysicsMaterial.Default.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.CollidersChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody =>
        !IsActiveAndEnabled ? null : Shape != null ? AttachedTo : PhysicsWorld.FindOwner(Transform);

    /// <summary>World-space box around the collider as the physics world last placed it.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (Shape?.RigidBody is not { } body)
        {
            min = max = default;
            return false;
        }
        var ori = body.Orientation;
        var pos = body.Position;
        Shape.CalculateBoundingBox(in ori, in pos, out var box);
        min = box.Min.ToN();
        max = box.Max.ToN();
        return true;
    }

    internal int Id => _id != 0 ? _id : _id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal Rigidbody? AttachedTo;
    internal RigidBody? StaticBody;
    internal bool GeometryDirty = true;
    // Pose of this collider's frame in its body object's frame (static: identity), with the combined scale.
    internal Vector3 RelPos;
    internal Quaternion RelRot = Quaternion.Identity;
    internal Vector3 RelScale = Vector3.One;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal int SeenVersion = -1;
    // What the pose in the body was worked out from: local versions up to the body, hierarchy, body scale.
    internal (long, int, Vector3)? RelChain;

    /// <summary>Where a trigger's static overlaps were last worked out (see TriggerTracker).</summary>
    internal Place TriggerPlace;

    internal readonly record struct Place(RigidBodyShape? Shape, Vector3 Centre, Vector3 Size, Vector3 Up);

    /// <summary>Whether turning the shape about its own upright axis leaves it the same volume.</summary>
    internal virtual bool RoundAboutUp => false;

    /// <summary>Marks the shape for rebuilding at the next physics step (sizes changed).</summary>
    protected void MarkShapeChanged()
    {
        GeometryDirty = true;
        World?.CollidersChanged();
    }

    /// <summary>The library shape at this scale; rotation orients it within the collider's frame.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, out Quaternion rotation);

    protected internal override void OnEnable()
    {
        World = Runtime.InstallPhysics();
        World.AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnCopied()
    {
        _id = 0;
        World = null;
        Shape = null;
        AttachedTo = null;
        StaticBody = null;
        GeometryDirty = true;
        SeenVersion = -1;
        RelChain = null;
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
