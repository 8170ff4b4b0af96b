using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class HingeSwingTests
{
    // Start angle, goal, rate a step, how many steps, the angle then (about X for axis 0, Y for axis 1).
    [Theory]
    [InlineData(0, 0f, 60f, 25f, 1, 25f)]
    [InlineData(0, 0f, 60f, 25f, 3, 60f)] // stops exactly at the goal
    [InlineData(0, 10f, -10f, 5f, 2, 0f)]
    [InlineData(1, 10f, 350f, 5f, 2, 0f)] // across 0, the short way: 10 -> 5 -> 0
    [InlineData(1, 10f, 350f, 5f, 4, 350f)]
    [InlineData(1, 0f, -65f, 200f, 1, -65f)]
    public void A_hinge_turns_the_shorter_way_by_at_most_the_rate_and_stops_at_its_goal(
        int axis, float start, float goal, float rate, int steps, float expected)
    {
        using var e = new TestEngine();
        var hinge = new SceneObject("Porta").Transform;
        hinge.LocalEulerAngles = axis == 0 ? new Vector3(start, 20f, 0f) : new Vector3(15f, start, 0f);
        var swing = new HingeSwing();
        for (var i = 0; i < steps; i++) swing.Swing(hinge, axis, goal, rate);
        var a = hinge.LocalEulerAngles;
        Assert.Equal(0f, MathUtil.DeltaAngle(axis == 0 ? a.X : a.Y, expected), 3);
        // The other angles stay as they were.
        Assert.Equal(0f, MathUtil.DeltaAngle(axis == 0 ? a.Y : a.X, axis == 0 ? 20f : 15f), 3);
    }

    [Fact]
    public void A_settled_hinge_moved_by_something_else_is_brought_back()
    {
        using var e = new TestEngine();
        var hinge = new SceneObject("Porta").Transform;
        var swing = new HingeSwing();
        swing.Swing(hinge, 1, 30f, 90f);
        Assert.Equal(30f, hinge.LocalEulerAngles.Y, 3);
        hinge.LocalEulerAngles = new Vector3(0f, 5f, 0f);
        swing.Swing(hinge, 1, 30f, 10f);
        Assert.Equal(15f, hinge.LocalEulerAngles.Y, 3);
    }
}
