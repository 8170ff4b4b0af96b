/*
 * Rebuilds a running scene's colliders, rigid bodies and trailer hitches in a separate Jitter2
 * world, so that the library's own step can be timed. The constructor reads the scene once for
 * shapes, masses, poses and joints, but keeps the moving Rigidbody sources, whose velocities each
 * Step reads again. With sameWork, Step turns the platform and pushes the wheels before the world
 * steps, and asks about the triggers after it. Poses come from this world, not from the scene,
 * once it is built.
 */
using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DrivingBench;

/// <summary>
/// The physics library alone with the driving scene's bodies: every solid collider of the scene as the same
/// shape at the same place (static ones on static bodies, a rigid body's colliders on one body), stepped
/// single-threaded like the engine does. The driven car's body keeps the speed it has in the game. With
/// <c>sameWork</c> it also does by hand what the scene asks of physics besides stepping: each car wheel
/// casts its suspension ray and pushes its body, the spawn platform's pieces turn, and each trigger volume
/// asks the tree what overlaps it, as a program on the bare library would.
/// </summary>
public sealed class BareWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<(RigidBody Body, Rigidbody Source)> _moving = new();
    /// <summary>
    /// Mount is in the body's own space; Length is the suspension travel plus the wheel radius.
    /// </summary>
    private readonly List<(RigidBody Body, Vector3 Mount, float Length, float Spring, float Damper)> _wheels = new();
    /// <summary>
    /// Offset and Rotation are the starting pose around the turn centre, from which each step's
    /// pose is worked out.
    /// </summary>
    private readonly List<(RigidBody Body, Vector3 Offset, Quaternion Rotation)> _turning = new();
    /// <summary>
    /// Trigger poses are read once, at construction, and stay fixed.
    /// </summary>
    private readonly List<(RigidBodyShape Shape, JQuaternion Orientation, JVector Position)> _triggers = new();
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly bool _sameWork;
    private Vector3 _turnCentre;
    private float _turnAngle;
    /// <summary>
    /// The body whose wheel is casting, kept in a field so that RayFilter can read it.
    /// </summary>
    private RigidBody? _rayIgnore;

    public BareWorld(Runtime scene, bool sameWork = false)
    {
        _sameWork = sameWork;
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        foreach (var c in scene.FindAll<Collider>())
        {
            if (c.IsTrigger) continue;
            var owner = c.AttachedRigidbody;
            RigidBody body;
            Transform frame;
            if (owner == null)
            {
                // A collider without a rigid body gets a static body of its own, placed at the
                // collider's pose.
                body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                frame = c.Transform;
                body.Position = ToJ(frame.Position);
                body.Orientation = ToJ(frame.Rotation);
                _statics[c] = body;
                StaticBodies++;
            }
            else
            {
                // The first solid collider of a rigid body creates the body and later ones add
                // shapes to it. A rigid body without solid colliders gets none.
                if (!bodies.TryGetValue(owner, out body!))
                {
                    body = bodies[owner] = _world.CreateRigidBody();
                    body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    _moving.Add((body, owner));
                }
                frame = owner.Transform;
            }
            var local = Matrix4x4.Identity;
            // Collider space to world to owner space, in row-vector order. Static colliders keep
            // the identity, as their body already has the collider's pose.
            if (owner != null && Matrix4x4.Invert(frame.WorldMatrix, out var toOwner)) local = c.Transform.WorldMatrix * toOwner;
            // Preserve leaves mass and inertia alone while shapes are added; moving bodies get
            // theirs once, in the loop below, when their shapes are complete.
            body.AddShape(ShapeOf(c, local), MassInertiaUpdateMode.Preserve);
            Shapes++;
        }
        foreach (var (body, source) in _moving)
        {
            body.SetMassInertia(source.Mass);
            body.Position = ToJ(source.Transform.Position);
            body.Orientation = ToJ(source.Transform.Rotation);
            body.Velocity = ToJ(source.Velocity);
            if (source.FreezeRotation) body.AllowedMotion = MotionAxes.Linear;
        }
        MovingBodies = _moving.Count;
        // A coupled trailer's hitch as the engine builds it: a ball joint and one cone per held axis.
        foreach (var j in scene.FindAll<ConfigurableJoint>())
        {
            if (!j.IsBound || j.ConnectedBody is not { } car || j.GetComponent<Rigidbody>() is not { } own) continue;
            if (!bodies.TryGetValue(car, out var b1) || !bodies.TryGetValue(own, out var b2)) continue;
            var socket = _world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(b1, b2);
            // The anchor is given in world space, so both bodies must already have their poses.
            socket.Initialize(ToJ(j.Transform.TransformPoint(j.Anchor)));
            socket.Softness = 0f;
            socket.Bias = 0.4f;
            var (x, y, z) = (car.Transform.Right, car.Transform.Up, -car.Transform.Forward);
            var (ox, oy, oz) = (own.Transform.Right, own.Transform.Up, -own.Transform.Forward);
            // With car and trailer in line, each of these axis pairs stands at 90 degrees. So
            // pitch may go 30 degrees one way and 20 the other, yaw 30 either way, and roll is
            // held at 90.
            foreach (var (a, b, lo, hi) in new[] { (y, oz, 60f, 110f), (z, ox, 60f, 120f), (y, ox, 90f, 90f) })
            {
                var cone = _world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(b1, b2);
                cone.Initialize(ToJ(a), ToJ(b), Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(lo, hi));
                cone.Softness = 0f;
                cone.Bias = 0.4f;
                Constraints++;
            }
            Constraints++;
            // The world steps as finely as the hitch asks, as the engine's does.
            _world.SubstepCount = Math.Max(_world.SubstepCount, j.SolverSubsteps);
        }
        if (!sameWork) return;

        foreach (var w in scene.FindAll<WheelCollider>())
        {
            if (w.AttachedRigidbody is not { } owner || !bodies.TryGetValue(owner, out var body)) continue;
            // Brings the wheel's world position into body space, so the mount can follow this
            // world's body wherever it goes.
            Matrix4x4.Invert(owner.Transform.WorldMatrix, out var toOwner);
            var mount = Vector3.Transform(w.Transform.TransformPoint(w.Center), toOwner);
            _wheels.Add((body, mount, w.SuspensionDistance + w.Radius, w.Spring, w.Damper));
        }
        // The platform's pieces are static colliders that the game turns every step.
        var platform = scene.FindObject("SpawnPlatform")!.Transform;
        _turnCentre = platform.Position;
        foreach (var c in platform.Owner.GetComponentsInChildren<Collider>())
        {
            // Only colliders that got a static body above can be turned.
            if (c.IsTrigger || c.AttachedRigidbody != null || !_statics.TryGetValue(c, out var body)) continue;
            _turning.Add((body, c.Transform.Position - _turnCentre, c.Transform.Rotation));
        }
        foreach (var c in scene.FindAll<Collider>())
        {
            // Trigger volumes take part in no contacts: they stay out of the world and are only asked about.
            if (c.IsTrigger) _triggers.Add((ShapeOf(c, Matrix4x4.Identity), ToJ(c.Transform.Rotation), ToJ(c.Transform.Position)));
        }
    }

    /// <summary>
    /// Used by the constructor to find the platform's bodies again; field initialisers run before
    /// its body, so the place of the declaration doesn't matter.
    /// </summary>
    private readonly Dictionary<Collider, RigidBody> _statics = new();

    public int StaticBodies { get; }
    public int MovingBodies { get; }
    /// <summary>
    /// Solid colliders only; triggers are counted apart.
    /// </summary>
    public int Shapes { get; }

    /// <summary>One 20 ms step; the moving bodies get the velocities they have in the game, so they stay awake.</summary>
    public void Step(float dt)
    {
        foreach (var (body, source) in _moving)
        {
            var v = source.Velocity;
            // The limit is a speed of 0.1: at 0.05 the square is 0.0025, so the body keeps the
            // velocity this world gave it.
            if (v.LengthSquared() > 0.01f) body.Velocity = ToJ(v);
        }
        // Wheel forces must be added before the step that applies them, and the trigger queries
        // after it see the bodies' new poses.
        if (_sameWork) SameWork(dt);
        _world.Step(dt, multiThread: false);
        if (_sameWork) QueryTriggers();
    }

    private void SameWork(float dt)
    {
        // 35 degrees a second, which is 0.7 degrees in a 20 ms step.
        _turnAngle += 35f * MathF.PI / 180f * dt;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turnAngle);
        foreach (var (body, offset, rotation) in _turning)
        {
            body.Position = ToJ(_turnCentre + Vector3.Transform(offset, turn));
            // The right-hand rotation applies first, so the piece takes its starting rotation and
            // then the turn. Working from the start each time keeps rounding errors from building
            // up in the pose.
            body.Orientation = ToJ(turn * rotation);
        }
        foreach (var (body, mount, length, spring, damper) in _wheels)
        {
            var ori = body.Orientation;
            var rot = new Quaternion(ori.X, ori.Y, ori.Z, ori.W);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var from = ToN(body.Position) + Vector3.Transform(mount, rot);
            // Must be set before the cast, or the ray could hit the wheel's own car.
            _rayIgnore = body;
            // The direction has length one, so lambda is the distance to the hit. A miss means the
            // wheel is off the ground and gets no force.
            if (!_world.DynamicTree.RayCast(ToJ(from), ToJ(-up), length, RayFilter, null, out _, out _, out var lambda)) continue;
            var compression = length - lambda;
            var pointVelocity = ToN(body.Velocity) + Vector3.Cross(ToN(body.AngularVelocity), from - ToN(body.Position));
            // With length 0.5 and a hit at 0.4 the compression is 0.1; a spring of 30000 gives
            // 3000, and a damper of 2000 adds 200 while the mount sinks at 0.1. The floor of zero
            // stops the ground from pulling the car down.
            var force = MathF.Max(0f, spring * compression - damper * Vector3.Dot(pointVelocity, up));
            // Pushing at the hit point rather than the body's centre also makes the body pitch and
            // roll.
            body.AddForce(ToJ(up * force), ToJ(from - up * lambda));
        }
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && s.RigidBody != _rayIgnore;

    private void QueryTriggers()
    {
        foreach (var (shape, ori, pos) in _triggers)
        {
            shape.CalculateBoundingBox(in ori, in pos, out var box);
            // The list is reused, so hits of the previous trigger must go first.
            _found.Clear();
            var sink = new Sink(_found);
            _world.DynamicTree.Query(ref sink, in box);
            foreach (var proxy in _found)
            {
                if (proxy is not RigidBodyShape other) continue;
                var oo = other.RigidBody.Orientation;
                var op = other.RigidBody.Position;
                // The tree only compares bounding boxes; this is the exact test. Its answer is
                // dropped, since only the work counts here.
                NarrowPhase.Overlap(in shape, in other, in ori, in oo, in pos, in op);
            }
        }
    }

    /// <summary>
    /// Holds a reference to the list, so even a copy of the struct adds to the same list.
    /// </summary>
    private readonly struct Sink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    public int Constraints { get; }
    public int Wheels => _wheels.Count;
    public int Triggers => _triggers.Count;

    private static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);

    private static RigidBodyShape ShapeOf(Collider c, Matrix4x4 local)
    {
        // The shapes carry no scale of their own, so it goes into their sizes; Abs keeps a
        // mirrored object from giving negative ones.
        var scale = Vector3.Abs(c.Transform.LossyScale);
        RigidBodyShape inner;
        var rotate = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider b:
                // A side of zero, as on a flat box, becomes 0.001.
                var s = Vector3.Max(b.Size * scale, new Vector3(1e-3f));
                inner = new BoxShape(s.X, s.Y, s.Z);
                break;
            case SphereCollider sp:
                inner = new SphereShape(MathF.Max(1e-3f, sp.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
                break;
            case CapsuleCollider cap:
                var along = cap.Direction switch { CapsuleDirection.X => scale.X, CapsuleDirection.Z => scale.Z, _ => scale.Y };
                var r = MathF.Max(1e-3f, cap.Radius * MathF.Max(scale.X, scale.Z));
                // CapsuleShape takes the length between the cap centres: height 2 with radius 0.5
                // gives 1. A capsule shorter than its two caps gets length 0, a sphere.
                inner = new CapsuleShape(r, MathF.Max(0f, cap.Height * along - 2f * r));
                // CapsuleShape stands along Y, so the other directions need a quarter turn.
                rotate = cap.Direction switch
                {
                    CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                break;
            case CylinderCollider cyl:
                inner = new CylinderShape(MathF.Max(1e-3f, cyl.Height * scale.Y), MathF.Max(1e-3f, cyl.Radius * MathF.Max(scale.X, scale.Z)));
                break;
            default:
                // An unknown collider kind stops the run rather than leaving the world with fewer
                // shapes than the scene.
                throw new NotSupportedException(c.GetType().Name);
        }
        // The centre is scaled, then rotated into body space, then moved: a centre of (0, 1, 0) at
        // scale 2 starts out as (0, 2, 0).
        var centre = Vector3.Transform(c.Center * scale, Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(local)))) + local.Translation;
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(local)) * rotate;
        // A shape that needs no offset or turn is used directly, without the wrapper.
        if (centre == Vector3.Zero && rotation == Quaternion.Identity) return inner;
        return new TransformedShape(inner, ToJ(centre), JMatrix.CreateFromQuaternion(ToJ(rotation)));
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public void Dispose() => _world.Dispose();
}
