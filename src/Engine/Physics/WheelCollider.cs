using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A ray-cast suspension wheel on a rigid body (on the body's object or a child of it). Each step it
/// casts from its centre down the object's -Y by SuspensionDistance + Radius, pushes the body up with
/// a spring and damper, and passes drive, brake, rolling resistance and sideways grip to the ground at
/// the contact point, limited by the friction curves times the load. Positive MotorTorque drives
/// forward (-Z), positive SteerAngle turns right. The wheel's own object is the mount; drive a separate
/// visible mesh from GetWorldPose.
/// </summary>
public sealed class WheelCollider : Component
{
    private const float BumpStopFactor = 10f;
    private const float MaxSpinExcess = 300f;

    private Rigidbody? _body;
    private bool _grounded;
    private float _hitDistance;
    private Vector3 _hitNormal = Vector3.UnitY;
    private Collider? _hitCollider;
    private Vector3 _forwardDir = -Vector3.UnitZ;
    private Vector3 _sideDir = Vector3.UnitX;
    private float _omega;
    private float _spinAngle;
    private float _spinExcess;
    private float _forwardSlip;
    private float _sideSlip;

    /// <summary>Wheel centre at full suspension extension is Center minus SuspensionDistance along -Y.</summary>
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.35f;
    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Kilograms; sets how fast the wheel spins up in the air or in wheelspin.</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Height above the contact point where tyre forces act; higher leans the car less in turns.</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Fraction of the load that resists rolling.</summary>
    public float RollingResistance { get; set; } = 0.015f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;
    /// <summary>N·m at the axle; positive drives forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>N·m, always opposing the wheel's rolling.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the object's Y; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Layers the wheel can stand on.</summary>
    public int LayerMask { get; set; } = Engine.LayerMask.All;

    public bool IsGrounded => _grounded;
    /// <summary>Radians per second; positive rolls forward.</summary>
    public float AngularVelocity => _omega;
    public float Rpm => _omega * 60f / (2f * MathF.PI);
    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float Compression => SuspensionDistance > 0f ? Math.Clamp(CompressionDistance / SuspensionDistance, 0f, 1f) : 0f;
    /// <summary>Newtons the suspension pushed with in the last step.</summary>
    public float SuspensionForce { get; private set; }
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindOwner(Transform);

    internal Rigidbody? BodyThisStep => _body;
    internal float CompressionDistance { get; private set; }
    internal Vector3 ContactPoint { get; private set; }
    internal Vector3 SuspensionUp { get; private set; } = Vector3.UnitY;

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!_grounded || _hitCollider == null)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit(ContactPoint, _hitNormal, _forwardDir, _sideDir, SuspensionForce, _forwardSlip, _sideSlip, _hitCollider);
        return true;
    }

    /// <summary>Pose for the visible wheel: on the suspension, steered and spinning.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var extension = _grounded ? Math.Clamp(_hitDistance - Radius, 0f, SuspensionDistance) : SuspensionDistance;
        position = Transform.TransformPoint(Center) - up * extension;
        rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spinAngle);
    }

    /// <summary>Casts the suspension ray from the body's simulated pose (not the drawn one).</summary>
    internal void FindContact(PhysicsWorld world)
    {
        _body = IsActiveAndEnabled ? PhysicsWorld.FindOwner(Transform) : null;
        _grounded = false;
        _hitCollider = null;
        CompressionDistance = 0f;
        if (_body?.Body is not { } body) return;

        PhysicsWorld.RelativePose(Transform, _body.Transform, out var p, out var q, out var s);
        var bodyRot = body.Orientation.ToN();
        var objPos = body.Position.ToN() - Vector3.Transform(_body.ComOffset, bodyRot);
        var mountRot = bodyRot * q;
        var mount = objPos + Vector3.Transform(p + Vector3.Transform(s * Center, q), bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, mountRot);
        SuspensionUp = up;

        var length = SuspensionDistance + Radius;
        _forwardDir = Vector3.Transform(-Vector3.UnitZ,
            mountRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad));
        if (length > 0f && world.RayCast(mount, -up, out var hit, length, LayerMask, _body))
        {
            _grounded = true;
            _hitDistance = hit.Distance;
            _hitNormal = hit.Normal == Vector3.Zero ? up : hit.Normal;
            _hitCollider = hit.Collider;
            ContactPoint = hit.Point;
            CompressionDistance = length - hit.Distance;
        }
        else
        {
            _hitDistance = length;
            ContactPoint = mount - up * length;
        }
    }

    internal void ApplyForces(float dt)
    {
        SuspensionForce = 0f;
        var rb = _body;
        if (rb?.Body is not { } body || rb.IsKinematic)
        {
            _omega = 0f;
            return;
        }
        var inertia = MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius);
        if (!_grounded)
        {
            SpinInAir(inertia, dt);
            return;
        }
        // A car at rest stays asleep until it is driven or hit.
        if (!body.IsActive && MotorTorque == 0f)
        {
            _omega = 0f;
            _spinExcess = 0f;
            return;
        }
        var wake = MotorTorque != 0f;
        var up = SuspensionUp;
        var contact = ContactPoint;
        var ground = GroundBody();

        // Suspension: spring on compression, damper on its speed, a stiff stop past the travel.
        var v = PointVelocity(body, contact) - GroundVelocity(ground, contact);
        var x = CompressionDistance;
        var force = Spring * x + Damper * -Vector3.Dot(v, up);
        if (x > SuspensionDistance) force += BumpStopFactor * Spring * (x - SuspensionDistance);
        force = MathF.Max(0f, force);
        SuspensionForce = force;
        Push(body, ground, up * (force * dt), contact, wake);

        // Tyre: directions on the ground plane, then the forces the grip allows.
        var n = _hitNormal;
        var fwd = _forwardDir - n * Vector3.Dot(_forwardDir, n);
        if (fwd.LengthSquared() < 1e-8f) return;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(fwd, n));
        _sideDir = side;
        var at = contact + up * ForceAppPointDistance;
        v = PointVelocity(body, contact) - GroundVelocity(ground, contact);
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);

        var mLat = EffectiveMass(body, at, side);
        var lateral = -vLat * mLat / dt;
        var peakLat = SidewaysFriction.Evaluate(0f) * force;
        if (MathF.Abs(lateral) > peakLat) lateral = MathF.CopySign(SidewaysFriction.Evaluate(vLat) * force, lateral);

        var mLong = EffectiveMass(body, at, fwd);
        var drive = MotorTorque / Radius;
        var resist = MathF.Abs(BrakeTorque) / Radius + RollingResistance * force;
        var stop = -vLong * mLong / dt;
        var longitudinal = drive + Math.Clamp(stop - drive, -resist, resist);
        var peakLong = ForwardFriction.Evaluate(0f) * force;
        var saturated = MathF.Abs(longitudinal) > peakLong;
        if (saturated)
        {
            // Spinning: the tyre slides by the wheelspin; braking: by the whole ground speed.
            var slip = longitudinal * drive > 0f ? _omega * Radius - vLong : vLong;
            longitudinal = MathF.CopySign(ForwardFriction.Evaluate(slip) * force, longitudinal);
        }

        // Both directions share one friction circle.
        var limit = MathF.Max(peakLong, peakLat);
        var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > limit && total > 0f)
        {
            var k = limit / total;
            longitudinal *= k;
            lateral *= k;
        }
        Push(body, ground, (fwd * longitudinal + side * lateral) * dt, at, wake);

        // Wheel spin: rolling, plus wheelspin when the motor beats the grip, or locked by the brake.
        var rolling = vLong / Radius;
        if (saturated && drive != 0f && longitudinal * drive > 0f)
            _spinExcess = Math.Clamp(_spinExcess + (MotorTorque - longitudinal * Radius) / inertia * dt, -MaxSpinExcess, MaxSpinExcess);
        else
            _spinExcess *= 0.5f;
        var locked = saturated && BrakeTorque != 0f && MathF.Abs(drive) < resist;
        _omega = locked ? 0f : rolling + _spinExcess;
        _forwardSlip = _omega * Radius - vLong;
        _sideSlip = vLat;
    }

    private void SpinInAir(float inertia, float dt)
    {
        _omega += MotorTorque / inertia * dt;
        var brake = MathF.Abs(BrakeTorque) / inertia * dt;
        _omega = MathF.Abs(_omega) <= brake ? 0f : _omega - MathF.CopySign(brake, _omega);
        _omega *= 0.995f;
        _spinExcess = 0f;
        _forwardSlip = _sideSlip = 0f;
    }

    internal void AfterStep(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau) _spinAngle %= MathF.Tau;
    }

    private RigidBody? GroundBody()
    {
        var body = _hitCollider?.Shape?.RigidBody;
        return body != null && body.MotionType != MotionType.Static ? body : null;
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        body.Velocity.ToN() + Vector3.Cross(body.AngularVelocity.ToN(), point - body.Position.ToN());

    private static Vector3 GroundVelocity(RigidBody? ground, Vector3 point) =>
        ground == null ? Vector3.Zero : PointVelocity(ground, point);

    private static void Push(RigidBody body, RigidBody? ground, Vector3 impulse, Vector3 at, bool wake)
    {
        var j = impulse.ToJ();
        var p = at.ToJ();
        body.ApplyImpulse(in j, in p, wake);
        if (ground is { MotionType: MotionType.Dynamic })
        {
            var back = (-impulse).ToJ();
            ground.ApplyImpulse(in back, in p, true);
        }
    }

    /// <summary>Mass the body shows to a push along dir at a point.</summary>
    private static float EffectiveMass(RigidBody body, Vector3 point, Vector3 dir)
    {
        ref var data = ref body.Data;
        var invMass = data.InverseMassVector.ToN();
        var arm = Vector3.Cross(point - body.Position.ToN(), dir);
        var k = Vector3.Dot(dir * dir, invMass) + Vector3.Dot(arm, JitterConvert.Mul(data.InverseInertiaWorld, arm));
        return k > 1e-12f ? 1f / k : 0f;
    }

    protected internal override void OnEnable() => Runtime.InstallPhysics().AddWheel(this);

    protected internal override void OnDisable()
    {
        Runtime.GetService<PhysicsWorld>()?.RemoveWheel(this);
        _body = null;
        _grounded = false;
        _omega = _spinExcess = 0f;
    }

    protected override void OnCopied()
    {
        _body = null;
        _grounded = false;
        _hitCollider = null;
        _omega = _spinAngle = _spinExcess = 0f;
    }
}
