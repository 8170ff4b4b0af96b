using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Conversions between the engine's vector types and the physics library's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>
    /// An impulse at a world point, written straight into the body's velocities. Unlike the library's
    /// ApplyImpulse it does not keep a resting body from falling asleep (wheels push every step).
    /// </summary>
    public static void AddImpulseAt(RigidBody body, Vector3 impulse, Vector3 point)
    {
        ref var d = ref body.Data;
        d.Velocity = (d.Velocity.ToN() + impulse * d.InverseMassVector.ToN()).ToJ();
        var arm = Vector3.Cross(point - d.Position.ToN(), impulse);
        d.AngularVelocity = (d.AngularVelocity.ToN() + Mul(d.InverseInertiaWorld, arm)).ToJ();
    }

    /// <summary>
    /// The velocity the body will move with in the coming step: the library adds the last step's
    /// gravity and forces at the start of the next one. Constraints applied before the step
    /// (tyre grip) must act on this one.
    /// </summary>
    public static Vector3 EffectiveVelocity(RigidBody body)
    {
        ref var d = ref body.Data;
        return d.Velocity.ToN() + d.DeltaVelocity.ToN();
    }

    public static Vector3 EffectiveAngularVelocity(RigidBody body)
    {
        ref var d = ref body.Data;
        return d.AngularVelocity.ToN() + d.DeltaAngularVelocity.ToN();
    }
}
