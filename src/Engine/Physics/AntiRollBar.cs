using System.Numerics;

namespace Engine;

/// <summary>
/// Links the suspensions of two wheels on one axle: when one compresses more than the other, the bar
/// pushes that side up and the other down, so the car leans less in turns.
/// </summary>
public sealed class AntiRollBar : Component
{
    public WheelCollider? LeftWheel { get; set; }
    public WheelCollider? RightWheel { get; set; }

    /// <summary>Newtons per metre of compression difference.</summary>
    public float Stiffness { get; set; } = 8000f;

    internal void Apply(float dt)
    {
        if (LeftWheel is not { } l || RightWheel is not { } r) return;
        if (!l.IsActiveAndEnabled || !r.IsActiveAndEnabled) return;
        var rb = l.BodyStateThisStep;
        if (rb == null || rb != r.BodyStateThisStep || rb.IsKinematic || !rb.Body.IsActive) return;
        var force = (l.CompressionDistance - r.CompressionDistance) * Stiffness;
        if (force == 0f) return;
        if (l.IsGrounded) Push(rb, l, force * dt);
        if (r.IsGrounded) Push(rb, r, -force * dt);
    }

    private static void Push(BodyState rb, WheelCollider w, float impulse)
    {
        JitterConvert.AddImpulseAt(rb.Body, w.SuspensionUp * impulse, w.ContactPoint);
    }

    protected internal override void OnEnable() => Runtime.InstallPhysics().AddAntiRollBar(this);
    protected internal override void OnDisable() => Runtime.GetService<PhysicsWorld>()?.RemoveAntiRollBar(this);
}
