using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DrivingBench;

/// <summary>
/// The physics library alone with the driving scene's bodies: every solid collider of the scene as the same
/// shape at the same place (static ones on static bodies, a rigid body's colliders on one body), stepped
/// single-threaded like the engine does. The driven car's body keeps the speed it has in the game.
/// </summary>
public sealed class BareWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<(RigidBody Body, Rigidbody Source)> _moving = new();

    public BareWorld(Runtime scene)
    {
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        foreach (var c in scene.FindAll<Collider>())
        {
            if (c.IsTrigger) continue;
            var owner = c.AttachedRigidbody;
            RigidBody body;
            Transform frame;
            if (owner == null)
            {
                body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                frame = c.Transform;
                body.Position = ToJ(frame.Position);
                body.Orientation = ToJ(frame.Rotation);
                StaticBodies++;
            }
            else
            {
                if (!bodies.TryGetValue(owner, out body!))
                {
                    body = bodies[owner] = _world.CreateRigidBody();
                    body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    _moving.Add((body, owner));
                }
                frame = owner.Transform;
            }
            var local = Matrix4x4.Identity;
            if (owner != null && Matrix4x4.Invert(frame.WorldMatrix, out var toOwner)) local = c.Transform.WorldMatrix * toOwner;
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
    }

    public int StaticBodies { get; }
    public int MovingBodies { get; }
    public int Shapes { get; }

    /// <summary>One 20 ms step; the moving bodies get the velocities they have in the game, so they stay awake.</summary>
    public void Step(float dt)
    {
        foreach (var (body, source) in _moving)
        {
            var v = source.Velocity;
            if (v.LengthSquared() > 0.01f) body.Velocity = ToJ(v);
        }
        _world.Step(dt, multiThread: false);
    }

    private static RigidBodyShape ShapeOf(Collider c, Matrix4x4 local)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        RigidBodyShape inner;
        var rotate = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider b:
                var s = Vector3.Max(b.Size * scale, new Vector3(1e-3f));
                inner = new BoxShape(s.X, s.Y, s.Z);
                break;
            case SphereCollider sp:
                inner = new SphereShape(MathF.Max(1e-3f, sp.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
                break;
            case CapsuleCollider cap:
                var along = cap.Direction switch { CapsuleDirection.X => scale.X, CapsuleDirection.Z => scale.Z, _ => scale.Y };
                var r = MathF.Max(1e-3f, cap.Radius * MathF.Max(scale.X, scale.Z));
                inner = new CapsuleShape(r, MathF.Max(0f, cap.Height * along - 2f * r));
                rotate = cap.Direction switch
                {
                    CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                break;
            default:
                throw new NotSupportedException(c.GetType().Name);
        }
        var centre = Vector3.Transform(c.Center * scale, Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(local)))) + local.Translation;
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(local)) * rotate;
        if (centre == Vector3.Zero && rotation == Quaternion.Identity) return inner;
        return new TransformedShape(inner, ToJ(centre), JMatrix.CreateFromQuaternion(ToJ(rotation)));
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public void Dispose() => _world.Dispose();
}
