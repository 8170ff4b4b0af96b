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

    // The world's state of the body carrying the wheel: found again when the hierarchy or the bodies change.
    private BodyState? _body;
    private BodyState? _owner;
    private (int, int)? _ownerFoundAt;
    private (long, int, Vector3)? _mountFoundAt;
    private Vector3 _mountPos, _mountScale;
    private Quaternion _mountRot;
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
    private Vector3 _groundVelocity;
    private float _stepDt;

    // This step's solve: whether the wheel pushes, what it stands on, ground directions, effective
    // masses, impulse bounds and totals.
    private bool _driven;
    private RigidBody? _ground;
    private Vector3 _at;
    private float _mLong, _mLat;
    private float _longLo, _longHi, _longImpulse;
    private float _latGrip, _circle, _latImpulse;
    private float _driveForce;
    private bool _spinning, _locked;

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
    /// <summary>
    /// How fast what the wheel stands on moves at the contact point (a turntable, a trailer's deck), as of the
    /// last step; zero on static ground and in the air. A car's speed over that ground is its own minus this.
    /// </summary>
    public Vector3 GroundPointVelocity => _grounded ? _groundVelocity : Vector3.Zero;
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindOwnerOf(Transform);

    internal Rigidbody? BodyThisStep => _body?.Rigidbody;
    internal BodyState? BodyStateThisStep => _body;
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
        // Which body carries the wheel changes only with the hierarchy or the set of bodies.
        if (_ownerFoundAt != world.OwnershipVersion)
        {
            _owner = world.FindOwner(Transform);
            _ownerFoundAt = world.OwnershipVersion;
        }
        _body = IsActiveAndEnabled ? _owner : null;
        _grounded = false;
        _hitCollider = null;
        CompressionDistance = 0f;
        if (_body?.Body is not { } body) return;

        // The mount's pose in the body changes only with the local values between them.
        var mountKey = PhysicsWorld.PoseInBodyVersion(Transform, _body.Transform);
        if (_mountFoundAt != mountKey)
        {
            PhysicsWorld.RelativePose(Transform, _body.Transform, out _mountPos, out _mountRot, out _mountScale);
            _mountFoundAt = mountKey;
        }
        var (p, q, s) = (_mountPos, _mountRot, _mountScale);
        var bodyRot = body.Orientation.ToN();
        var objPos = body.Position.ToN() - Vector3.Transform(_body.ComOffset, bodyRot);
        var mountRot = bodyRot * q;
        var mount = objPos + Vector3.Transform(p + Vector3.Transform(s * Center, q), bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, mountRot);
        SuspensionUp = up;

        var length = SuspensionDistance + Radius;
        _forwardDir = Vector3.Transform(-Vector3.UnitZ,
            mountRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad));
        if (length > 0f && world.RayCast(mount, -up, out var hit, length, LayerMask, _body.Rigidbody))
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

    /// <summary>Suspension force for this step, from the velocities before any wheel pushes.</summary>
    internal void ComputeSuspension(float dt)
    {
        _driven = false;
        _stepDt = dt;
        var rb = _body;
        if (rb?.Body is not { } body || rb.IsKinematic)
        {
            SuspensionForce = 0f;
            _omega = 0f;
            return;
        }
        if (!_grounded)
        {
            SuspensionForce = 0f;
            SpinInAir(MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius), dt);
            return;
        }
        _ground = GroundBody();
        _groundVelocity = GroundVelocity(_ground, ContactPoint);
        // A car at rest stays asleep until it is driven or hit; driving wakes it for the next step.
        // Its load stays what it was when it fell asleep.
        if (!body.IsActive)
        {
            if (MotorTorque != 0f) body.SetActivationState(true);
            _omega = 0f;
            _spinExcess = 0f;
            return;
        }
        _driven = true;
        var up = SuspensionUp;
        var contact = ContactPoint;

        // Spring on compression, damper on its speed, a stiff stop past the travel.
        var v = SettledPointVelocity(body, contact) - SettledPointVelocity(_ground, contact);
        var x = CompressionDistance;
        var force = Spring * x + Damper * -Vector3.Dot(v, up);
        if (x > SuspensionDistance) force += BumpStopFactor * Spring * (x - SuspensionDistance);
        force = MathF.Max(0f, force);
        SuspensionForce = force;
    }

    /// <summary>Every wheel pushes before any tyre grips.</summary>
    internal void PushSuspension(float dt)
    {
        if (_driven && _body?.Body is { } body) Push(body, _ground, SuspensionUp * (SuspensionForce * dt), ContactPoint);
    }

    /// <summary>Directions, grip limits and the drive push; the brake and side grip are solved after.</summary>
    internal void PrepareTyre(float dt)
    {
        if (!_driven || _body?.Body is not { } body) return;
        var n = _hitNormal;
        var fwd = _forwardDir - n * Vector3.Dot(_forwardDir, n);
        if (fwd.LengthSquared() < 1e-8f)
        {
            _driven = false;
            return;
        }
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(fwd, n));
        _forwardDir = fwd;
        _sideDir = side;
        _at = ContactPoint + SuspensionUp * ForceAppPointDistance;
        _mLong = EffectiveMass(body, _at, fwd);
        _mLat = EffectiveMass(body, _at, side);
        var load = SuspensionForce;
        var v = PointVelocity(body, ContactPoint) - GroundVelocity(_ground, ContactPoint);
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);

        // Drive beyond the grip spins the wheel: the tyre then passes only its sliding grip.
        var peakLong = ForwardFriction.Evaluate(0f) * load;
        var drive = MotorTorque / Radius;
        _spinning = MathF.Abs(drive) > peakLong;
        _driveForce = _spinning ? MathF.CopySign(ForwardFriction.Evaluate(_omega * Radius - vLong) * load, drive) : drive;

        // Brake and rolling resistance may hold the wheel back by up to this much either way.
        var resist = MathF.Abs(BrakeTorque) / Radius + RollingResistance * load;
        var stop = -vLong * _mLong / dt;
        var wanted = _driveForce + Math.Clamp(stop - _driveForce, -resist, resist);
        _locked = !_spinning && BrakeTorque != 0f && MathF.Abs(wanted) > peakLong;
        var gripLong = _locked ? ForwardFriction.Evaluate(vLong) * load : peakLong;
        _longLo = MathF.Max(_driveForce - resist, -gripLong) * dt;
        _longHi = MathF.Min(_driveForce + resist, gripLong) * dt;
        if (_longLo > _longHi) _longLo = _longHi = Math.Clamp(_driveForce * dt, -gripLong * dt, gripLong * dt);

        var peakLat = SidewaysFriction.Evaluate(0f) * load;
        _latGrip = MathF.Abs(vLat * _mLat / dt) > peakLat ? SidewaysFriction.Evaluate(vLat) * load * dt : peakLat * dt;
        _circle = MathF.Max(gripLong * dt, _latGrip);

        _longImpulse = Math.Clamp(_driveForce * dt, _longLo, _longHi);
        _latImpulse = 0f;
        Push(body, _ground, fwd * _longImpulse, _at);
    }

    /// <summary>One pass of the tyre constraints: hold the contact still within the grip.</summary>
    internal void SolveTyre()
    {
        if (!_driven || _body?.Body is not { } body) return;
        var v = PointVelocity(body, _at) - GroundVelocity(_ground, _at);
        var next = Math.Clamp(_longImpulse - Vector3.Dot(v, _forwardDir) * _mLong, _longLo, _longHi);
        if (next != _longImpulse)
        {
            Push(body, _ground, _forwardDir * (next - _longImpulse), _at);
            _longImpulse = next;
            v = PointVelocity(body, _at) - GroundVelocity(_ground, _at);
        }
        // Sideways grip gets what the friction circle leaves after the drive or brake.
        var room = MathF.Min(_latGrip, MathF.Sqrt(MathF.Max(0f, _circle * _circle - _longImpulse * _longImpulse)));
        next = Math.Clamp(_latImpulse - Vector3.Dot(v, _sideDir) * _mLat, -room, room);
        if (next != _latImpulse)
        {
            Push(body, _ground, _sideDir * (next - _latImpulse), _at);
            _latImpulse = next;
        }
    }

    /// <summary>Wheel spin after the solve: rolling, plus wheelspin, or stopped by a locking brake.</summary>
    internal void FinishTyre(float dt)
    {
        if (!_driven || _body?.Body is not { } body) return;
        var v = PointVelocity(body, ContactPoint) - GroundVelocity(_ground, ContactPoint);
        var vLong = Vector3.Dot(v, _forwardDir);
        var inertia = MathF.Max(1e-3f, 0.5f * Mass * Radius * Radius);
        if (_spinning)
            _spinExcess = Math.Clamp(_spinExcess + (MotorTorque - _driveForce * Radius) / inertia * dt, -MaxSpinExcess, MaxSpinExcess);
        else
            _spinExcess *= 0.5f;
        _omega = _locked ? 0f : vLong / Radius + _spinExcess;
        _forwardSlip = _omega * Radius - vLong;
        _sideSlip = Vector3.Dot(v, _sideDir);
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
        var body = _hitCollider is { } hit ? PhysicsWorld.Of(Runtime)?.FindState(hit)?.Shape?.RigidBody : null;
        return body != null && body.MotionType != MotionType.Static ? body : null;
    }

    /// <summary>Contact velocity including the gravity and forces the next step adds (what the tyre must hold).</summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        JitterConvert.EffectiveVelocity(body) +
        Vector3.Cross(JitterConvert.EffectiveAngularVelocity(body), point - body.Position.ToN());

    /// <summary>
    /// How fast the ground's point under the tyre moves over the coming step: along the chord of its arc when
    /// the ground turns (half a step's turn ahead), so that a car held on a turntable stays at its radius
    /// instead of drifting outwards by the arc's bulge each step.
    /// </summary>
    private Vector3 GroundVelocity(RigidBody? ground, Vector3 point)
    {
        if (ground == null) return Vector3.Zero;
        var w = JitterConvert.EffectiveAngularVelocity(ground);
        var arm = point - ground.Position.ToN();
        arm += Vector3.Cross(w, arm) * (0.5f * _stepDt);
        return JitterConvert.EffectiveVelocity(ground) + Vector3.Cross(w, arm);
    }

    /// <summary>Velocity as the last step left it, for the damper.</summary>
    private static Vector3 SettledPointVelocity(RigidBody? body, Vector3 point) =>
        body == null ? Vector3.Zero :
        body.Velocity.ToN() + Vector3.Cross(body.AngularVelocity.ToN(), point - body.Position.ToN());

    private static void Push(RigidBody body, RigidBody? ground, Vector3 impulse, Vector3 at)
    {
        JitterConvert.AddImpulseAt(body, impulse, at);
        if (ground is { MotionType: MotionType.Dynamic })
        {
            if (!ground.IsActive) ground.SetActivationState(true);
            JitterConvert.AddImpulseAt(ground, -impulse, at);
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

    /// <summary>Its car was put somewhere at rest: no spin and no slip carried over.</summary>
    internal void StopTurning()
    {
        _omega = _spinExcess = 0f;
        _forwardSlip = _sideSlip = 0f;
    }

    protected internal override void OnEnable() => Runtime.InstallPhysics().AddWheel(this);

    protected internal override void OnDisable()
    {
        Runtime.GetService<PhysicsWorld>()?.RemoveWheel(this);
        _body = null;
        _grounded = false;
        _omega = _spinExcess = 0f;
        _groundVelocity = Vector3.Zero;
    }

    protected override void OnCopied()
    {
        _body = _owner = null;
        _ownerFoundAt = default;
        _grounded = false;
        _hitCollider = null;
        _omega = _spinAngle = _spinExcess = 0f;
        _groundVelocity = Vector3.Zero;
    }
}
