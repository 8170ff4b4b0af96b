using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A collision volume on a scene object. Sizes are in the object's local space and follow its scale.
/// Colliders on a rigid body's object or below it join that body as one compound shape; the rest are
/// static. A trigger reports overlaps (OnTriggerEnter/Stay/Leave on its object's components and on the
/// other collider's) instead of colliding.
/// </summary>
public abstract class Collider : Component, ICollider
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Track(ref _isTrigger, value);
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Track(ref _center, value);
    }

    private PhysicsMaterial? _material;

    /// <summary>Friction and bounciness; null uses PhysicsMaterial.Default.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => Track(ref _material, value);
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsActiveAndEnabled) return null;
            var state = PhysicsWorld.Of(Runtime)?.FindState(this);
            return state?.Shape != null ? state.AttachedTo?.Rigidbody : PhysicsWorld.FindOwnerOf(Transform);
        }
    }

    /// <summary>World-space box around the collider as the physics world last placed it.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (PhysicsWorld.Of(Runtime)?.FindState(this) is not { Shape: { RigidBody: { } body } shape })
        {
            min = max = default;
            return false;
        }
        var ori = body.Orientation;
        var pos = body.Position;
        shape.CalculateBoundingBox(in ori, in pos, out var box);
        min = box.Min.ToN();
        max = box.Max.ToN();
        return true;
    }

    /// <summary>Whether turning the shape about its own upright axis leaves it the same volume.</summary>
    internal virtual bool RoundAboutUp => false;

    // Every setting is written through Track: the world rebuilds the shape at its next step.
    private protected override void OnSettingChanged()
    {
        if (Owner is { IsTemplate: false }) PhysicsWorld.Of(Runtime)?.MarkStructureDirty();
    }

    /// <summary>The library shape at this scale, for the world's state of this collider; rotation orients it within the collider's frame.</summary>
    internal abstract RigidBodyShape BuildShape(ColliderState state, Vector3 scale, out Quaternion rotation);

    protected internal override void OnEnable() => Runtime.InstallPhysics().AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime)?.RemoveCollider(this);

    protected internal override void OnDestroyed() => PhysicsWorld.Of(Runtime)?.ForgetCollider(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
