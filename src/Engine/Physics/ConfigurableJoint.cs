using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

public enum JointMotion { Locked, Limited, Free }

/// <summary>
/// Joins this object's rigid body to a connected body (or, with none, to the world) with per-axis
/// linear and angular freedom. Axes are the joint frame: X = Axis, Y = SecondaryAxis (made
/// perpendicular), Z = X × Y, in this object's local space. Angles count from the pose at the moment
/// the joint was (re)built, as this body's turn relative to the connected one, right-hand rule.
/// Changing any setting rebuilds the joint at the next physics step. Limits are stiff (no softness).
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private List<Constraint> _constraints = new();
    private Rigidbody? _connected;
    private bool _released;
    private bool _dirty = true;
    private RigidBody? _ignoredA, _ignoredB;

    private bool _autoConfigure = true;
    private Vector3 _anchor, _connectedAnchor;
    private Vector3 _axis = Vector3.UnitX, _secondaryAxis = Vector3.UnitY;
    private JointMotion _x = JointMotion.Free, _y = JointMotion.Free, _z = JointMotion.Free;
    private JointMotion _ax = JointMotion.Free, _ay = JointMotion.Free, _az = JointMotion.Free;
    private float _linearLimit, _lowX, _highX, _limitY, _limitZ;
    private bool _enableCollision;
    private float _bias = 0.4f;

    /// <summary>The body this one hangs on; null joins it to the world. Setting it binds the joint.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value && !_released) return;
            _connected = value;
            _released = false;
            _dirty = true;
        }
    }

    /// <summary>True: the connected anchor is taken from where this anchor is when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => _autoConfigure; set => Set(ref _autoConfigure, value); }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>Joint point in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set => Set(ref _connectedAnchor, value); }

    public Vector3 Axis { get => _axis; set => Set(ref _axis, value); }
    public Vector3 SecondaryAxis { get => _secondaryAxis; set => Set(ref _secondaryAxis, value); }

    public JointMotion XMotion { get => _x; set => Set(ref _x, value); }
    public JointMotion YMotion { get => _y; set => Set(ref _y, value); }
    public JointMotion ZMotion { get => _z; set => Set(ref _z, value); }
    public JointMotion AngularXMotion { get => _ax; set => Set(ref _ax, value); }
    public JointMotion AngularYMotion { get => _ay; set => Set(ref _ay, value); }
    public JointMotion AngularZMotion { get => _az; set => Set(ref _az, value); }

    /// <summary>Metres either way along each Limited linear axis.</summary>
    public float LinearLimit { get => _linearLimit; set => Set(ref _linearLimit, value); }
    /// <summary>Degrees, the lower bound of turning about the joint X axis.</summary>
    public float LowAngularXLimit { get => _lowX; set => Set(ref _lowX, value); }
    /// <summary>Degrees, the upper bound of turning about the joint X axis.</summary>
    public float HighAngularXLimit { get => _highX; set => Set(ref _highX, value); }
    /// <summary>Degrees either way about the joint Y axis.</summary>
    public float AngularYLimit { get => _limitY; set => Set(ref _limitY, value); }
    /// <summary>Degrees either way about the joint Z axis.</summary>
    public float AngularZLimit { get => _limitZ; set => Set(ref _limitZ, value); }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => _enableCollision; set => Set(ref _enableCollision, value); }

    /// <summary>How much of a limit's error is corrected per step (0..1).</summary>
    public float SolverBias { get => _bias; set => Set(ref _bias, Math.Clamp(value, 0f, 1f)); }

    /// <summary>True while the joint's constraints act in the world.</summary>
    public bool IsBound => _constraints.Count > 0;

    public bool IsReleased => _released;

    /// <summary>Joins to a body now (null: to the world); takes effect at the next physics step.</summary>
    public void Bind(Rigidbody? connectedBody) => ConnectedBody = connectedBody;

    /// <summary>Lets go entirely: no connected body and no constraints until Bind or ConnectedBody is set.</summary>
    public void Release()
    {
        _connected = null;
        _released = true;
        _dirty = true;
        var world = Owner != null ? Runtime.GetService<PhysicsWorld>() : null;
        if (world != null) Teardown(world);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    /// <summary>Rebuilds when settings changed or a body came back; called before each step.</summary>
    internal void Sync(PhysicsWorld world)
    {
        if (!_dirty) return;
        Teardown(world);
        if (_released || !IsActiveAndEnabled) { _dirty = false; return; }
        var own = GetComponent<Rigidbody>();
        if (own?.Body is not { } body2) return; // waits for the body
        RigidBody body1;
        if (_connected != null)
        {
            if (_connected.Body is not { } b) return;
            body1 = b;
        }
        else body1 = world.Jitter.NullBody;
        if (body1 == body2) { _dirty = false; return; }
        Build(world, body1, body2);
        _dirty = false;
    }

    private void Build(PhysicsWorld world, RigidBody body1, RigidBody body2)
    {
        var t = Transform;
        var anchorWorld = t.TransformPoint(_anchor);
        if (_autoConfigure)
            _connectedAnchor = _connected != null ? _connected.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        var connectedWorld = _connected != null ? _connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

        var x = t.TransformDirection(SafeNormal(_axis, Vector3.UnitX));
        var secondary = t.TransformDirection(SafeNormal(_secondaryAxis, Vector3.UnitY));
        var z = Vector3.Cross(x, secondary);
        if (z.LengthSquared() < 1e-8f) z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        Span<Vector3> axes = [x, y, z];

        var w = world.Jitter;
        if (_x == JointMotion.Locked && _y == JointMotion.Locked && _z == JointMotion.Locked)
        {
            var socket = w.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(anchorWorld.ToJ());
            socket.Anchor1 = connectedWorld.ToJ();
            socket.Softness = 0f;
            socket.Bias = _bias;
            _constraints.Add(socket);
        }
        else
        {
            Span<JointMotion> linear = [_x, _y, _z];
            for (var i = 0; i < 3; i++)
            {
                if (linear[i] == JointMotion.Free) continue;
                var limit = linear[i] == JointMotion.Locked
                    ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed
                    : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-MathF.Abs(_linearLimit), MathF.Abs(_linearLimit));
                var plane = w.CreateConstraint<PointOnPlane>(body1, body2);
                plane.Initialize(axes[i].ToJ(), connectedWorld.ToJ(), anchorWorld.ToJ(), limit);
                plane.Softness = 0f;
                plane.Bias = _bias;
                _constraints.Add(plane);
            }
        }

        if (_ax == JointMotion.Locked && _ay == JointMotion.Locked && _az == JointMotion.Locked)
        {
            var fixedAngle = w.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            fixedAngle.Softness = 0f;
            fixedAngle.Bias = _bias;
            _constraints.Add(fixedAngle);
        }
        else
        {
            AddTwist(w, body1, body2, x, _ax, _lowX, _highX);
            AddTwist(w, body1, body2, y, _ay, -MathF.Abs(_limitY), MathF.Abs(_limitY));
            AddTwist(w, body1, body2, z, _az, -MathF.Abs(_limitZ), MathF.Abs(_limitZ));
        }

        if (!_enableCollision && _connected != null && _constraints.Count > 0)
        {
            world.AddBodyIgnore(body1, body2);
            _ignoredA = body1;
            _ignoredB = body2;
        }
        body2.SetActivationState(true);
        if (body1.MotionType != MotionType.Static) body1.SetActivationState(true);
    }

    private void AddTwist(Jitter2.World w, RigidBody body1, RigidBody body2, Vector3 axis, JointMotion motion, float low, float high)
    {
        if (motion == JointMotion.Free) return;
        var limit = motion == JointMotion.Locked
            ? AngularLimit.Fixed
            : AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high));
        var twist = w.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(axis.ToJ(), axis.ToJ(), limit);
        twist.Softness = 0f;
        twist.Bias = _bias;
        _constraints.Add(twist);
    }

    private void Teardown(PhysicsWorld world)
    {
        if (!world.IsDisposed)
            foreach (var c in _constraints)
                if (c.IsValid) world.Jitter.Remove(c);
        _constraints.Clear();
        if (_ignoredA != null && _ignoredB != null) world.RemoveBodyIgnore(_ignoredA, _ignoredB);
        _ignoredA = _ignoredB = null;
    }

    /// <summary>One of the joined bodies is leaving the world: drop the constraints, rebuild when it's back.</summary>
    internal void BodyRemoved(PhysicsWorld world, Rigidbody rb)
    {
        if (_constraints.Count == 0) return;
        if (rb != _connected && rb != GetComponent<Rigidbody>()) return;
        Teardown(world);
        _dirty = true;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    protected internal override void OnEnable()
    {
        _dirty = true;
        Runtime.InstallPhysics().AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        var world = Runtime.GetService<PhysicsWorld>();
        if (world == null) return;
        Teardown(world);
        world.RemoveJoint(this);
        _dirty = true;
    }

    protected override void OnCopied()
    {
        _constraints = new List<Constraint>(); // the original keeps its own
        _ignoredA = _ignoredB = null;
        _dirty = true;
    }
}
