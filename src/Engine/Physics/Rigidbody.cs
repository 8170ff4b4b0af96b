using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Makes its object a simulated body. The physics step writes the body's pose to the Transform;
/// writing the Transform from outside teleports a dynamic body (keeping its velocity) and moves a
/// kinematic one through velocity, so it pushes what it meets. Colliders on this object and its
/// children form the body's shape; their solid volumes (not triggers) spread the mass.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private bool _ccd;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _kinematicVelocity;
    private Vector3 _kinematicAngularVelocity;

    // Accumulated pushes until the next physics step, world space.
    private Vector3 _force, _torque, _impulse, _angularImpulse, _accel, _angularAccel, _dv, _dw;
    private bool _hasPending;

    // The world's state of this body (side table), while it is enabled in a world.
    private BodyState? State => Owner is { } o && PhysicsWorld.Of(o.Runtime) is { } w ? w.FindBody(this) : null;
    private PhysicsWorld? World => Owner is { } o ? PhysicsWorld.Of(o.Runtime) : null;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            Track(ref _mass, value);
        }
    }

    /// <summary>Moved only by its Transform, MovePosition/MoveRotation or its Velocity; forces and contacts don't move it.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (!Track(ref _kinematic, value)) return;
            _kinematicVelocity = _kinematicAngularVelocity = default;
            ClearPending();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => Track(ref _useGravity, value);
    }

    /// <summary>Keeps the body from turning (a walking character's capsule); its rotation still follows its Transform.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            Track(ref _freezeRotation, value);
        }
    }

    /// <summary>Linear drag: the fraction of speed lost per second is about Drag (for small values).</summary>
    public float Drag
    {
        get => _drag;
        set => Track(ref _drag, MathF.Max(0f, value));
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => Track(ref _angularDrag, MathF.Max(0f, value));
    }

    /// <summary>Sweeps fast movement so it can't pass through thin colliders (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set => Track(ref _ccd, value);
    }

    /// <summary>Draws the object between the last two physics poses, for smooth motion at any frame rate.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Centre of mass in the object's local frame (metres, rotated with the object, not scaled).
    /// Setting it turns automatic placement off; a low centre of mass keeps cars on their wheels.</summary>
    public Vector3 CenterOfMass
    {
        get => _automaticCenterOfMass && State is { } st ? st.ComOffset : _centerOfMass;
        set
        {
            // Both in one change, so the world places the mass once.
            if (_centerOfMass == value && !_automaticCenterOfMass) return;
            _centerOfMass = value;
            _automaticCenterOfMass = false;
            NoteSettingsChanged();
        }
    }

    /// <summary>True places the centre of mass at the middle of the solid colliders' volume.</summary>
    public bool AutomaticCenterOfMass
    {
        get => _automaticCenterOfMass;
        set
        {
            Track(ref _automaticCenterOfMass, value);
        }
    }

    internal Vector3 AuthoredCenterOfMass => _centerOfMass;

    // Every setting above is written through Track: the world takes the new values at once (and would
    // at its next step anyway, comparing the settings version it last applied).
    private protected override void OnSettingChanged() => World?.ApplySettings(this);

    public Vector3 WorldCenterOfMass => State is { } st ? st.Body.Position.ToN() : Transform.TransformPoint(_centerOfMass);

    /// <summary>Metres per second after the last step; zero while asleep.</summary>
    public Vector3 Velocity
    {
        get => State?.Body is not { } body ? _velocity : body.IsActive ? body.Velocity.ToN() : Vector3.Zero;
        set
        {
            _velocity = value;
            if (_kinematic) _kinematicVelocity = value;
            if (State?.Body is { } body) body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => State?.Body is not { } body ? _angularVelocity : body.IsActive ? body.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            _angularVelocity = value;
            if (_kinematic) _kinematicAngularVelocity = value;
            if (State?.Body is { } body) body.AngularVelocity = value.ToJ();
        }
    }

    internal Vector3 KinematicVelocity => _kinematicVelocity;
    internal Vector3 KinematicAngularVelocity => _kinematicAngularVelocity;

    /// <summary>The object's position as the physics world holds it (may lead the drawn pose when interpolating).</summary>
    public Vector3 Position
    {
        get => State is { } st ? st.Body.Position.ToN() - Vector3.Transform(st.ComOffset, st.Body.Orientation.ToN()) : Transform.Position;
        set
        {
            if (State != null) World!.Teleport(this, value, Rotation);
            else Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => State is { } st ? st.Body.Orientation.ToN() : Transform.Rotation;
        set
        {
            if (State != null) World!.Teleport(this, Position, value);
            else Transform.Rotation = value;
        }
    }

    /// <summary>Kinematic: glides to the position during the next step, pushing bodies in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_kinematic && State is { } st) World!.SetKinematicTarget(st, position, st.KinematicTargetActive ? st.KinematicTargetRot : Rotation);
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_kinematic && State is { } st) World!.SetKinematicTarget(st, st.KinematicTargetActive ? st.KinematicTargetPos : Position, rotation);
        else Rotation = rotation;
    }

    public bool IsSleeping => State is { } st && !st.Body.IsActive;
    public void Sleep() => State?.Body.SetActivationState(false);
    public void WakeUp() => State?.Body.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _dv += force; break;
        }
        _hasPending = true;
    }

    /// <summary>A force at a world point: pushes and turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: _torque += arm; break;
            case ForceMode.Impulse: _angularImpulse += arm; break;
            // Mass-free modes turn as the same push would turn a body of this mass.
            case ForceMode.Acceleration: _torque += arm * _mass; break;
            default: _angularImpulse += arm * _mass; break;
        }
    }

    /// <summary>Torque in world axes (N·m for Force; rad/s² or rad/s for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAccel += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _dw += torque; break;
        }
        _hasPending = true;
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Turns the accumulated pushes into velocity; called just before the world step.</summary>
    internal void ApplyPending(RigidBody? body, float dt)
    {
        if (!_hasPending) return;
        if (body == null || _kinematic)
        {
            ClearPending();
            return;
        }
        var linear = _force * dt + _impulse + (_accel * dt + _dv) * _mass;
        if (linear != Vector3.Zero)
        {
            var j = linear.ToJ();
            body.ApplyImpulse(in j, true);
        }
        if (!_freezeRotation)
        {
            ref var data = ref body.Data;
            var dw = JitterConvert.Mul(data.InverseInertiaWorld, _torque * dt + _angularImpulse) + _angularAccel * dt + _dw;
            if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
        }
        ClearPending();
    }

    private void ClearPending()
    {
        _force = _torque = _impulse = _angularImpulse = _accel = _angularAccel = _dv = _dw = default;
        _hasPending = false;
    }

    /// <summary>Drops every speed and waiting push (the body was put somewhere at rest).</summary>
    internal void ForgetMotion()
    {
        _velocity = _angularVelocity = _kinematicVelocity = _kinematicAngularVelocity = default;
        ClearPending();
    }

    internal Vector3 StartVelocity => _velocity;
    internal Vector3 StartAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Runtime.InstallPhysics().AddRigidbody(this);

    protected internal override void OnDisable()
    {
        // A body that comes back starts at rest.
        _velocity = _angularVelocity = _kinematicVelocity = _kinematicAngularVelocity = default;
        World?.RemoveRigidbody(this);
    }

    protected override void OnCopied() => ClearPending();
}
