/*
 * Renders real frames in a window and turns them into named numbers for a caller to judge. A
 * scenario opens a WindowedEngine, sets up a scene, runs some frames, and usually saves a
 * screenshot in outDir and samples it through Picture. Values leave through TestProgram.Report
 * under dotted keys, so those keys are a contract with whoever reads them. Scenarios don't check
 * the values themselves: they return 0 once they reach the end. Order matters throughout, since a
 * change to settings or scene shows only in pictures taken after it.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>Windowed scenarios: each runs in a child process and reports what the tests check.</summary>
internal static class RenderScenarios
{
    [WindowedScenario("render-scene")]
    public static int Scene(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        e.Frames(3);
        var path = e.Shot(Path.Combine(outDir, "scene.png"));
        using var pic = new Picture(path);
        TestProgram.Report("shot", path);
        // A spot near the top edge of the picture, in the sky. Blue minus red is reported instead
        // of a raw channel, so a plain grey scores zero at any brightness.
        var sky = pic.Mean(640, 12, 3);
        TestProgram.Report("sky.blueness", sky.B - sky.R);
        var top = pic.At(scene.Main.WorldToScreenPoint(new Vector3(-0.5f, 1f, -1f)));
        // Red minus the stronger of the other two channels: white or grey gives 0 however bright
        // it is, and only a surface that is really red scores high.
        TestProgram.Report("redbox.redness", top.R - MathF.Max(top.G, top.B));
        var side = pic.At(scene.Main.WorldToScreenPoint(new Vector3(-1f, 0.5f, -1f)));
        TestProgram.Report("redbox.top", Picture.Luma(top));
        TestProgram.Report("redbox.side", Picture.Luma(side));
        var map = scene.Minimap.PixelViewport;
        // The minimap's viewport is in screen pixels, so its middle is the corner plus half the
        // size, read from the same full-window screenshot.
        var mapCentre = pic.At(map.X + map.Width / 2, map.Y + map.Height / 2);
        TestProgram.Report("minimap.centre.redness", mapCentre.R - MathF.Max(mapCentre.G, mapCentre.B));
        // The small white cube's blob shadow darkens the road in front of it.
        var shaded = pic.Mean(scene.Main.WorldToScreenPoint(new Vector3(-2f, 0.02f, 8.8f)), 1);
        // Same x and height as the shaded point and only further along z, so the two differ mainly
        // by the shadow. Open minus shaded is positive when the shadow darkens the road.
        var open = pic.Mean(scene.Main.WorldToScreenPoint(new Vector3(-2f, 0.02f, 11f)), 1);
        TestProgram.Report("shadow.darkening", Picture.Luma(open) - Picture.Luma(shaded));
        TestProgram.Report("stats.cameras", e.Rendering.LastFrame.Cameras);
        TestProgram.Report("stats.shadows", e.Rendering.LastFrame.Shadows);
        return 0;
    }

    /// <summary>Milliseconds from process start to the first drawn frame of the test scene (a measurement, not a test).</summary>
    [WindowedScenario("startup-timing")]
    public static int StartupTiming(string outDir)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        // Process.StartTime is local time, so it is compared with DateTime.Now and not UtcNow.
        // Counting from there includes the runtime's own start before any of this code runs.
        double Since() => (DateTime.Now - started).TotalMilliseconds;
        TestProgram.Report("main.ms", Since().ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        using var e = new WindowedEngine();
        TestProgram.Report("window.ms", Since().ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        // Built after window.ms is reported, so the time of the first frame includes building the
        // scene.
        TestScene.Build();
        e.Runtime.FrameDrawn += _ => { };
        e.Frames(1);
        TestProgram.Report("firstFrame.ms", Since().ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var aa in new[] { 0, 2, 4, 8 })
        {
            e.Rendering.Graphics.AntiAliasing = aa;
            // Ten untimed frames let the renderer settle after the change of anti-aliasing, so
            // that one-off work stays out of the average over the next 60. A total of 600 ms would
            // be reported as 10.00.
            e.Frames(10);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            e.Frames(60);
            TestProgram.Report($"frame.aa{aa}.ms", (sw.Elapsed.TotalMilliseconds / 60).ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return 0;
    }

    [WindowedScenario("render-quality")]
    public static int Quality(string outDir)
    {
        using var e = new WindowedEngine();
        TestScene.Build();
        var g = e.Rendering.Graphics;
        // The first entry is the reference for the comparisons below. The second repeats its
        // settings, so its difference shows how much two equal renders vary, a floor against which
        // to read the others.
        var configs = new (string Name, int Aa, float Scale)[]
        {
            ("plain", 0, 1f), ("plain-again", 0, 1f), ("aa2", 2, 1f), ("aa4", 4, 1f), ("aa8", 8, 1f), ("scale03", 0, 0.3f),
        };
        // Pictures stay open past the loop because each is compared with the plain one afterwards;
        // they are disposed together once the differences are reported.
        var pictures = new Dictionary<string, Picture>();
        foreach (var (name, aa, scale) in configs)
        {
            g.AntiAliasing = aa;
            g.ResolutionScale = scale;
            e.Frames(1);
            var path = e.Shot(Path.Combine(outDir, $"quality-{name}.png"));
            var stats = e.Rendering.LastFrame;
            TestProgram.Report($"{name}.target", $"{stats.TargetWidth}x{stats.TargetHeight}");
            var pic = new Picture(path);
            pictures[name] = pic;
            TestProgram.Report($"{name}.detail", pic.Detail(0, 120, 1280, 600));
        }
        var plain = pictures["plain"];
        foreach (var name in pictures.Keys)
            TestProgram.Report($"{name}.difference", plain.Difference(pictures[name], 0, 0, 1280, 720));
        foreach (var p in pictures.Values) p.Dispose();

        // A resized window gets a render target of the new size.
        g.AntiAliasing = 4;
        // Full scale again, as the last configuration left it at 0.3 and the target could not
        // otherwise be compared with the window's size.
        g.ResolutionScale = 1f;
        Raylib_cs.Raylib.SetWindowSize(800, 600);
        // Gives the resize some frames to reach the backend and the renderer before both sizes are
        // read.
        e.Frames(3);
        TestProgram.Report("resized.screen", $"{e.Backend.ScreenWidth}x{e.Backend.ScreenHeight}");
        TestProgram.Report("resized.target", $"{e.Rendering.LastFrame.TargetWidth}x{e.Rendering.LastFrame.TargetHeight}");
        return 0;
    }

    // Red wall east, green wall west, sky above: a mirror ball between them, the reflection drawn from its centre.
    [WindowedScenario("render-cubemap")]
    public static int CubeMap(string outDir)
    {
        using var e = new WindowedEngine();
        var env = new SceneObject("Environment");
        // Fog is off here and on the camera, and the walls are unlit, so their colours reach the
        // samples without distance or sunlight mixed in.
        env.AddComponent(new LightSettings { Sky = Material.Sky("Sky"), FogEnabled = false });
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.LookAt(new Vector3(-0.45f, -0.8f, -0.4f));
        TestScene.Part("Ground", Mesh.Plane(200f, 200f), Material.Lit(new Color4(0.5f, 0.5f, 0.5f)), Vector3.Zero);
        TestScene.Part("East", Mesh.Box(0.5f, 8f, 40f), Material.Unlit(new Color4(0.95f, 0.05f, 0.05f)), new Vector3(6f, 4f, 0f));
        TestScene.Part("West", Mesh.Box(0.5f, 8f, 40f), Material.Unlit(new Color4(0.05f, 0.9f, 0.05f)), new Vector3(-6f, 4f, 0f));
        // Black base colour with full reflectivity and glossiness: what the ball shows comes from
        // its reflection and not from its own paint.
        var mirror = new Material(MaterialKind.Lit) { Color = Color4.Black };
        mirror.SetFloat(MaterialProperty.Reflectivity, 1f);
        mirror.SetFloat(MaterialProperty.Glossiness, 1f);
        const int BallLayer = 5;
        var ball = TestScene.Part("Ball", Mesh.Sphere(1f, 48), mirror, new Vector3(0f, 2f, 0f));
        ball.Layer = BallLayer;
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 2f, 5f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 0f));
        var main = cam.AddComponent(new Camera { FieldOfView = 40f, Fog = false });
        e.Frames(1);

        var probeObject = new SceneObject("Probe");
        // Deactivated before the camera is added, so the probe takes no part in ordinary frames
        // and serves only as the viewpoint for the capture.
        probeObject.SetActive(false);
        probeObject.Transform.Position = ball.Transform.Position;
        // The probe sits at the ball's centre, so the mask takes out the ball's layer to keep it
        // from appearing in its own reflection.
        var probe = probeObject.AddComponent(new Camera { CullingMask = ~(1 << BallLayer), FarClip = 100f });
        var faces = e.Rendering.CaptureCubeMapFaces(probe, 32);
        void Face(string name, Vector3 d)
        {
            var c = faces.Sample(d);
            TestProgram.Report($"faces.{name}", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###}"));
        }
        // Directions are world axes: +X meets the red wall at x = 6 and -X the green one.
        // Reporting the faces first separates a wrong capture from a wrong reflection on the ball.
        Face("east", Vector3.UnitX);
        Face("west", -Vector3.UnitX);
        Face("up", Vector3.UnitY);
        Face("down", -Vector3.UnitY);

        // Must come after the capture and before the next frame, since the ball picks up the
        // reflection through this global texture when it is drawn.
        e.Rendering.SetGlobalTexture(RenderSystem.ReflectionTexture, e.Rendering.CreateCubeMap(faces, "probe"));
        e.Frames(1);
        var path = e.Shot(Path.Combine(outDir, "cubemap.png"));
        using var pic = new Picture(path);
        void Ball(string name, Vector3 normal)
        {
            // The ball has radius 1, so its centre plus a unit normal is a point on its surface.
            // Without normalizing, (1, 0, 1) would land 1.41 away, off the ball.
            var c = pic.Mean(main.WorldToScreenPoint(ball.Transform.Position + Vector3.Normalize(normal)), 2);
            TestProgram.Report($"ball.{name}", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###}"));
        }
        // A point 45 degrees round from the one facing the camera mirrors the direction 90 degrees round.
        Ball("right", new Vector3(1f, 0f, 1f));
        // With normal n and direction v to the camera, the reflection is 2(n·v)n - v. For n =
        // (-0.707, 0, 0.707) and v = (0, 0, 1) that is (-1, 0, 0), towards the green wall.
        Ball("left", new Vector3(-1f, 0f, 1f));
        // The same sum gives (0, 1, 0), straight up into the sky.
        Ball("top", new Vector3(0f, 1f, 1f));
        return 0;
    }

    [WindowedScenario("render-textures")]
    public static int Textures(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        // Needs the window open, because loading a texture requires a graphics context. The image
        // in main memory is released after the upload; the texture lives on under its id, and the
        // size given to the wrapper has to match the 8 by 4 image.
        Texture Solid(Raylib_cs.Color c, string name)
        {
            var img = Raylib_cs.Raylib.GenImageColor(8, 4, c);
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            return new Texture(8, 4, tex.Id, name);
        }
        // A white box with a green picture, and a mirror ball reflecting a magenta "Reflection" cube map.
        var painted = TestScene.Part("Painted", Mesh.Box(1.5f, 1.5f, 1.5f), Material.Lit(Color4.White), new Vector3(-4f, 0.75f, 8f));
        // The material was made for this box alone, so changing the shared one colours nothing
        // else in the scene.
        painted.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = Solid(new Raylib_cs.Color(40, 220, 40, 255), "green");
        var mirror = Material.Lit(Color4.White);
        mirror.SetFloat(MaterialProperty.Reflectivity, 1f);
        // A mirror is glossy: the cube map's share follows the glossiness.
        mirror.SetFloat(MaterialProperty.Glossiness, 1f);
        TestScene.Part("Mirror", Mesh.Sphere(0.9f, 32), mirror, new Vector3(-7f, 0.9f, 8f));
        // All six faces have one colour, so the ball shows magenta whichever way its surface
        // reflects and the sample does not depend on the angle.
        e.Rendering.SetGlobalTexture("Reflection", e.Rendering.CreateCubeMap(CubeMapFaces.Solid(8, Color4.FromBytes(230, 20, 230)), "magenta"));
        e.Frames(2);
        var path = e.Shot(Path.Combine(outDir, "textures.png"));
        using var pic = new Picture(path);
        var p = scene.Main.WorldToScreenPoint(new Vector3(-4f, 1.5f, 8f));
        // The projected point is the middle of the box's top, at 0.75 + 0.75 = 1.5 high; the
        // sample is taken four pixels lower on the screen.
        var green = pic.Mean((int)p.X, (int)p.Y + 4, 2);
        TestProgram.Report("painted.greenness", green.G - MathF.Max(green.R, green.B));
        var m = scene.Main.WorldToScreenPoint(new Vector3(-7f, 0.9f, 8f));
        var magenta = pic.Mean((int)m.X, (int)m.Y, 2);
        // Magenta needs both red and blue, so the weaker of them counts, less green. The pure cube
        // map colour would give (230 - 20) / 255, about 0.82.
        TestProgram.Report("mirror.magenta", MathF.Min(magenta.R, magenta.B) - magenta.G);
        return 0;
    }

    [WindowedScenario("render-faded")]
    public static int Faded(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        // A model whose parts are joined into one mesh, their colours in its vertices (as cars and the character are).
        var joined = new SceneObject("Joined");
        joined.Transform.Position = new Vector3(-2f, 0f, -3f);
        foreach (var (name, y) in new[] { ("Lower", 0.5f), ("Upper", 1.5f) })
        {
            var part = joined.CreateChild(name);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent(new MeshRenderer(Mesh.Box(1f, 1f, 1f), Material.Lit(new Color4(0.95f, 0.1f, 0.85f), name)));
        }
        PartJoiner.CombineParts(joined, Array.Empty<Transform>());
        var red = scene.RedBox.GetComponent<MeshRenderer>()!;
        // Joining leaves one enabled renderer under the object, the one with the combined mesh.
        // Single throws if there are none or several, so a failed join stops the scenario here.
        var purple = joined.GetComponentsInChildren<MeshRenderer>().Single(r => r.Enabled);
        var redAt = scene.Main.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        // The centre of the upper part: the object stands at (-2, 0, -3) and the part is 1.5 above
        // it.
        var purpleAt = scene.Main.WorldToScreenPoint(new Vector3(-2f, 1.5f, -3f));
        float Redness(Color4 c) => c.R - MathF.Max(c.G, c.B);
        // Scores the joined model's pink: 0.85 - 0.1 = 0.75 for its material colour, while a pure
        // red gives 0.
        float Purpleness(Color4 c) => MathF.Min(c.R, c.B) - c.G;
        e.Frames(2);
        using (var whole = new Picture(e.Shot(Path.Combine(outDir, "whole.png"))))
        {
            TestProgram.Report("whole.redness", Redness(whole.Mean(redAt, 2)));
            TestProgram.Report("whole.purpleness", Purpleness(whole.Mean(purpleAt, 2)));
        }
        // Opacity is set on the renderers and not on their materials. Camera and sample points
        // stay as they were, so the second set of scores can be set against the first.
        red.Opacity = 0.25f;
        purple.Opacity = 0.25f;
        e.Frames(2);
        using var faded = new Picture(e.Shot(Path.Combine(outDir, "faded.png")));
        TestProgram.Report("faded.redness", Redness(faded.Mean(redAt, 2)));
        TestProgram.Report("faded.purpleness", Purpleness(faded.Mean(purpleAt, 2)));
        return 0;
    }

    [WindowedScenario("render-sky")]
    public static int Sky(string outDir)
    {
        using var e = new WindowedEngine();
        var scene = TestScene.Build();
        // Takes its own screenshot on each call, so a change to the sky must be made before
        // calling it. Both points share a column, one near the top edge and one lower down by the
        // horizon.
        void Sample(string name)
        {
            var path = e.Shot(Path.Combine(outDir, $"sky-{name}.png"));
            using var pic = new Picture(path);
            var top = pic.Mean(300, 10, 4);
            var horizon = pic.Mean(300, 180, 2);
            TestProgram.Report($"{name}.top", $"{top.R:F3},{top.G:F3},{top.B:F3}");
            TestProgram.Report($"{name}.horizon", $"{horizon.R:F3},{horizon.G:F3},{horizon.B:F3}");
        }
        e.Frames(2);
        Sample("day");
        scene.Sky.SetColor("_SkyTint", new Color4(1f, 128f / 255f, 0f));
        Sample("tinted");
        // Back to a grey tint first, so the orange of the previous sample does not mix with the
        // change of exposure.
        scene.Sky.SetColor("_SkyTint", new Color4(0.5f, 0.5f, 0.5f));
        scene.Sky.SetFloat("_Exposure", 1.5f);
        Sample("dim");
        return 0;
    }

    [WindowedScenario("render-thumbnail")]
    public static int Thumbnail(string outDir)
    {
        using var e = new WindowedEngine();
        var car = ModelLoader.Parse(SampleCar, "sample-car.json");
        e.Frames(1);
        var tex = e.Rendering.RenderThumbnail(car, new ThumbnailOptions(256, 160));
        TestProgram.Report("thumb.onGpu", tex.IsOnGpu);
        TestProgram.Report("thumb.size", $"{tex.Width}x{tex.Height}");
        // Wraps the thumbnail's existing texture id so that raylib can read its pixels back;
        // nothing new is uploaded. The size and format given here decide how the bytes are read,
        // so they must match the texture.
        var image = Raylib_cs.Raylib.LoadImageFromTexture(new Raylib_cs.Texture2D
        {
            Id = tex.NativeId, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        });
        var path = Path.Combine(outDir, "thumbnail.png");
        Raylib_cs.Raylib.ExportImage(image, path);
        // Frees only the copy read back. The texture belongs to the thumbnail, which is asked for
        // again below.
        Raylib_cs.Raylib.UnloadImage(image);
        using var pic = new Picture(path);
        var opaque = 0;
        for (var y = 0; y < pic.Height; y++)
        for (var x = 0; x < pic.Width; x++)
            if (pic.At(x, y).A > 0.5f) opaque++;
        // Share of the picture that is more than half opaque: 10240 of 256 * 160 = 40960 pixels
        // would be 0.25. The cast to float prevents an integer division, which would give 0.
        TestProgram.Report("thumb.coverage", opaque / (float)(pic.Width * pic.Height));
        TestProgram.Report("thumb.cornerAlpha", pic.At(0, 0).A);
        var red = 0;
        for (var y = 0; y < pic.Height; y++)
        for (var x = 0; x < pic.Width; x++)
        {
            var c = pic.At(x, y);
            // The paint #d0302a scores (208 - 48) / 255, about 0.63, before lighting, while the
            // grey tyres and rims score 0, so 0.3 separates them with room for shading.
            if (c.A > 0.5f && c.R - MathF.Max(c.G, c.B) > 0.3f) red++;
        }
        TestProgram.Report("thumb.paintCoverage", red / (float)(pic.Width * pic.Height));
        // The options are a new but equal object, so true means the cache matched them by value.
        TestProgram.Report("thumb.same", ReferenceEquals(tex, e.Rendering.RenderThumbnail(car, new ThumbnailOptions(256, 160))));
        return 0;
    }

    /// <summary>
    /// Wheels of radius 0.34 sit at height 0.34, so they touch the ground at 0. The rim gives no
    /// position and stays at its wheel's centre; being 0.28 long against 0.26, it stands out 0.01
    /// on either side instead of vanishing inside the tyre. Body, cabin and roof overlap slightly
    /// in height, so no gap shows between them.
    /// </summary>
    internal const string SampleCar = """
        {
          "name": "Sample",
          "materials": {
            "paint": { "color": "#d0302a", "glossiness": 0.7, "reflectivity": 0.2, "perInstance": true },
            "glass": { "kind": "glass", "color": "#8fb8d8a0" },
            "tyre": { "color": "#1c1c1c", "glossiness": 0.05 },
            "rim": { "color": "#c8c8c8", "glossiness": 0.8 }
          },
          "parts": [
            { "name": "Body", "shape": "box", "size": [1.8, 0.55, 4.0], "position": [0, 0.6, 0], "material": "paint" },
            { "name": "Cabin", "shape": "box", "size": [1.6, 0.5, 2.0], "position": [0, 1.1, 0.3], "material": "glass" },
            { "name": "Roof", "shape": "box", "size": [1.62, 0.06, 1.9], "position": [0, 1.37, 0.3], "material": "paint" },
            { "name": "WheelFL", "shape": "cylinder", "radius": 0.34, "length": 0.26, "axis": "x", "position": [0.82, 0.34, -1.3], "material": "tyre",
              "children": [ { "name": "Rim", "shape": "cylinder", "radius": 0.2, "length": 0.28, "axis": "x", "material": "rim" } ] },
            { "name": "WheelFR", "shape": "cylinder", "radius": 0.34, "length": 0.26, "axis": "x", "position": [-0.82, 0.34, -1.3], "material": "tyre" },
            { "name": "WheelRL", "shape": "cylinder", "radius": 0.34, "length": 0.26, "axis": "x", "position": [0.82, 0.34, 1.3], "material": "tyre" },
            { "name": "WheelRR", "shape": "cylinder", "radius": 0.34, "length": 0.26, "axis": "x", "position": [-0.82, 0.34, 1.3], "material": "tyre" }
          ]
        }
        """;
}
