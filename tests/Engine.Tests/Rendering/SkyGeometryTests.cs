using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>The sky dome's and the sun quad's geometry.</summary>
public class SkyGeometryTests
{
    [Fact]
    public void The_sky_dome_covers_every_direction_with_rings_crowded_at_the_horizon()
    {
        var dome = SkyDome.Mesh;
        var ys = new SortedSet<float>();
        foreach (var p in dome.Positions)
        {
            Assert.Equal(1f, p.Length(), 4);
            ys.Add(MathF.Round(p.Y, 5));
        }
        Assert.Equal(-1f, ys.Min, 4);
        Assert.Equal(1f, ys.Max, 4);
        // In the first 3° above the horizon no two rings are more than a degree apart: the gradient bends
        // hardest there (below it the ground fade is linear and needs no rings of its own).
        var elevations = ys.Select(y => MathF.Asin(Math.Clamp(y, -1f, 1f)) / MathUtil.Deg2Rad).ToArray();
        var nearHorizon = elevations.Where(e => e is >= -0.01f and <= 3.01f).ToArray();
        Assert.True(nearHorizon.Length >= 5, string.Join(", ", elevations));
        for (var i = 1; i < nearHorizon.Length; i++) Assert.True(nearHorizon[i] - nearHorizon[i - 1] <= 1.01f);
        Assert.True(dome.TriangleCount < 3000, "a low dome: colours are worked out per vertex");
    }

    [Theory]
    [InlineData(0.04f, 0.3f, 0.8f, 0.2f)]
    [InlineData(0.2f, 0f, 1f, 0f)] // straight up
    [InlineData(0.01f, 1f, 0.05f, 0f)] // at the horizon
    public void The_sun_quad_faces_the_viewer_and_holds_the_whole_disc(float diameter, float x, float y, float z)
    {
        var viewer = new Vector3(3f, 2f, 1f);
        var towards = Vector3.Normalize(new Vector3(x, y, z));
        var m = SkyDome.SunQuad(viewer, towards, diameter, 10f);
        Assert.Equal(viewer + towards * 10f, m.Translation);
        var right = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M31, m.M32, m.M33);
        Assert.Equal(0f, Vector3.Dot(right, towards), 4);
        Assert.Equal(0f, Vector3.Dot(up, towards), 4);
        // The middle of each edge of the unit plane lies outside the disc and its soft rim.
        var rim = MathF.Acos(MathF.Cos(diameter * 0.5f) - 0.0006f);
        foreach (var local in new[] { new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, -0.5f) })
        {
            var edge = Vector3.Transform(local, m) - viewer;
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(edge), towards), -1f, 1f));
            Assert.True(angle > rim, $"edge at {angle} rad, rim at {rim} rad");
        }
    }
}
