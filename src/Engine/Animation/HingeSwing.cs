using System.Numerics;

namespace Engine;

/// <summary>
/// Turns one hinge about its local X (axis 0) or Y (axis 1) towards a goal angle at a bounded rate, the shorter
/// way round, leaving its other angles as they are (a car door, a boot lid).
/// </summary>
public struct HingeSwing
{
    private Quaternion _written;
    private float _goal;
    private bool _settled;

    public void Swing(Transform hinge, int axis, float goal, float rate)
    {
        // A hinge left at its goal stays there: nothing to work out until the goal or the hinge changes.
        if (_settled && _goal == goal && hinge.LocalRotation == _written) return;
        var e = hinge.LocalEulerAngles;
        var current = axis == 0 ? e.X : e.Y;
        var next = MathUtil.MoveTowardsAngle(current, goal, rate);
        if (axis == 0) e.X = next;
        else e.Y = next;
        hinge.LocalEulerAngles = e;
        _written = hinge.LocalRotation;
        _goal = goal;
        _settled = MathUtil.DeltaAngle(next, goal) == 0f;
    }
}
