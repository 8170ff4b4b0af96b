/*
 * Checks the point lists that UiShapes.RingSectorArcs writes for a slice of a ring, as plain
 * geometry with no engine running. One test traces sweeps above zero, looking at the arcs' ends,
 * their radii and the direction they turn. The other covers sweeps of zero or less, which leave
 * both lists empty.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class RingSectorTests
{
    // A 200 × 100 box: the ring is the circle of radius 50 round (100, 50), clockwise on screen from twelve o'clock.
    [Theory]
    [InlineData(0f, 90f, 100f, 0f, 150f, 50f)]
    [InlineData(90f, 90f, 150f, 50f, 100f, 100f)]
    [InlineData(-22.5f, 45f, 80.866f, 3.806f, 119.134f, 3.806f)]
    [InlineData(270f, 180f, 50f, 50f, 150f, 50f)]
    public void A_sector_runs_clockwise_from_its_start_angle_on_the_circle_inside_its_box(
        float start, float sweep, float fromX, float fromY, float toX, float toY)
    {
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        // Eight steps give nine points, since both ends count. The inner radius is the 0.4 share
        // of the outer one: 50 × 0.4 = 20.
        UiShapes.RingSectorArcs(new UiBox(0f, 0f, 200f, 100f), 0.4f, start, sweep, 8, outer, inner);
        Assert.Equal(9, outer.Count);
        Assert.Equal(outer.Count, inner.Count);
        Assert.Equal(fromX, outer[0].X, 2);
        Assert.Equal(fromY, outer[0].Y, 2);
        Assert.Equal(toX, outer[^1].X, 2);
        Assert.Equal(toY, outer[^1].Y, 2);
        var centre = new Vector2(100f, 50f);
        Assert.All(outer, p => Assert.Equal(50f, Vector2.Distance(p, centre), 3));
        Assert.All(inner, p => Assert.Equal(20f, Vector2.Distance(p, centre), 3));
        // Clockwise on screen (y down): each step turns the same way.
        for (var i = 1; i < outer.Count; i++)
        {
            var a = outer[i - 1] - centre;
            var b = outer[i] - centre;
            Assert.True(a.X * b.Y - a.Y * b.X > 0f, $"step {i} turns anticlockwise");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    public void A_sector_that_sweeps_nothing_has_no_outline(float sweep)
    {
        // The lists start with a point in them, so the empty results also show that old contents
        // are cleared.
        var outer = new List<Vector2> { Vector2.One };
        var inner = new List<Vector2> { Vector2.One };
        UiShapes.RingSectorArcs(new UiBox(0f, 0f, 100f, 100f), 0.5f, 0f, sweep, 8, outer, inner);
        Assert.Empty(outer);
        Assert.Empty(inner);
    }
}
