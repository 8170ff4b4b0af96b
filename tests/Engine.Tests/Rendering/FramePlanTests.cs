/*
 * Builds small scenes in a headless TestEngine and compares what the render system plans with the
 * exact renderers, order, viewport or shadow strength expected. A test opens its TestEngine,
 * installs rendering, then adds objects through Box and Cam or directly. Scene objects are created
 * without naming an engine yet turn up in its plan, so the engine has to come first. PlanFrame and
 * PlanShadows answer from the scene as it stands at the call, so several tests change one setting
 * and ask again. The thumbnail tests rely on object identity to tell a cached picture from a new
 * one.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>What the renderer decides to draw, checked without a window.</summary>
public class FramePlanTests
{
    /// <summary>
    /// Returns the component, not its object, because plans list renderers and the tests compare
    /// them by instance. The cube is one unit wide and centred on its position, so its faces lie
    /// 0.5 to either side.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, int layer = 0, Material? material = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent(new MeshRenderer(Mesh.Box(1f, 1f, 1f), material ?? Material.Lit(Color4.White)));
    }

    /// <summary>
    /// Leaves the camera at the default pose, from which things at negative Z are in view and
    /// things at positive Z are behind.
    /// </summary>
    private static Camera Cam(string name, Camera settings)
    {
        var o = new SceneObject(name);
        return o.AddComponent(settings);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_only_the_layers_in_their_mask()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var world = Box("World", new Vector3(0f, 0f, -10f));
        var marker = Box("Marker", new Vector3(0f, 0f, -10f), layer: 5);
        // Created before Main yet expected second: Depth 2 sorts it after Main, which keeps the
        // default depth. The mask 1 << 5 admits layer 5 alone, and Main's is its complement.
        var map = Cam("Map", new Camera { Depth = 2f, CullingMask = 1 << 5, Viewport = new ViewportRect(0.75f, 0f, 0.25f, 0.25f) });
        var main = Cam("Main", new Camera { CullingMask = ~(1 << 5) });

        var plan = rs.PlanFrame();
        Assert.Equal(new[] { main, map }, plan.Select(p => p.Camera));
        Assert.Equal(new[] { world }, plan[0].VisibleRenderers);
        Assert.Equal(new[] { marker }, plan[1].VisibleRenderers);
        // The viewport is in fractions of the screen: 0.75 of 1280 is 960, and a quarter of 1280
        // by 720 is 320 by 180.
        Assert.Equal(new PixelRect(960, 0, 320, 180), plan[1].Viewport);
    }

    [Fact]
    public void A_layer_given_a_shorter_distance_is_drawn_only_that_far_alone_or_batched()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var cam = Cam("Main", new Camera { FarClip = 500f });
        // Limits layer 3 only: the prop 40 away stays and the one 80 away goes, while the house,
        // also 80 away but on layer 0, is still held to the 500 far clip.
        cam.LayerCullDistances[3] = 50f;
        var nearProp = Box("NearProp", new Vector3(0f, 0f, -40f), layer: 3);
        var farProp = Box("FarProp", new Vector3(0f, 0f, -80f), layer: 3);
        var farHouse = Box("FarHouse", new Vector3(0f, 0f, -80f));
        Assert.Equal(new[] { farHouse, nearProp }, rs.PlanFrame().Single().VisibleRenderers.OrderBy(r => r.Owner.Name));
        // A distance beyond the view's own reach changes nothing.
        cam.LayerCullDistances[3] = 900f;
        Assert.Contains(farProp, rs.PlanFrame().Single().VisibleRenderers);

        // Batched, the far props of a batch seen in part are left out of its runs.
        cam.LayerCullDistances[3] = 50f;
        var root = new SceneObject("Props");
        // Props stand 10, 20, up to 100 away. The fifth has its centre exactly at the limit of 50
        // and its front face at 49.5, so it counts as inside; the sixth, at 60, does not.
        var props = Enumerable.Range(0, 10).Select(i => Box($"Prop{i}", new Vector3(0f, 0f, -10f - 10f * i), layer: 3)).ToList();
        foreach (var p in props) p.Transform.SetParent(root.Transform);
        StaticBatching.Combine(root);
        var plan = rs.PlanFrame().Single();
        // The two loose boxes still in range are subtracted, leaving the batch's share: five boxes
        // of 24 vertices, 120.
        Assert.Equal(props.Take(5).Sum(p => p.Mesh!.VertexCount), plan.VertexCount - nearProp.Mesh!.VertexCount - farHouse.Mesh!.VertexCount);
    }

    [Fact]
    public void Hidden_inactive_behind_and_distant_things_are_not_drawn()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        // Fixes the quality level before the draw distance is read, since the positions below are
        // derived from that distance.
        rs.Graphics.SetQualityLevel(0);
        var drawDistance = rs.Graphics.DrawDistance;
        Cam("Main", new Camera());
        var front = Box("Front", new Vector3(0f, 0f, -10f));
        Box("Behind", new Vector3(0f, 0f, 10f));
        Box("Hidden", new Vector3(1f, 0f, -10f)).Visible = false;
        Box("Off", new Vector3(-1f, 0f, -10f)).Owner.SetActive(false);
        Box("Far", new Vector3(0f, 0f, -(drawDistance + 5f)));
        // Same centre as Far, but scaled by 40 its front face lies 20 nearer, at the draw distance
        // minus 15. Far's front face stays 4.5 beyond, so the test tells culling by extent from
        // culling by centre.
        var huge = Box("Huge", new Vector3(0f, 0f, -(drawDistance + 5f)));
        huge.Transform.LocalScale = new Vector3(40f);
        var disabled = Box("Disabled", new Vector3(0f, 1f, -10f));
        disabled.Enabled = false;

        var visible = rs.PlanFrame().Single().VisibleRenderers.Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "Front", "Huge" }.Order(), visible.Order());
        Assert.Same(front, rs.PlanFrame().Single().VisibleRenderers.First(r => r.Name == "Front"));
    }

    [Fact]
    public void Glass_is_drawn_after_opaque_things_far_to_near()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        Cam("Main", new Camera());
        var glass = Material.Glass(new Color4(1f, 1f, 1f, 0.3f));
        var nearGlass = Box("NearGlass", new Vector3(0f, 0f, -3f), material: glass);
        var farGlass = Box("FarGlass", new Vector3(0f, 0f, -20f), material: glass);
        var far = Box("FarWall", new Vector3(0f, 0f, -25f));
        var near = Box("NearWall", new Vector3(0f, 0f, -5f));
        // Opaque boxes come near to far (5, 25), then glass far to near (20, 3), because blending
        // needs what lies behind to be drawn already. The creation order differs, so it can't pass
        // by accident.
        Assert.Equal(new[] { near, far, farGlass, nearGlass }, rs.PlanFrame().Single().VisibleRenderers);
    }

    [Fact]
    public void A_faded_renderer_is_drawn_with_the_glass_and_one_faded_out_not_at_all()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        Cam("Main", new Camera());
        var glass = Box("Glass", new Vector3(0f, 0f, -20f), material: Material.Glass(new Color4(1f, 1f, 1f, 0.3f)));
        var ghost = Box("Ghost", new Vector3(0f, 0f, -3f));
        var wall = Box("Wall", new Vector3(0f, 0f, -25f));
        // The material stays an opaque one; the renderer's own opacity moves it into the blended
        // group, where at distance 3 it follows the glass at 20.
        ghost.Opacity = 0.4f;
        Assert.Equal(new[] { wall, glass, ghost }, rs.PlanFrame().Single().VisibleRenderers);
        ghost.Opacity = 1f;
        Assert.Equal(new[] { ghost, wall, glass }, rs.PlanFrame().Single().VisibleRenderers);
        ghost.Opacity = -2f;
        Assert.Equal(0f, ghost.Opacity);
        // NaN needs a case of its own, as comparisons with it are false and an ordinary clamp
        // would let it through. It reads back as fully opaque.
        ghost.Opacity = float.NaN;
        Assert.Equal(1f, ghost.Opacity);
    }

    [Fact]
    public void Installing_twice_gives_the_same_renderer_and_headless_frames_touch_no_GPU()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        Assert.Same(rs, e.Runtime.InstallRendering());
        Assert.Same(rs.Graphics, e.Runtime.RequireService<GraphicsSettings>());
        Assert.Same(rs.Graphics, GraphicsSettings.Current);
        Cam("Main", new Camera());
        Box("Box", new Vector3(0f, 0f, -4f)).Owner.AddComponent(new BlobShadow());
        e.Frames(3);
        Assert.False(rs.HasGpu);
        Assert.Equal(default, rs.LastFrame);
        // Looks in the log too, so an exception that was caught and logged during the frames still
        // fails the test.
        Assert.DoesNotContain(e.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_thumbnails_are_placeholders_of_the_asked_size_and_cached()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var car = new Template("Car");
        car.Root.AddComponent(new MeshRenderer(Mesh.Box(2f, 1f, 4f)));
        var options = new ThumbnailOptions(Width: 200, Height: 120);
        var pic = rs.RenderThumbnail(car, options);
        Assert.Equal((200, 120), (pic.Width, pic.Height));
        Assert.False(pic.IsOnGpu);
        // An empty with makes an equal copy, so a hit here shows that options are matched by
        // value.
        Assert.Same(pic, rs.RenderThumbnail(car, options with { }));
        Assert.NotSame(pic, rs.RenderThumbnail(car, options with { Yaw = 90f }));
    }

    [Fact]
    public void A_thumbnail_can_draw_one_material_as_another_and_is_drawn_again_after_a_repaint()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var car = new Template("Car");
        var paint = Material.Lit(new Color4(0.8f, 0.1f, 0.1f), "paint");
        var tyre = Material.Lit(new Color4(0.1f, 0.1f, 0.1f), "tyre");
        car.Root.AddComponent(new MeshRenderer(Mesh.Box(2f, 1f, 4f), paint));
        car.Root.CreateChild("Wheel").AddComponent(new MeshRenderer(Mesh.Box(0.3f, 0.6f, 0.6f), tyre));
        var mine = Material.Lit(new Color4(0.1f, 0.3f, 0.9f), "paint of mine");

        var items = Thumbnails.Collect(car.Root, rs.DefaultMaterial, paint, mine);
        Assert.Equal(new[] { mine, tyre }, items.Select(i => i.Material));
        // Collecting again without the pair gives paint back, so the swap applied to the collected
        // items and left the model unchanged.
        Assert.Equal(new[] { paint, tyre }, Thumbnails.Collect(car.Root, rs.DefaultMaterial).Select(i => i.Material));

        var options = new ThumbnailOptions(Width: 200, Height: 120);
        var plain = rs.RenderThumbnail(car, options);
        var painted = rs.RenderThumbnail(car.Root, options, paint, mine);
        Assert.NotSame(plain, painted);
        Assert.Same(painted, rs.RenderThumbnail(car.Root, options, paint, mine));
        // The material instance stays the same and only its colour changes, so a cache keyed on
        // identity alone would return the stale picture.
        mine.Color = new Color4(0.9f, 0.9f, 0.1f);
        Assert.NotSame(painted, rs.RenderThumbnail(car.Root, options, paint, mine));
    }

    [Fact]
    public void Blob_shadows_fade_with_height_and_follow_the_ground_probe()
    {
        using var e = new TestEngine();
        var rs = e.Runtime.InstallRendering();
        var cam = Cam("Main", new Camera());
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, -10f);
        var shadow = car.AddComponent(new BlobShadow { Opacity = 0.8f, FadeHeight = 4f });
        var env = rs.Environment();

        var (world, alpha) = Assert.Single(rs.PlanShadows(cam, env));
        // Strength falls linearly with height above the ground: 0.8 * (1 - 1/4) = 0.6.
        Assert.Equal(0.6f, alpha, 4);
        Assert.Equal(0.03f, world.Translation.Y, 4);

        rs.GroundProbe = p => 0.5f;
        // Ground at 0.5 leaves a height of 0.5, hence 0.8 * (1 - 0.5/4) = 0.7.
        Assert.Equal(0.7f, Assert.Single(rs.PlanShadows(cam, env)).Alpha, 4);
        // A probe that answers null means no ground and no shadow, whereas having no probe at all
        // falls back to ground at height 0.
        rs.GroundProbe = _ => null;
        Assert.Empty(rs.PlanShadows(cam, env));
        rs.GroundProbe = null;
        // Height 5 is past the FadeHeight of 4, so nothing is left to draw.
        car.Transform.Position = new Vector3(0f, 5f, -10f);
        Assert.Empty(rs.PlanShadows(cam, env));

        car.Transform.Position = new Vector3(0f, 1f, -10f);
        rs.Graphics.SetQualityLevel(0);
        Assert.Empty(rs.PlanShadows(cam, rs.Environment()));
        // The component is still on, so the empty plan above comes from the quality level.
        Assert.True(shadow.IsActiveAndEnabled);
    }
}
