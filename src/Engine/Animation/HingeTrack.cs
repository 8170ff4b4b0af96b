using System.Numerics;

namespace Engine;

/// <summary>
/// Swings or slides a part between a closed and an open pose while a bool parameter is set,
/// easing in and out (a garage door rolling up, a barrier lifting).
/// </summary>
public sealed class HingeTrack : Component, IAnimationTrack
{
    public string Parameter = "open";
    public Vector3 ClosedEuler;
    public Vector3 OpenEuler;
    public Vector3 ClosedPosition;
    public Vector3 OpenPosition;
    /// <summary>Seconds from fully closed to fully open.</summary>
    public float Duration = 1f;

    /// <summary>0 closed .. 1 open.</summary>
    public float Progress { get; private set; }

    public void Evaluate(Animator animator, float dt)
    {
        var goal = animator.GetBool(Parameter) ? 1f : 0f;
        Progress = MathUtil.MoveTowards(Progress, goal, dt / MathF.Max(0.0001f, Duration));
        var s = Progress * Progress * (3f - 2f * Progress);
        Transform.LocalPosition = Vector3.Lerp(ClosedPosition, OpenPosition, s);
        Transform.LocalRotation = Quaternion.Slerp(MathUtil.FromEulerDegrees(ClosedEuler), MathUtil.FromEulerDegrees(OpenEuler), s);
    }
}
