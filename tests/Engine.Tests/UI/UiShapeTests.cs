/*
 * Checks the outline helpers in UiShapes as pure geometry. Offset moves a closed path along its
 * corners, outwards for a positive distance and inwards for a negative one, and this depends on
 * the path running clockwise on screen. The first test compares exact corners of a square, the
 * second compares areas for the shapes that the UI draws.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The UI's outline paths and their offsets, from which edges are smoothed.</summary>
public class UiShapeTests
{
    [Fact]
    public void Outlines_move_out_and_in_along_mitred_corners()
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var moved = new List<Vector2>();
        UiShapes.Offset(square, 1f, moved);
        Assert.Equal(new[] { new Vector2(-1, -1), new Vector2(11, -1), new Vector2(11, 11), new Vector2(-1, 11) }, Rounded(moved));
        // The same list is passed again: Offset replaces its contents rather than adding to them.
        UiShapes.Offset(square, -1f, moved);
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(9, 1), new Vector2(9, 9), new Vector2(1, 9) }, Rounded(moved));
    }

    public static TheoryData<string> Shapes => new() { "rounded", "ellipse", "pill" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_UI_outlines_run_clockwise_so_offsetting_outwards_grows_them(string shape)
    {
        var box = new UiBox(10, 20, 200, 60);
        var path = new List<Vector2>();
        switch (shape)
        {
            case "rounded": UiShapes.RoundedRect(box, 12f, 6, path); break;
            // The radius of 30 is half the height of 60, so the short sides become half circles.
            case "pill": UiShapes.RoundedRect(box, 30f, 8, path); break;
            default: UiShapes.Ellipse(box, 48, path); break;
        }
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        UiShapes.Offset(path, 0.5f, outer);
        UiShapes.Offset(path, -0.5f, inner);
        // Shows the direction as well as the growth: on a path running the other way, a positive
        // offset would shrink the area.
        Assert.True(Area(outer) > Area(path) && Area(path) > Area(inner));
        // Every point moved by about the distance (mitres stretch it a little on curves).
        for (var i = 0; i < path.Count; i++)
            Assert.InRange(Vector2.Distance(path[i], outer[i]), 0.49f, 0.75f);
    }

    private static Vector2[] Rounded(List<Vector2> points) =>
        points.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();

    /// <summary>
    /// Shoelace formula, with the last point joined to the first. A 10 × 10 square sums to 200 and
    /// gives 100. Taking the absolute value makes the result the same for either direction.
    /// </summary>
    private static float Area(List<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var j = (i + 1) % p.Count;
            a += p[i].X * p[j].Y - p[j].X * p[i].Y;
        }
        return MathF.Abs(a) * 0.5f;
    }
}
