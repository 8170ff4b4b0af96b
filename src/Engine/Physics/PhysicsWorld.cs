using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The simulated world of one engine. It steps only inside the fixed step (single-threaded, so the
/// same inputs give the same results), moves bodies and their Transforms, runs wheels and joints,
/// then reports trigger overlaps. Install it with <c>runtime.InstallPhysics()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStage, IFrameStage, IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    // The side table of bodies: what this world holds for each enabled rigid body, in the order they came.
    private readonly List<BodyState> _bodies = new();
    private readonly List<Rigidbody> _bodyComponents = new();
    private readonly Dictionary<Rigidbody, BodyState> _bodyStates = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderState> _colliders = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<AntiRollBar> _antiRollBars = new();
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly TriggerTracker _triggers;
    private bool _structureDirty;
    private bool _disposed;
    private float _dampingStep = Clock.DefaultFixedDelta;
    private const int TyreIterations = 4;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Channel = runtime.Changes.OpenChannel("physics");
        _world = new World();
        _world.BroadPhaseFilter = new ContactFilter(this);
        _triggers = new TriggerTracker(this);
        _rayPre = RayPreFilter;
        _sweepPre = RayPreFilter;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    public Runtime Runtime => _runtime;

    /// <summary>The runtime's physics world, or null when none is installed.</summary>
    internal static PhysicsWorld? Of(Runtime runtime) => runtime.GetService<PhysicsWorld>();

    /// <summary>
    /// The journal channel of what the world holds copies of: every collider and body component (their
    /// settings, enabled flags and layers) and the transforms of static colliders.
    /// </summary>
    internal ChangeChannel Channel { get; }
    internal World Jitter => _world;
    /// <summary>The trigger colliders, in the order they were added (so their reports keep that order).</summary>
    internal List<ColliderState> CollidersForTriggers
    {
        get
        {
            if (_triggerListDirty)
            {
                _triggerList.Clear();
                foreach (var c in _colliders)
                    if (c.IsTrigger) _triggerList.Add(c);
                _triggerListDirty = false;
            }
            return _triggerList;
        }
    }

    private readonly List<ColliderState> _triggerList = new();
    private bool _triggerListDirty = true;
    internal bool IsDisposed => _disposed;

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Constraint solver passes per step (6 by default); more makes joints and stacks stiffer.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    /// <summary>Sub-steps per step (1 by default). Wheels and body forces are applied once per step.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = Math.Max(1, value);
    }

    private int _substeps = 1;

    /// <summary>
    /// True (default): disabling, deactivating or destroying a collider reports leave for every trigger
    /// overlap it had. False: only destruction reports leave; a disabled collider is forgotten silently
    /// and reports enter again when it comes back inside.
    /// </summary>
    public bool ReportLeaveOnDisable { get; set; } = true;

    public int BodyCount => _bodies.Count;
    /// <summary>The bodies in the world (enabled rigid bodies), in the order they were added.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodyComponents;
    public int ColliderCount => _colliders.Count;

    /// <summary>Advances the world by dt seconds. The engine calls it from every fixed step.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var rb in _bodies) ApplyDamping(rb);
        }
        foreach (var rb in _bodies)
            if (rb.SeenSettings != rb.Rigidbody.SettingsVersion) ApplySettings(rb);
        ReadTransforms();
        SyncStructure();
        foreach (var j in _joints) j.Sync(this);
        ApplyKinematicTargets(dt);
        foreach (var rb in _bodies) rb.Rigidbody.ApplyPending(rb.Body, dt);
        StepWheels(dt);
        // A joint holding two bodies may ask for finer steps while it does (a trailer on its hitch).
        var substeps = _substeps;
        foreach (var j in _joints) if (j.JoinsBodies) substeps = Math.Max(substeps, j.SolverSubsteps);
        if (_world.SubstepCount != substeps) _world.SubstepCount = substeps;
        _world.Step(dt, multiThread: false);
        WriteTransforms();
        foreach (var w in _wheels) w.AfterStep(dt);
        _triggers.Update();
    }

    void IPhysicsStage.FixedStep(Runtime runtime, float dt) => Step(dt);

    void IFrameStage.Advance(Runtime runtime, float dt)
    {
        if (_disposed) return;
        var alpha = Math.Clamp(runtime.Time.Accumulator / runtime.Time.FixedDelta, 0f, 1f);
        foreach (var rb in _bodies)
        {
            if (!rb.Interpolate) continue;
            var t = rb.Transform;
            if (t.Version != rb.WrittenVersion) continue; // moved from outside: the next step takes it
            var pos = Vector3.Lerp(rb.PrevPos, rb.CurrPos, alpha);
            var rot = Quaternion.Slerp(rb.PrevRot, rb.CurrRot, alpha);
            if (pos == rb.WrittenPos && rot == rb.WrittenRot) continue;
            t.SetPositionAndRotation(pos, rot);
            RecordWritten(rb);
        }
    }

    // --- bodies and their Transforms ---

    internal void AddRigidbody(Rigidbody component)
    {
        if (_disposed || _bodyStates.ContainsKey(component)) return;
        var body = _world.CreateRigidBody();
        body.Tag = component;
        var rb = new BodyState(component, body);
        _bodyStates.Add(component, rb);
        body.MotionType = component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = component.UseGravity;
        body.AllowedMotion = component.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = component.ContinuousCollision;
        ApplyDamping(rb);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = pos.ToJ();
        body.Velocity = component.StartVelocity.ToJ();
        body.AngularVelocity = component.StartAngularVelocity.ToJ();
        rb.LastBodyPos = pos;
        rb.LastBodyRot = rot;
        rb.PrevPos = rb.CurrPos = pos;
        rb.PrevRot = rb.CurrRot = rot;
        RecordWritten(rb);
        rb.SeenSettings = component.SettingsVersion;
        _runtime.Changes.Watch(component, Channel);
        _bodies.Add(rb);
        _bodyComponents.Add(component);
        _bodiesVersion++;
        _structureDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody component)
    {
        if (!_bodyStates.Remove(component, out var rb)) return;
        var body = rb.Body;
        foreach (var j in _joints) j.BodyRemoved(this, component);
        foreach (var c in rb.Colliders)
        {
            // The shapes go with the body; the colliders find a new home at the next sync.
            c.Shape = null;
            c.GeometryDirty = true;
        }
        rb.Colliders.Clear();
        RemoveBodyIgnores(body);
        _bodies.Remove(rb);
        _bodyComponents.Remove(component);
        _bodiesVersion++;
        _structureDirty = true;
        if (!_disposed) _world.Remove(body);
    }

    private void ApplyDamping(BodyState rb)
    {
        var dt = _dampingStep;
        // Exact per-step factor for v' = -drag v over one step.
        var linear = 1f - 1f / (1f + rb.Drag * dt);
        var angular = 1f - 1f / (1f + rb.AngularDrag * dt);
        rb.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>What this world holds for a rigid body, while it is enabled here.</summary>
    internal BodyState? FindBody(Rigidbody rb) => _bodyStates.GetValueOrDefault(rb);

    /// <summary>Brings a body in line with its component's settings (written through Track).</summary>
    internal void ApplySettings(Rigidbody component)
    {
        if (FindBody(component) is { } rb) ApplySettings(rb);
    }

    private void ApplySettings(BodyState rb)
    {
        if (_disposed) return;
        var body = rb.Body;
        var component = rb.Rigidbody;
        rb.SeenSettings = component.SettingsVersion;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            body.Velocity = default;
            body.AngularVelocity = default;
            body.SetActivationState(true);
        }
        if (body.AffectedByGravity != component.UseGravity) body.AffectedByGravity = component.UseGravity;
        var axes = component.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        if (body.EnableCcd != component.ContinuousCollision) body.EnableCcd = component.ContinuousCollision;
        ApplyDamping(rb);
        var massFrom = (rb.Mass, rb.AutomaticCenterOfMass, rb.AuthoredCenterOfMass);
        if (rb.MassBuiltFrom != massFrom)
        {
            rb.MassDirty = true;
            RefreshMass(rb);
        }
    }

    private void RefreshMass(BodyState rb)
    {
        if (_disposed) return;
        SyncStructure();
        if (rb.MassDirty) RecomputeMass(rb);
    }

    internal void Teleport(Rigidbody component, Vector3 position, Quaternion rotation)
    {
        if (FindBody(component) is not { } rb) return;
        PlaceBody(rb, position, rotation);
        rb.Transform.SetPositionAndRotation(position, rotation);
        RecordWritten(rb);
    }

    internal void SetKinematicTarget(BodyState rb, Vector3 position, Quaternion rotation)
    {
        rb.KinematicTargetActive = true;
        rb.KinematicTargetPos = position;
        rb.KinematicTargetRot = Quaternion.Normalize(rotation);
    }

    private static void RecordWritten(BodyState rb)
    {
        var t = rb.Transform;
        rb.WrittenPos = t.Position;
        rb.WrittenRot = t.Rotation;
        rb.WrittenVersion = t.Version;
    }

    private static void PlaceBody(BodyState rb, Vector3 objPos, Quaternion objRot)
    {
        var body = rb.Body;
        body.Orientation = objRot.ToJ();
        body.Position = (objPos + Vector3.Transform(rb.ComOffset, objRot)).ToJ();
        rb.LastBodyPos = body.Position.ToN();
        rb.LastBodyRot = body.Orientation.ToN();
        rb.PrevPos = rb.CurrPos = objPos;
        rb.PrevRot = rb.CurrRot = objRot;
        rb.KinematicTargetActive = false;
    }

    /// <summary>Outside writes to a body's Transform since the last step: teleports or kinematic moves.</summary>
    private void ReadTransforms()
    {
        foreach (var rb in _bodies)
        {
            rb.PrevPos = rb.CurrPos;
            rb.PrevRot = rb.CurrRot;
            var t = rb.Transform;
            if (t.Version == rb.WrittenVersion) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            var posMoved = pos != rb.WrittenPos;
            var rotMoved = rot != rb.WrittenRot;
            rb.WrittenPos = pos;
            rb.WrittenRot = rot;
            rb.WrittenVersion = t.Version;
            if (!posMoved && !rotMoved) continue;
            var body = rb.Body;
            var bodyRot = body.Orientation.ToN();
            // Only what was written moves; the other half keeps the simulated value.
            var objPos = posMoved ? pos : body.Position.ToN() - Vector3.Transform(rb.ComOffset, bodyRot);
            var objRot = rotMoved ? rot : bodyRot;
            if (rb.IsKinematic) SetKinematicTarget(rb, objPos, objRot);
            else PlaceBody(rb, objPos, objRot);
        }
    }

    private void ApplyKinematicTargets(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (!rb.KinematicTargetActive) continue;
            var body = rb.Body;
            var targetRot = rb.KinematicTargetRot;
            var targetCom = rb.KinematicTargetPos + Vector3.Transform(rb.ComOffset, targetRot);
            body.Velocity = ((targetCom - body.Position.ToN()) / dt).ToJ();
            var delta = targetRot * Quaternion.Inverse(body.Orientation.ToN());
            if (delta.W < 0f) delta = -delta;
            var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
            var len = sinHalf.Length();
            var w = len > 1e-9f ? sinHalf / len * (2f * MathF.Atan2(len, delta.W) / dt) : Vector3.Zero;
            body.AngularVelocity = w.ToJ();
        }
    }

    // How far (metres, and roughly radians) a kinematic body may land from its target before it is put there.
    private const float KinematicLandingSlop = 1e-4f;

    private void WriteTransforms()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            var t = rb.Transform;
            if (rb.KinematicTargetActive)
            {
                // Land where asked and carry on with the kinematic body's own velocity. The step's velocities
                // took the body there already, to within rounding: placing it again would make the library
                // re-sort its shapes each step, so that happens only when the landing is visibly off.
                rb.KinematicTargetActive = false;
                var tp = rb.KinematicTargetPos;
                var tr = rb.KinematicTargetRot;
                var targetCom = tp + Vector3.Transform(rb.ComOffset, tr);
                var landed = body.Orientation.ToN();
                // q and -q are the same turn; their difference is about half the angle between them.
                var turnOff = Quaternion.Dot(landed, tr) < 0f ? landed + tr : landed - tr;
                if (Vector3.DistanceSquared(body.Position.ToN(), targetCom) > KinematicLandingSlop * KinematicLandingSlop ||
                    turnOff.LengthSquared() > KinematicLandingSlop * KinematicLandingSlop)
                {
                    body.Orientation = tr.ToJ();
                    body.Position = targetCom.ToJ();
                }
                body.Velocity = rb.KinematicVelocity.ToJ();
                body.AngularVelocity = rb.KinematicAngularVelocity.ToJ();
                rb.LastBodyPos = body.Position.ToN();
                rb.LastBodyRot = body.Orientation.ToN();
                rb.CurrPos = tp;
                rb.CurrRot = tr;
                if (tp != rb.WrittenPos || tr != rb.WrittenRot)
                {
                    t.SetPositionAndRotation(tp, tr);
                    RecordWritten(rb);
                }
                continue;
            }
            var bp = body.Position.ToN();
            var bo = body.Orientation.ToN();
            if (bp == rb.LastBodyPos && bo == rb.LastBodyRot) continue; // asleep or resting
            rb.LastBodyPos = bp;
            rb.LastBodyRot = bo;
            var objPos = bp - Vector3.Transform(rb.ComOffset, bo);
            rb.CurrPos = objPos;
            rb.CurrRot = bo;
            t.SetPositionAndRotation(objPos, bo);
            RecordWritten(rb);
        }
    }

    private void StepWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        foreach (var w in _wheels) w.FindContact(this);
        foreach (var bar in _antiRollBars) bar.Apply(dt);
        foreach (var w in _wheels) w.ComputeSuspension(dt);
        foreach (var w in _wheels) w.PushSuspension(dt);
        foreach (var w in _wheels) w.PrepareTyre(dt);
        for (var i = 0; i < TyreIterations; i++)
            foreach (var w in _wheels) w.SolveTyre();
        foreach (var w in _wheels) w.FinishTyre(dt);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (!_disposed && !_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);

    internal void AddAntiRollBar(AntiRollBar bar)
    {
        if (!_disposed && !_antiRollBars.Contains(bar)) _antiRollBars.Add(bar);
    }

    internal void RemoveAntiRollBar(AntiRollBar bar) => _antiRollBars.Remove(bar);

    internal void AddJoint(ConfigurableJoint j)
    {
        if (!_disposed && !_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(ConfigurableJoint j) => _joints.Remove(j);

    /// <summary>The nearest enabled rigid body at or above this transform, as this world holds it.</summary>
    internal BodyState? FindOwner(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var rb = t.Owner.GetComponent<Rigidbody>();
            if (rb != null && _bodyStates.TryGetValue(rb, out var state)) return state;
        }
        return null;
    }

    /// <summary>The nearest enabled rigid body at or above this transform in its runtime's world.</summary>
    internal static Rigidbody? FindOwnerOf(Transform t) => Of(t.Owner.Runtime)?.FindOwner(t)?.Rigidbody;

    internal void LogException(Exception e, string where) => _runtime.Log.Exception(e, where);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
