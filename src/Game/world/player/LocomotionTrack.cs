using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The character's walk as root motion: "VerHor" from 0 (standing) to 1 (running) sets the capsule's
/// speed along the character's forward, so the walk collides with cars, walls and doors. Gravity keeps
/// the vertical speed. The speed changes by at most what a person's legs manage, so walking into something
/// pushes it like a person does (a parked car hardly moves, a cone does); on ground steeper than
/// <see cref="MaxSlope"/> the feet find no hold: the character slides down and cannot walk up. A ledge no higher
/// than <see cref="stepHeight"/> (a kerb, a fence lying flat) is stepped onto rather than walked into: a capsule
/// alone would stop at it, or shove it along.
/// </summary>
public sealed class LocomotionTrack : Component, IAnimationTrack
{
    public string Parameter = "VerHor";
    /// <summary>Metres per second at a blend of 1.</summary>
    public float fullSpeed = 4.2f;
    /// <summary>Metres per second squared the legs can speed the body up or slow it down by.</summary>
    public float maxAcceleration = 20f;
    /// <summary>The same against something movable in the way: about 200 N from a 70 kg person.</summary>
    public float pushAcceleration = 3f;
    /// <summary>How far past the capsule's side the feet feel something in the way.</summary>
    public float pushReach = 0.25f;
    public float radius = 0.3f;
    /// <summary>Degrees; steeper ground gives no footing.</summary>
    public float MaxSlope = 45f;
    /// <summary>Metres: the highest ledge the feet step onto.</summary>
    public float stepHeight = 0.35f;
    public Rigidbody? body;

    // Looks for the ground from the middle of the capsule's lower sphere, far enough to reach a steep slope under it.
    private const float ProbeFrom = 0.3f;
    private const float ProbeLength = 1.1f;

    public void Evaluate(Animator animator, float dt)
    {
        if (body == null || !body.IsActiveAndEnabled) return;
        var speed = animator.GetFloat(Parameter) * fullSpeed;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.Zero;
        var v = body.Velocity;
        var walk = forward * speed;
        var current = new Vector3(v.X, 0f, v.Z);
        if (SteepGround(out var downhill))
        {
            // No walking uphill, and the slide down the slope is gravity's, not the legs'.
            var up = -Vector3.Dot(walk, downhill);
            if (up > 0f) walk += downhill * up;
            var sliding = Vector3.Dot(current, downhill);
            if (sliding > 0f) walk += downhill * sliding;
        }
        if (speed > 0.01f && Vector3.Dot(current, forward) > -0.1f && LedgeAhead(forward, out var rise))
        {
            // Onto the ledge at once, keeping the speed: the feet would have lifted over it within the stride.
            body.Position += new Vector3(0f, rise + StepClearance, 0f);
        }
        var change = walk - current;
        var most = (speed > 0.01f && PushingABody(forward) ? pushAcceleration : maxAcceleration) * dt;
        if (change.LengthSquared() > most * most) change = Vector3.Normalize(change) * most;
        var goal = new Vector3(v.X + change.X, v.Y, v.Z + change.Z);
        if (goal == v) return;
        if (speed > 0.01f || change.LengthSquared() > 1e-6f) body.WakeUp();
        body.Velocity = goal;
    }

    // Knee and chest height straight ahead, and the capsule's two sides at waist height.
    private static readonly Vector3[] Feelers = [new(0f, 0.5f, 0f), new(0f, 1.2f, 0f), new(-0.22f, 0.85f, 0f), new(0.22f, 0.85f, 0f)];

    /// <summary>Whether something that moves when pushed (a car, a cone) is right in front of the character.</summary>
    private bool PushingABody(Vector3 forward)
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return false;
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var at = Transform.Position;
        foreach (var f in Feelers)
        {
            var from = at + right * f.X + new Vector3(0f, f.Y, 0f);
            if (world.RayCast(from, forward, out var hit, radius + pushReach, ignore: body) &&
                hit.Rigidbody is { IsKinematic: false } other && other != body)
                return true;
        }
        return false;
    }

    // The ledge is looked for at the ankles, its top this far past its edge, and the feet land this far above it.
    private const float AnkleHeight = 0.05f;
    private const float StepReach = 0.15f;
    private const float TopDepth = 0.12f;
    private const float StepClearance = 0.01f;
    private const float LowestStep = 0.03f;

    /// <summary>
    /// Whether right ahead of the feet there is a ledge to step onto: a steep face at the ankles, nothing in the
    /// way at the step's height, and a top no higher than <see cref="stepHeight"/> that gives footing. How far up its top is.
    /// </summary>
    private bool LedgeAhead(Vector3 forward, out float rise)
    {
        rise = 0f;
        if (Runtime.GetService<PhysicsWorld>() is not { } world || body == null) return false;
        var feet = body.Position;
        var reach = radius + StepReach;
        var footing = MathF.Cos(MaxSlope * MathUtil.Deg2Rad);
        if (!world.RayCast(feet + new Vector3(0f, AnkleHeight, 0f), forward, out var face, reach, ignore: body) ||
            face.Normal.Y >= footing)
            return false;
        var over = feet + new Vector3(0f, stepHeight + StepClearance, 0f);
        if (world.RayCast(over, forward, out _, face.Distance + TopDepth, ignore: body)) return false;
        var above = over + forward * (face.Distance + TopDepth);
        if (!world.RayCast(above, -Vector3.UnitY, out var top, stepHeight + StepClearance, ignore: body) || top.Normal.Y < footing)
            return false;
        rise = top.Point.Y - feet.Y;
        return rise >= LowestStep && rise <= stepHeight;
    }

    /// <summary>Whether the character stands on ground too steep to hold it; the slope's horizontal way down.</summary>
    private bool SteepGround(out Vector3 downhill)
    {
        downhill = Vector3.Zero;
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return false;
        var from = Transform.Position + new Vector3(0f, ProbeFrom, 0f);
        if (!world.RayCast(from, -Vector3.UnitY, out var hit, ProbeLength, ignore: body)) return false;
        var n = hit.Normal;
        if (n.Y >= MathF.Cos(MaxSlope * MathUtil.Deg2Rad)) return false;
        var flat = new Vector3(n.X, 0f, n.Z);
        if (flat.LengthSquared() < 1e-8f) return false;
        downhill = Vector3.Normalize(flat);
        return true;
    }
}
