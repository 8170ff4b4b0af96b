/*
 * Checks the six CPU-side cube map faces, the registry of named global textures and cube map
 * creation without a window. The face tests compare three views of one geometry: the camera axes
 * used to draw a face, the direction of a texel, and the look-up from a direction back to a texel.
 * The sky and shrinking tests then rely on that geometry to compare stored colours with computed
 * ones. Only the last test needs an engine; the others work on plain objects and share nothing but
 * the table of face axes.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Cube map faces on the CPU (directions, look-ups, the sky) and the global texture registry.</summary>
public class CubeMapTests
{
    public static TheoryData<CubeFace, Vector3> FaceCentres => new()
    {
        { CubeFace.PositiveX, Vector3.UnitX }, { CubeFace.NegativeX, -Vector3.UnitX },
        { CubeFace.PositiveY, Vector3.UnitY }, { CubeFace.NegativeY, -Vector3.UnitY },
        { CubeFace.PositiveZ, Vector3.UnitZ }, { CubeFace.NegativeZ, -Vector3.UnitZ },
    };

    /// <summary>
    /// Ties drawing to look-up: if the view's axes and the texel directions disagreed, a rendered
    /// face would come out mirrored or turned when sampled.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaceCentres))]
    public void A_face_is_drawn_looking_along_its_axis_with_rows_going_up_and_texels_going_right(CubeFace face, Vector3 axis)
    {
        const int n = 64;
        var (forward, up) = CubeMapFaces.View(face);
        Assert.Equal(axis, forward);
        // On an even-sized face, texel n / 2 starts at the middle, so its centre is half a texel
        // off the axis both ways: 1/64 each, about 0.022 in all, which the 0.03 limit allows.
        Assert.True(Vector3.Distance(axis, CubeMapFaces.Direction(face, n / 2, n / 2, n)) < 0.03f);
        // The picture drawn with that up is read back bottom row first, so later rows lie up the picture and
        // later texels to its right: that is where the face's own directions must point too.
        var right = Vector3.Cross(forward, up);
        var centre = CubeMapFaces.Direction(face, n / 2, n / 2, n);
        Assert.True(Vector3.Dot(CubeMapFaces.Direction(face, n - 1, n / 2, n) - centre, right) > 0.5f, "texels go right");
        Assert.True(Vector3.Dot(CubeMapFaces.Direction(face, n / 2, n - 1, n) - centre, up) > 0.5f, "rows go up");
    }

    [Fact]
    public void Every_texels_direction_looks_up_that_texel()
    {
        // All 6 × 16 × 16 = 1536 texels make the round trip, including those on edges and corners,
        // where a rounding slip would land on a neighbouring face.
        const int n = 16;
        for (var f = 0; f < 6; f++)
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
            Assert.Equal(((CubeFace)f, x, y), CubeMapFaces.Locate(CubeMapFaces.Direction((CubeFace)f, x, y, n), n));
    }

    [Fact]
    public void A_sky_map_holds_the_zenith_above_the_ground_below_and_the_horizon_round_it()
    {
        var sky = Material.Sky();
        var faces = CubeMapFaces.FromSky(sky, 32);
        // The largest difference in red, green or blue; alpha is left out, so it gets its own
        // check at the end.
        static float Gap(Color4 a, Color4 b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
        Assert.True(Gap(SkyModel.Evaluate(sky, Vector3.UnitY), faces.Sample(Vector3.UnitY)) < 0.02f);
        Assert.True(Gap(SkyModel.Evaluate(sky, -Vector3.UnitY), faces.Sample(-Vector3.UnitY)) < 0.02f);
        // Both directions lie just above the horizon and are not unit length; they get a slightly
        // looser limit than the poles.
        foreach (var d in new[] { new Vector3(1f, 0.02f, 0.3f), new Vector3(-0.4f, 0.02f, -1f) })
            Assert.True(Gap(SkyModel.Evaluate(sky, d), faces.Sample(d)) < 0.03f, $"towards {d}");
        Assert.Equal(1f, faces.Sample(new Vector3(0.3f, 0.5f, -0.8f)).A);
    }

    [Fact]
    public void Shrinking_a_map_averages_each_block_of_texels_on_its_own_face()
    {
        var big = CubeMapFaces.Solid(4, Color4.Black);
        // One white texel in the top-right block of +X, the rest black; -Y all white.
        big.Set(CubeFace.PositiveX, 3, 3, Color4.White);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            big.Set(CubeFace.NegativeY, x, y, Color4.White);
        // Going from 4 to 2 merges blocks of 2 × 2 texels, so the corner block holds one white and
        // three black: 255 / 4 = 63.75, stored as 64.
        var small = big.Downsampled(2);
        Assert.Equal(2, small.Size);
        var face = small.Face(CubeFace.PositiveX);
        // Four bytes per texel, row by row: row 1, texel 1 of a two-wide face starts at byte 12.
        Assert.Equal(64, face[(1 * 2 + 1) * 4]);
        Assert.Equal(0, face[0]);
        Assert.Equal(255, face[3]);
        Assert.All(small.Face(CubeFace.NegativeY).ToArray(), b => Assert.Equal(255, b));
        // A 4-texel edge can't be split into 3 equal blocks.
        Assert.Throws<ArgumentOutOfRangeException>(() => big.Downsampled(3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4097)]
    public void A_face_size_outside_1_to_4096_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CubeMapFaces(size));

    [Fact]
    public void Global_textures_are_set_replaced_and_cleared_by_name_and_count_changes()
    {
        var g = new GlobalTextures();
        var a = Texture.PlaceholderCube(8, "a");
        var b = Texture.PlaceholderCube(8, "b");
        Assert.Null(g.Get("Reflection"));
        g.Set("Reflection", a);
        // Taken after the first set, so the next lines show that setting the same texture again
        // leaves the version alone while a different one raises it.
        var v = g.Version;
        g.Set("Reflection", a);
        Assert.Equal(v, g.Version);
        Assert.True(g.Holds(a));
        g.Set("Reflection", b);
        Assert.Same(b, g.Get("Reflection"));
        Assert.False(g.Holds(a));
        Assert.True(g.Version > v);
        // Setting null removes the entry; an empty name, by contrast, throws.
        g.Set("Reflection", null);
        Assert.Null(g.Get("Reflection"));
        Assert.Throws<ArgumentException>(() => g.Set("", a));
    }

    [Fact]
    public void Without_a_window_cube_maps_are_known_by_size_and_the_global_map_outlives_scenes()
    {
        using var e = new TestEngine();
        var rendering = e.Runtime.InstallRendering();
        var made = rendering.CreateCubeMap(CubeMapFaces.Solid(16, Color4.White), "white");
        Assert.True(made.IsCubeMap);
        Assert.Equal(16, made.Width);
        Assert.False(made.IsOnGpu);
        var probe = new SceneObject("Probe").AddComponent(new Camera());
        var drawn = rendering.RenderCubeMap(probe, 64);
        Assert.True(drawn.IsCubeMap);
        Assert.Equal(64, drawn.Height);

        // Set before the scene loads, so that the load and the two frames after it get the chance
        // to drop it.
        rendering.SetGlobalTexture(RenderSystem.ReflectionTexture, made);
        e.Scene(1, () => new SceneObject("Nothing"));
        e.Runtime.Scenes.LoadNow(1);
        e.Frames(2);
        Assert.Same(made, rendering.GetGlobalTexture(RenderSystem.ReflectionTexture));
    }
}
