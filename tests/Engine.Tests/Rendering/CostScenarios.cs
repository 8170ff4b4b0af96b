using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Windowed scenarios about what frames cost: allocations, off-screen passes, shader variants, caches.</summary>
internal static class CostScenarios
{
    [WindowedScenario("render-steady")]
    public static int Steady(string outDir)
    {
        using var e = new WindowedEngine();
        e.Rendering.Graphics.SetQualityLevel(2);
        e.Rendering.Graphics.AntiAliasing = 0; // the level's own smoothing would draw off screen from the start
        TestScene.Build();
        e.Runtime.InstallUi();
        var canvas = UiBuild.Canvas("HUD").Owner;
        var panel = UiBuild.Image(canvas, "Panel", new Color4(0.1f, 0.1f, 0.12f, 0.8f));
        panel.CornerRadius = 14f;
        panel.BorderWidth = 2f;
        panel.BorderColor = Color4.White;
        panel.Rect.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(360, 70), Vector2.Zero);
        var label = UiBuild.Text(panel.Owner, "Speed", "Velocidade <color #fa0>88</color> km/h", 28f, TextAlign.Center);
        label.Rect.Stretch();
        var dot = UiBuild.Image(canvas, "Dot", new Color4(0.9f, 0.3f, 0.2f));
        dot.Ellipse = true;
        dot.Rect.Place(Vector2.Zero, new Vector2(420, 20), new Vector2(60, 60), Vector2.Zero);

        SteadyBytes(e, "plain");
        TestProgram.Report("plain.offscreen", e.Rendering.LastFrame.Offscreen);
        e.Rendering.Graphics.AntiAliasing = 2;
        SteadyBytes(e, "aa2");
        TestProgram.Report("aa2.offscreen", e.Rendering.LastFrame.Offscreen);
        return 0;
    }

    // Frames after the first ones (caches filled, lists grown, text sizes settled) allocate nothing on the
    // main thread. Settling is timed as well as counted, so the warm-up is too: on a fast machine 20 frames
    // pass before a text atlas has had time to settle.
    private static void SteadyBytes(WindowedEngine e, string name)
    {
        var warm = System.Diagnostics.Stopwatch.StartNew();
        var warmFrames = 0;
        while (warmFrames < 20 || warm.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            e.Frames(1);
            warmFrames++;
        }
        var fonts = e.Runtime.InstallUi().Fonts;
        var (atlases, width, height) = (fonts.LoadedAtlasCount, e.Backend.ScreenWidth, e.Backend.ScreenHeight);
        // Three windows of 120 frames: something a frame allocates shows in all of them; a cache that was
        // still filling on a slow machine only in the first.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        TestProgram.Report($"{name}.settling.bytes", windows[0]);
        TestProgram.Report($"{name}.bytes", windows[1] + windows[2]);
        // What changed while measuring, so a failure says where the bytes went.
        TestProgram.Report($"{name}.changes",
            $"warm-up {warmFrames} frames, atlases {atlases}->{fonts.LoadedAtlasCount}, " +
            $"screen {width}x{height}->{e.Backend.ScreenWidth}x{e.Backend.ScreenHeight}");
    }

    [WindowedScenario("render-variants")]
    public static int Variants(string outDir)
    {
        using var e = new WindowedEngine();
        e.Frames(1);
        var gpu = ((RaylibSceneDevice)e.Rendering.EnsureDevice()).Context;
        var invalid = new List<string>();
        var count = 0;
        foreach (var features in ReachableVariants())
        {
            count++;
            if (!gpu.ProgramFor(features).Valid) invalid.Add(features.ToString());
        }
        TestProgram.Report("variants", count);
        TestProgram.Report("invalid", invalid.Count == 0 ? "none" : string.Join(" / ", invalid));
        return 0;
    }

    /// <summary>
    /// Every feature set a draw can ask for: highlights and reflections only when lit, the map only with
    /// reflections, each also with per-vertex material values (static batches of several materials).
    /// </summary>
    internal static IEnumerable<SurfaceFeatures> ReachableVariants()
    {
        yield return SurfaceFeatures.Blob;
        foreach (var perVertex in new[] { SurfaceFeatures.None, SurfaceFeatures.VertexMaterial })
        foreach (var fog in new[] { SurfaceFeatures.None, SurfaceFeatures.Fog })
        foreach (var tex in new[] { SurfaceFeatures.None, SurfaceFeatures.Textured })
        {
            yield return perVertex | fog | tex;
            foreach (var shine in new[] { SurfaceFeatures.None, SurfaceFeatures.Specular })
            foreach (var refl in new[] { SurfaceFeatures.None, SurfaceFeatures.Reflection, SurfaceFeatures.Reflection | SurfaceFeatures.ReflectionMap })
                yield return perVertex | SurfaceFeatures.Lit | fog | tex | shine | refl;
        }
    }

    [WindowedScenario("render-far-and-sun")]
    public static int FarAndSun(string outDir)
    {
        using var e = new WindowedEngine();
        e.Rendering.Graphics.SetQualityLevel(2);
        var sky = Material.Sky("Sky");
        new SceneObject("Environment").AddComponent(new LightSettings { Sky = sky });
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-35f, 20f, 0f);
        sun.AddComponent<DirectionalLight>();
        var far = e.Rendering.Graphics.DrawDistance * 0.95f;
        TestScene.Part("FarWall", Mesh.Box(40f, 40f, 2f), Material.Unlit(new Color4(0.9f, 0.1f, 0.1f)), new Vector3(0f, 20f, -far));
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0f, 20f, 0f);
        camObj.Transform.LookAt(new Vector3(0f, 20f, -1f));
        var cam = camObj.AddComponent(new Camera { Fog = false, FarClip = 1000f });

        e.Frames(2);
        using (var pic = new Picture(e.Shot(Path.Combine(outDir, "far-wall.png"))))
        {
            var c = pic.Mean(640, 360, 2);
            TestProgram.Report("far.redness", c.R - MathF.Max(c.G, c.B));
        }

        var towardsSun = -sun.Transform.Forward;
        camObj.Transform.LookAt(camObj.Transform.Position + towardsSun);
        e.Frames(1);
        using (var pic = new Picture(e.Shot(Path.Combine(outDir, "sun.png"))))
        {
            var centre = pic.Mean(640, 360, 1);
            TestProgram.Report("sun.centre", MathF.Min(centre.R, MathF.Min(centre.G, centre.B)));
            // Four disc radii away the sky glows but is no longer the disc.
            var radius = sky.GetFloat(MaterialProperty.SunSize) * 0.5f;
            var right = Vector3.Normalize(Vector3.Cross(towardsSun, Vector3.UnitY));
            var aside = Vector3.Transform(towardsSun, Quaternion.CreateFromAxisAngle(Vector3.Cross(right, towardsSun), radius * 4f));
            var p = cam.WorldToScreenPoint(camObj.Transform.Position + aside * 10f);
            var glow = pic.Mean((int)p.X, (int)p.Y, 1);
            TestProgram.Report("sun.aside", MathF.Min(glow.R, MathF.Min(glow.G, glow.B)));
            TestProgram.Report("sun.aside.blueness", glow.B - glow.R);
        }
        return 0;
    }

    [WindowedScenario("font-atlas-unload")]
    public static int AtlasUnload(string outDir)
    {
        using var e = new WindowedEngine();
        var ui = e.Runtime.InstallUi();
        ui.Fonts.AtlasUnloadPasses = 10;
        ui.Fonts.AtlasUnloadTime = TimeSpan.Zero;
        var canvas = UiBuild.Canvas("HUD").Owner;
        var big = UiBuild.Text(canvas, "Big", "Garagem", 64f);
        big.Rect.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(600, 80), Vector2.Zero);
        var small = UiBuild.Text(canvas, "Small", "Livre", 20f);
        small.Rect.Place(Vector2.Zero, new Vector2(20, 200), new Vector2(600, 40), Vector2.Zero);
        e.Frames(5);
        TestProgram.Report("atlases.both", ui.Fonts.LoadedAtlasCount);
        // A logo pulsing a little smaller keeps drawing from the atlas it has.
        big.FontSize = 56f;
        e.Frames(3);
        TestProgram.Report("atlases.pulse", ui.Fonts.LoadedAtlasCount);
        big.FontSize = 64f;
        big.Owner.SetActive(false);
        e.Frames(80);
        TestProgram.Report("atlases.hidden", ui.Fonts.LoadedAtlasCount);
        big.Owner.SetActive(true);
        e.Frames(2);
        TestProgram.Report("atlases.again", ui.Fonts.LoadedAtlasCount);
        return 0;
    }

    [WindowedScenario("mesh-unload")]
    public static int MeshUnload(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        e.Frames(2);
        var gpu = ((RaylibSceneDevice)e.Rendering.EnsureDevice()).Context;
        gpu.MeshUnloadViews = 5;
        gpu.MeshUnloadTime = TimeSpan.Zero;
        var before = gpu.UploadedMeshCount;
        scene.Wheel.SetActive(false);
        // Two cameras: 1200 views, two sweeps.
        e.Frames(600);
        TestProgram.Report("meshes.before", before);
        TestProgram.Report("meshes.after", gpu.UploadedMeshCount);
        scene.Wheel.SetActive(true);
        e.Frames(1);
        TestProgram.Report("meshes.again", gpu.UploadedMeshCount);
        return 0;
    }
}
