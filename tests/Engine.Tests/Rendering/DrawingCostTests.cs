/*
 * Covers decisions that affect drawing cost: spotting a software rasteriser, choosing shader
 * features per material, building the sky dome and sun quad, and offsetting UI outlines. A
 * material's settings end up in its DrawState, from which FeaturesOf derives flags, and
 * ShaderSources turns such flags into vertex and fragment source. The geometry tests measure the
 * resulting points and matrices instead of comparing pictures. Nothing here opens a window or
 * starts an engine, and the tests hold no shared state; Rounded and Area only help to compare
 * outlines.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>The pieces that keep frames cheap, checked without a window.</summary>
public class DrawingCostTests
{
    /// <summary>
    /// The rows show the order of weight on Linux: with a GPU device present, a forced-software
    /// value of 1 or true, or the llvmpipe driver, still gives true, while 0, false or radeonsi
    /// gives false. Off Linux the missing device doesn't count.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, false, false)] // not Linux: trust the driver
    [InlineData(true, null, null, true, false)]
    [InlineData(true, null, null, false, true)] // no GPU device: Mesa draws on the CPU
    [InlineData(true, "1", null, true, true)]
    [InlineData(true, "true", null, true, true)]
    [InlineData(true, "0", null, true, false)]
    [InlineData(true, "false", null, true, false)]
    [InlineData(true, null, "llvmpipe", true, true)]
    [InlineData(true, null, "radeonsi", true, false)]
    public void Software_rasterisers_are_recognised_before_the_window_opens(bool linux, string? forceSoftware,
        string? galliumDriver, bool gpuDevice, bool expected)
    {
        // Answers from the row's values and gives null for other names, so the real environment of
        // the machine can't sway the result.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => forceSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };
        Assert.Equal(expected, SoftwareRasterizer.Likely(linux, Env, () => gpuDevice));
    }

    // kind, glossiness, reflectivity, quality specular, reflection map, fog -> features
    [Theory]
    [InlineData(MaterialKind.Unlit, 0.5f, 0.5f, true, true, false, (int)(SurfaceFeatures.None))]
    [InlineData(MaterialKind.Unlit, 0f, 0f, true, false, true, (int)(SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Sky, 0f, 0f, true, false, false, (int)(SurfaceFeatures.None))]
    [InlineData(MaterialKind.Lit, 0f, 0f, true, false, true, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Lit, 0.25f, 0f, true, false, true, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular | SurfaceFeatures.Fog))]
    [InlineData(MaterialKind.Lit, 0.25f, 0.4f, false, true, false, (int)(SurfaceFeatures.Lit))]
    [InlineData(MaterialKind.Lit, 0f, 0.4f, true, false, false, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection))]
    [InlineData(MaterialKind.Lit, 0f, 0.4f, true, true, false, (int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection | SurfaceFeatures.ReflectionMap))]
    [InlineData(MaterialKind.TransparentLit, 0.8f, 0.35f, true, false, false,
        (int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular | SurfaceFeatures.Reflection))]
    public void Each_draw_gets_the_shader_variant_with_only_the_features_it_uses(MaterialKind kind, float glossiness,
        float reflectivity, bool specular, bool reflectionMap, bool fog, int expected)
    {
        var m = new Material(kind);
        m.SetFloat(MaterialProperty.Glossiness, glossiness);
        m.SetFloat(MaterialProperty.Reflectivity, reflectivity);
        // A feature needs the material and the frame to agree. Lit with glossiness 0.25 and
        // reflectivity 0.4 keeps just Lit when the quality turns specular off, since that also
        // drops reflection and its map. Unlit ignores both values, yet still takes fog.
        Assert.Equal((SurfaceFeatures)expected, GpuContext.FeaturesOf(m.DrawState, specular, reflectionMap, fog));
    }

    [Fact]
    public void A_picture_that_is_not_on_the_GPU_draws_untextured()
    {
        var m = Material.Lit(Color4.White);
        m.MainTexture = Texture.Placeholder(8, 8);
        // The placeholder has no GPU texture to bind, so the Textured flag must stay off even
        // though MainTexture is set.
        Assert.False(GpuContext.FeaturesOf(m.DrawState, true, false, false).HasFlag(SurfaceFeatures.Textured));
    }

    [Theory]
    [InlineData((int)(SurfaceFeatures.Lit | SurfaceFeatures.Specular), "#define PER_PIXEL_NORMAL")]
    [InlineData((int)(SurfaceFeatures.Lit | SurfaceFeatures.Reflection), "#define PER_PIXEL_NORMAL")]
    [InlineData((int)(SurfaceFeatures.Textured), "#define TEXCOORDS")]
    [InlineData((int)(SurfaceFeatures.Blob), "#define TEXCOORDS")]
    public void Variants_declare_the_inputs_their_features_read(int features, string define)
    {
        var (vertex, fragment) = ShaderSources.Surface((SurfaceFeatures)features);
        // Both stages need the define, because an input the fragment shader reads has to be
        // written by the vertex shader.
        Assert.Contains(define, vertex);
        Assert.Contains(define, fragment);
        // GLSL wants the version directive ahead of other code, so the defines have to follow it.
        Assert.StartsWith("#version 330\n", fragment);
    }

    [Fact]
    public void The_drawing_values_of_a_material_follow_every_change()
    {
        var m = Material.Lit(new Color4(1f, 0f, 0f));
        m.SetFloat(MaterialProperty.Glossiness, 0.5f);
        Assert.Equal(new Vector2(94f, 0.5f), m.DrawState.Specular);
        // DrawState was already read above, so a cached copy that isn't renewed on a change would
        // show up here as a stale value.
        m.SetFloat(MaterialProperty.Glossiness, 0f);
        m.SetColor(MaterialProperty.EmissionColor, new Color4(0.2f, 0.3f, 0.4f));
        m.TextureTiling = new Vector2(4f, 2f);
        Assert.Equal(0f, m.DrawState.Glossiness);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), m.DrawState.Emission);
        Assert.Equal(new Vector2(4f, 2f), m.DrawState.Tiling);
        var other = Material.Unlit(Color4.White);
        // The copy carries over the kind as well: a lit material stops being lit.
        m.CopyPropertiesFrom(other);
        Assert.False(m.DrawState.IsLit);
        Assert.Equal(Color4.White, m.DrawState.Color);
    }

    [Fact]
    public void The_sky_dome_covers_every_direction_with_rings_crowded_at_the_horizon()
    {
        var dome = SkyDome.Mesh;
        var ys = new SortedSet<float>();
        foreach (var p in dome.Positions)
        {
            Assert.Equal(1f, p.Length(), 4);
            // Vertices of one ring differ by tiny rounding errors; five decimals fold them into
            // one entry, and the sorted set leaves the ring heights in ascending order.
            ys.Add(MathF.Round(p.Y, 5));
        }
        Assert.Equal(-1f, ys.Min, 4);
        Assert.Equal(1f, ys.Max, 4);
        // In the first 3° above the horizon no two rings are more than a degree apart: the gradient bends
        // hardest there (below it the ground fade is linear and needs no rings of its own).
        var elevations = ys.Select(y => MathF.Asin(Math.Clamp(y, -1f, 1f)) / MathUtil.Deg2Rad).ToArray();
        // The 0.01 margin on both sides keeps rings at exactly 0° and 3° in, despite the rounding
        // and the arcsine.
        var nearHorizon = elevations.Where(e => e is >= -0.01f and <= 3.01f).ToArray();
        // Steps of a full degree would give only four rings (0, 1, 2, 3), so five asks for closer
        // spacing, and it also keeps the loop below from passing on an empty list.
        Assert.True(nearHorizon.Length >= 5, string.Join(", ", elevations));
        for (var i = 1; i < nearHorizon.Length; i++) Assert.True(nearHorizon[i] - nearHorizon[i - 1] <= 1.01f);
        Assert.True(dome.TriangleCount < 3000, "a low dome: colours are worked out per vertex");
    }

    /// <summary>
    /// Straight up is the awkward row: a sideways axis built by crossing the direction with world
    /// up would vanish there.
    /// </summary>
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
        // With row vectors, the first and third matrix rows are where local X and Z end up. The
        // unit plane lies in those two axes, so both must be at right angles to the view direction
        // for the quad to face the viewer.
        var right = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M31, m.M32, m.M33);
        Assert.Equal(0f, Vector3.Dot(right, towards), 4);
        Assert.Equal(0f, Vector3.Dot(up, towards), 4);
        // The middle of each edge of the unit plane lies outside the disc and its soft rim.
        var rim = MathF.Acos(MathF.Cos(diameter * 0.5f) - 0.0006f);
        // Edge middles are the points of the outline nearest the centre, so if they clear the rim
        // the corners do too. For a diameter of 0.01 the rim is at about 0.035 rad, seven times
        // the half angle, so the quad can't simply scale with the disc.
        foreach (var local in new[] { new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, -0.5f) })
        {
            var edge = Vector3.Transform(local, m) - viewer;
            // Rounding can push the dot product a hair past 1, where Acos would return NaN; the
            // clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(edge), towards), -1f, 1f));
            Assert.True(angle > rim, $"edge at {angle} rad, rim at {rim} rad");
        }
    }

    [Fact]
    public void Outlines_move_out_and_in_along_mitred_corners()
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var moved = new List<Vector2>();
        // A corner travels 1 along both axes, about 1.41 in all, so that the edges themselves
        // shift by exactly 1.
        UiShapes.Offset(square, 1f, moved);
        Assert.Equal(new[] { new Vector2(-1, -1), new Vector2(11, -1), new Vector2(11, 11), new Vector2(-1, 11) }, Rounded(moved));
        // The list is reused on purpose: Offset has to replace its contents, or eight points would
        // come back.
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
            // A radius of 30 is half the box's height of 60, so the short ends become half
            // circles.
            case "pill": UiShapes.RoundedRect(box, 30f, 8, path); break;
            default: UiShapes.Ellipse(box, 48, path); break;
        }
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        UiShapes.Offset(path, 0.5f, outer);
        UiShapes.Offset(path, -0.5f, inner);
        // Area ignores the winding, so a path running the other way would be caught here: its
        // outward offset would shrink it.
        Assert.True(Area(outer) > Area(path) && Area(path) > Area(inner));
        // Every point moved by about the distance (mitres stretch it a little on curves).
        for (var i = 0; i < path.Count; i++)
            Assert.InRange(Vector2.Distance(path[i], outer[i]), 0.49f, 0.75f);
    }

    /// <summary>
    /// Rounds to three decimals so that the points can be compared exactly despite float noise.
    /// </summary>
    private static Vector2[] Rounded(List<Vector2> points) =>
        points.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();

    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring points, with the modulo joining
    /// the last to the first. The 10 × 10 square gives 0 + 100 + 100 + 0 = 200, halved to 100. The
    /// absolute value drops the sign that would tell the winding.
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
