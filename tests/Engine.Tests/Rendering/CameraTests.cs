/*
 * Checks how a camera maps world points to pixels and back to rays, which camera counts as the
 * main one, and what a camera sees. The expected pixels follow from a 1280 x 720 screen with Y
 * running down from the top edge, and a projected point carries its depth along the view axis in
 * Z. MakeCamera places a camera in the scene, unrotated and so looking down -Z, and takes a
 * ready-made Camera when a test needs other settings.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    // The headless backend's screen is 1280 x 720.
    private static Camera MakeCamera(string name = "Camera", Vector3? at = null, Camera? settings = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at ?? Vector3.Zero;
        return o.AddComponent(settings ?? new Camera());
    }

    [Fact]
    public void Perspective_projection_puts_the_view_axis_at_the_centre_and_the_fov_at_the_edges()
    {
        using var e = new TestEngine();
        var cam = MakeCamera();
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f));
        AssertNear(new Vector3(640f, 360f, 10f), centre);
        // Half of the 60 degree vertical view is 30 degrees, so at depth 10 the top edge lies
        // tan(30) * 10 = 5.77 up. The side edge is that times the aspect ratio, 5.77 * 1280 / 720
        // = 10.26.
        var top = cam.WorldToScreenPoint(new Vector3(0f, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, -10f));
        Assert.Equal(0f, top.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(MathF.Tan(30f * MathUtil.Deg2Rad) * 10f * 1280f / 720f, 0f, -10f));
        Assert.Equal(1280f, right.X, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).Z < 0f, "points behind report a negative depth");
    }

    [Fact]
    public void Projection_follows_the_camera_pose()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(at: new Vector3(10f, 5f, 10f));
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        // The camera looks straight at the target, so the depth equals the full distance, the
        // square root of 100 + 25 + 100, which is 15.
        AssertNear(new Vector3(640f, 360f, new Vector3(10f, 5f, 10f).Length()), cam.WorldToScreenPoint(Vector3.Zero));
        // Something to the camera's right lands right of centre.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Right * 2f).X > 640f);
    }

    [Fact]
    public void A_corner_viewport_projects_into_its_corner()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(settings: new Camera { Viewport = new ViewportRect(0.75f, 0f, 0.25f, 0.25f) });
        // 0.75 * 1280 = 960, and a quarter of each side gives 320 x 180. Screen points count from
        // the window's corner, so the centre is 960 + 160 = 1120 across and 90 down, whereas
        // viewport points are fractions of the camera's own rectangle and stay at 0.5.
        Assert.Equal(new PixelRect(960, 0, 320, 180), cam.PixelViewport);
        AssertNear(new Vector3(1120f, 90f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f)));
        var vp = cam.WorldToViewportPoint(new Vector3(0f, 0f, -10f));
        AssertNear(new Vector3(0.5f, 0.5f, 10f), vp);
    }

    /// <summary>
    /// The rectangle is cut at the edges, not shifted or scaled. From 0.9 with size 0.5 only 0.1 is
    /// left, 128 x 72 pixels; from -0.5 with width 1 the part from 0 to 0.5 is left, 640 pixels. A
    /// width of zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0.9f, 0.9f, 0.5f, 0.5f, 1152, 648, 128, 72)]
    [InlineData(-0.5f, 0f, 1f, 0.5f, 0, 0, 640, 360)]
    [InlineData(0.5f, 0.5f, 0f, 0.2f, 640, 360, 0, 144)]
    public void Viewport_rects_become_pixels_clipped_to_the_screen(float x, float y, float w, float h, int px, int py, int pw, int ph) =>
        Assert.Equal(new PixelRect(px, py, pw, ph), new ViewportRect(x, y, w, h).ToPixels(1280, 720));

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(at: new Vector3(0f, 50f, 0f), settings: new Camera { Orthographic = true, OrthographicSize = 10f });
        // The view runs straight down, where a Y up vector would be parallel to it and give no
        // screen direction, so up is passed explicitly.
        cam.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        // Looking down with -Z as up on screen: world -Z is the top edge, +X the right edge.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Y, 2);
        Assert.Equal(1280f, cam.WorldToScreenPoint(new Vector3(10f * 1280f / 720f, 0f, 0f)).X, 1);
        Assert.Equal(50f, cam.WorldToScreenPoint(Vector3.Zero).Z, 3);
    }

    [Theory]
    [InlineData(false, 3f, 1f, -12f)]
    [InlineData(false, -6f, 4f, -30f)]
    [InlineData(true, 3f, 1f, -12f)]
    [InlineData(true, -6f, 4f, -30f)]
    public void Screen_rays_pass_through_the_point_that_projected_there(bool ortho, float x, float y, float z)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(at: new Vector3(1f, 2f, 3f), settings: new Camera { Orthographic = ortho, OrthographicSize = 20f });
        cam.Transform.LookAt(new Vector3(0f, 0f, -20f));
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Checked first because the dot product below is a distance along the ray only if the
        // direction has unit length. The test then compares the ray's nearest point with the world
        // point, so it does not depend on where the ray starts.
        Assert.Equal(1f, dir.Length(), 4);
        var along = Vector3.Dot(world - origin, dir);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(origin + dir * along, world) < 0.01f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_lowest_depth()
    {
        using var e = new TestEngine();
        Assert.Null(Camera.Main);
        var map = MakeCamera("Map", settings: new Camera { Depth = 1f });
        var player = MakeCamera("Player", settings: new Camera { Depth = -1f });
        var spare = MakeCamera("Spare", settings: new Camera { Depth = -1f });
        Assert.Same(player, Camera.Main);
        // Ordered by rising depth, so Map comes last although it was made first. Player and Spare
        // share a depth, and the one made earlier goes first.
        Assert.Equal(new[] { player, spare, map }, Camera.AllEnabled);

        player.Enabled = false;
        Assert.Same(spare, Camera.Main);
        spare.Owner.SetActive(false);
        Assert.Same(map, Camera.Main);
        player.Enabled = true;
        Assert.Same(player, Camera.Main);
        player.Owner.Destroy();
        // Destroying takes effect at the end of the frame. Spare is still inactive, so Map is the
        // only one left.
        e.Frames(1);
        Assert.Same(map, Camera.Main);
    }

    [Fact]
    public void Template_cameras_are_not_cameras_of_the_scene()
    {
        using var e = new TestEngine();
        var t = new Template("Rig");
        t.Root.CreateChild("Cam").AddComponent(new Camera { Depth = -5f });
        Assert.Null(Camera.Main);
        var copy = t.Instantiate();
        Assert.Same(copy.FindChild("Cam")!.GetComponent<Camera>(), Camera.Main);
        // Instantiating a scene object, unlike building the template, adds a camera to the scene
        // at once, so two are listed until the second is destroyed and a frame has run.
        var second = copy.Instantiate();
        Assert.Equal(2, Camera.AllEnabled.Count);
        second.Destroy();
        e.Frames(1);
        Assert.Single(Camera.AllEnabled);
    }

    // Looking down -Z with a 60 degree view, 100 m far; layer 3 drawn to 20 m, layer 5 not at all.
    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, 0, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, 0, false)]     // behind
    [InlineData(30f, 0f, -10f, 1f, 0, false)]     // far out to the side
    [InlineData(0f, 12f, -10f, 1f, 0, false)]     // above the top edge
    [InlineData(10.8f, 0f, -10f, 1f, 0, true)]    // its centre past the side edge, its edge inside
    [InlineData(0f, 0f, -150f, 1f, 0, false)]     // past the far clip
    [InlineData(0f, 0f, -30f, 1f, 3, false)]      // past its layer's reach
    [InlineData(0f, 0f, -15f, 1f, 3, true)]
    [InlineData(0f, 0f, -10f, 1f, 5, false)]      // a layer the camera does not draw
    public void A_camera_sees_a_sphere_in_its_view_volume_within_its_layers_reach(float x, float y, float z, float radius, int layer, bool seen)
    {
        using var e = new TestEngine();
        // The mask clears bit 5 alone. The row at x = 10.8 tests the sphere's edge: at depth 10
        // the view ends at 10.26, so the centre is 0.54 outside and a radius of 1 still reaches
        // in.
        var cam = MakeCamera(settings: new Camera { FarClip = 100f, CullingMask = ~(1 << 5) });
        cam.LayerCullDistances[3] = 20f;
        Assert.Equal(seen, cam.Sees(new Vector3(x, y, z), radius, layer));
    }

    [Fact]
    public void Only_enabled_cameras_count_as_seeing()
    {
        using var e = new TestEngine();
        MakeCamera("Ahead");
        var back = MakeCamera("Back");
        // Half a turn about Y makes this camera look down +Z, so the point behind the first camera
        // is in view of this one only, and the answer changes with its Enabled flag.
        back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        back.Enabled = false;
        var behind = new Vector3(0f, 0f, 10f);
        Assert.False(Camera.AnySees(e.Runtime, behind, 0.5f, 0));
        Assert.True(Camera.AnySees(e.Runtime, -behind, 0.5f, 0));
        back.Enabled = true;
        Assert.True(Camera.AnySees(e.Runtime, behind, 0.5f, 0));
    }

    /// <summary>
    /// The tolerance covers the distance over all three components, so pixels and depth share it.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
