using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The character's walk as root motion: "VerHor" from 0 (standing) to 1 (running) sets the capsule's
/// speed along the character's forward, so the walk collides with cars, walls and doors. Gravity keeps
/// the vertical speed.
/// </summary>
public sealed class LocomotionTrack : Component, IAnimationTrack
{
    public string Parameter = "VerHor";
    /// <summary>Metres per second at a blend of 1.</summary>
    public float fullSpeed = 4.2f;
    public Rigidbody? body;

    public void Evaluate(Animator animator, float dt)
    {
        if (body == null || !body.IsActiveAndEnabled) return;
        var speed = animator.GetFloat(Parameter) * fullSpeed;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.Zero;
        var v = body.Velocity;
        var goal = new Vector3(forward.X * speed, v.Y, forward.Z * speed);
        if (goal == v) return;
        if (speed > 0.01f) body.WakeUp();
        body.Velocity = goal;
    }
}
