using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

public enum JointMotion { Locked, Limited, Free }

/// <summary>
/// Joins this object's rigid body to a connected body (or, with none, to the world) with per-axis
/// linear and angular freedom. Axes are the joint frame: X = Axis, Y = SecondaryAxis (made
/// perpendicular), Z = X × Y, in this object's local space. Angles count from the rest frame, as this
/// body's turn relative to the connected one, right-hand rule: at rest the two bodies are lined up (with
/// no connected body, this body stands as it did when the joint was first built). Changing a setting
/// rebuilds the joint at the next physics step without moving that rest. Limits are stiff (no softness)
/// and stop short of 90 degrees.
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
    private Quaternion? _worldRest;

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

    /// <summary>
    /// Sub-steps the physics world takes at least while this joint holds two bodies together (1: the
    /// world's own). A single 20 ms step lets a hard kick carry a limit 2 to 3 degrees past its stop
    /// before it bites; six hold it within one.
    /// </summary>
    public int SolverSubsteps { get => _substeps; set => _substeps = Math.Max(1, value); }
    private int _substeps = 1;

    /// <summary>True while the joint's constraints hold this body to another one (not to the world).</summary>
    public bool JoinsBodies => _constraints.Count > 0 && _connected != null;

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
        if ((own != null ? world.FindBody(own)?.Body : null) is not { } body2) return; // waits for the body
        RigidBody body1;
        if (_connected != null)
        {
            if (world.FindBody(_connected)?.Body is not { } b) return;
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

        // Angles count from the rest frame, not from the pose of this build: a setting changed or a body
        // enabled again while turned keeps the limits where they were. Each axis is held by one cone
        // between a connected-frame axis and an own-frame axis that stand at 90 degrees at rest. The pairs
        // follow a universal joint: turning about Y (on the connected body), then about X (on this body),
        // then about Z; so X and Y limits hold together without either pushing on the other.
        var rest = RestFrame(t);
        var xl = SafeNormal(_axis, Vector3.UnitX);
        var zl = Vector3.Cross(xl, SafeNormal(_secondaryAxis, Vector3.UnitY));
        if (zl.LengthSquared() < 1e-8f) zl = Vector3.Cross(xl, MathF.Abs(xl.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        zl = Vector3.Normalize(zl);
        var yl = Vector3.Cross(zl, xl);
        Span<Vector3> restAxes = [Vector3.Transform(xl, rest), Vector3.Transform(yl, rest), Vector3.Transform(zl, rest)];
        Span<JointMotion> angular = [_ax, _ay, _az];
        Span<float> low = [_lowX, -MathF.Abs(_limitY), -MathF.Abs(_limitZ)];
        Span<float> high = [_highX, MathF.Abs(_limitY), MathF.Abs(_limitZ)];
        for (var i = 0; i < 3; i++)
        {
            if (angular[i] == JointMotion.Free) continue;
            var (fixedAxis, turnedAxis, sign) = ConePairs[i];
            var (lo, hi) = angular[i] == JointMotion.Locked ? (0f, 0f) : (MathF.Min(low[i], high[i]), MathF.Max(low[i], high[i]));
            lo = Math.Clamp(lo, -MaxLimit, MaxLimit);
            hi = Math.Clamp(hi, -MaxLimit, MaxLimit);
            var cone = w.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(restAxes[fixedAxis].ToJ(), axes[turnedAxis].ToJ(),
                sign > 0 ? AngularLimit.FromDegree(90f + lo, 90f + hi) : AngularLimit.FromDegree(90f - hi, 90f - lo));
            cone.Softness = 0f;
            cone.Bias = _bias;
            _constraints.Add(cone);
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

    /// <summary>
    /// Per joint axis: the connected body's axis and this body's axis whose angle is 90 degrees plus
    /// (sign) the turn about that axis.
    /// </summary>
    private static readonly (int Fixed, int Turned, int Sign)[] ConePairs = [(1, 2, 1), (2, 0, 1), (1, 0, -1)];

    /// <summary>Limits stop short of a right angle, where one axis pair cannot tell the two sides apart.</summary>
    private const float MaxLimit = 89f;

    /// <summary>
    /// This body's rotation at rest, in world space now: lined up with the connected body, or with the
    /// world as it stood when the joint was first built against the world.
    /// </summary>
    private Quaternion RestFrame(Transform own)
    {
        if (_connected != null) return _connected.Transform.Rotation;
        _worldRest ??= own.Rotation;
        return _worldRest.Value;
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
        _worldRest = null; // a copy finds its own rest where it is first built
        _dirty = true;
    }
}
