// The engine's side of the render comparison: the same plane, cylinder, boxes and text line as
// bench/BareRaylib, built from scene objects and drawn by the engine (sky, lit shader, fog, UI canvas).
// Run: dotnet bench/EngineRender/bin/Release/net10.0/EngineRender.dll [--frames 300] [--boxes 100]
//      [--quality 2] [--msaa 0|1] [--screenshot FILE] [--sun-view]
// With --town the scene is the game's town map instead (see BenchTown), seen from --view street|spawn|south,
// and --batch combines its static meshes (--cell metres) before the first frame.
using System.Numerics;
using Engine;
using RenderBench;

var frames = BenchContent.IntOption(args, "--frames", 300);
var count = BenchContent.IntOption(args, "--boxes", 100);
var quality = BenchContent.IntOption(args, "--quality", 2);
var msaa = BenchContent.IntOption(args, "--msaa", 0) != 0;
var shot = BenchContent.StringOption(args, "--screenshot");
// Looks up at the sun instead of along the street: for checking the sky and the sun disc.
var sunView = args.Contains("--sun-view");
var town = args.Contains("--town");
var batch = args.Contains("--batch");
var cell = BenchContent.IntOption(args, "--cell", 50);
var viewName = BenchContent.StringOption(args, "--view") ?? "street";

var dataDir = Path.Combine(Path.GetTempPath(), "engine-render-bench-" + Environment.ProcessId);
var backend = RaylibBackend.Open("Engine render", BenchContent.Width, BenchContent.Height,
    new WindowSettings(Msaa: msaa, TargetFps: 0, Audio: false));
using (var runtime = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "bench" }))
{
    var rendering = runtime.InstallRendering();
    rendering.Graphics.SetQualityLevel(quality);
    if (BenchContent.StringOption(args, "--scale") is { } scale)
        rendering.Graphics.ResolutionScale = float.Parse(scale, System.Globalization.CultureInfo.InvariantCulture);
    runtime.InstallUi();
    if (town) BuildTown(runtime, rendering, BenchTown.ViewNamed(viewName), batch, cell);
    else Build(count, sunView);
    var report = new BenchmarkReport();
    report.Attach(runtime);
    // Where a frame goes: building and sending the draws, or presenting (waiting for the rasteriser).
    var split = System.Diagnostics.Stopwatch.StartNew();
    var sending = new List<double>();
    var presenting = new List<double>();
    runtime.FrameStarting += _ => { presenting.Add(split.Elapsed.TotalMilliseconds); split.Restart(); };
    runtime.FrameDrawn += _ => { sending.Add(split.Elapsed.TotalMilliseconds); split.Restart(); };
    if (shot != null)
        runtime.FrameDrawn += rt =>
        {
            if (rt.FrameIndex == frames - 1) rt.Backend.SaveScreenshot(shot);
        };
    runtime.Run(frames);
    report.Write(runtime.Log);
    static double Median(List<double> v) => v.Count == 0 ? 0 : v.Order().ElementAt(v.Count / 2);
    runtime.Log.Write(FormattableString.Invariant(
        $"benchmark: median {Median(sending):F2} ms from frame start to drawn, {Median(presenting):F2} ms presenting"));
    var stats = rendering.LastFrame;
    runtime.Log.Write($"benchmark: draws {stats.Renderers} ({stats.Batches} batches), {stats.Vertices} vertices, shadows {stats.Shadows}");
}
try { Directory.Delete(dataDir, true); }
catch (IOException) { }

static void BuildTown(Runtime runtime, RenderSystem rendering, BenchTown.View view, bool batch, int cell)
{
    var content = BenchTown.FindContent();
    var sky = Material.Sky();
    var env = new SceneObject("Ambiente");
    env.AddComponent(new LightSettings { Sky = sky, FogDistanceScale = 1.2f });
    var sun = new SceneObject("Sol");
    sun.Transform.LocalEulerAngles = new Vector3(-48f, 35f, 0f);
    sun.AddComponent(new DirectionalLight { Intensity = 1.05f });
    var cam = new SceneObject("Camera");
    cam.Transform.Position = view.Eye;
    cam.Transform.LookAt(view.Target);
    cam.AddComponent(new Camera { FieldOfView = 60f, SkyMaterial = sky, FarClip = 900f });
    // Roads and yards have their top a little above the grass.
    rendering.GroundProbe = _ => 0.06f;
    var root = BenchTown.Build(runtime, content);
    BenchTown.Car(runtime, content, view);
    var renderers = root.GetComponentsInChildren<MeshRenderer>().Count;
    if (!batch)
    {
        runtime.Log.Write($"benchmark: town of {renderers} renderers, not batched");
        return;
    }
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var set = StaticBatching.Combine(root, new StaticBatchOptions { CellSize = cell });
    runtime.Log.Write(FormattableString.Invariant(
        $"benchmark: town of {renderers} renderers, {set.RendererCount} in {set.Batches.Count} batches of {cell} m cells ({set.VertexCount} vertices) in {clock.Elapsed.TotalMilliseconds:F0} ms"));
}

static void Build(int count, bool sunView)
{
    var sky = Material.Sky();
    new SceneObject("Ambiente").AddComponent(new LightSettings { Sky = sky });
    var sun = new SceneObject("Sol");
    sun.Transform.LocalEulerAngles = new Vector3(-50f, 35f, 0f);
    sun.AddComponent(new DirectionalLight { Intensity = 1.05f });
    var cam = new SceneObject("Camera");
    cam.Transform.Position = BenchContent.CameraPosition;
    var towardsSun = -sun.Transform.Forward;
    // Sun near the top edge, horizon near the bottom one.
    var flat = Vector3.Normalize(new Vector3(towardsSun.X, 0f, towardsSun.Z));
    var up25 = flat * MathF.Cos(0.436f) + Vector3.UnitY * MathF.Sin(0.436f);
    cam.Transform.LookAt(sunView ? BenchContent.CameraPosition + up25 : BenchContent.CameraTarget);
    cam.AddComponent(new Camera { FieldOfView = BenchContent.FieldOfView, SkyMaterial = sky, FarClip = 800f });

    new SceneObject("Chao").AddComponent(new MeshRenderer(Mesh.Plane(BenchContent.GroundSize, BenchContent.GroundSize, 1),
        Material.Lit(Color4.FromBytes(78, 110, 66))));
    var podium = new SceneObject("Vitrine");
    podium.AddComponent(new MeshRenderer(Mesh.Cylinder(3.2f, 0.2f), Material.Lit(Color4.FromBytes(58, 62, 72))));
    podium.Transform.Position = BenchContent.CylinderPosition;

    var unit = Mesh.Box(1f, 1f, 1f);
    var i = 0;
    foreach (var b in BenchContent.Boxes(count))
    {
        var box = new SceneObject($"Caixa{i++}");
        box.Transform.Position = b.Centre;
        box.Transform.LocalScale = b.Size;
        box.AddComponent(new MeshRenderer(unit, Material.Lit(new Color4(b.Colour.X, b.Colour.Y, b.Colour.Z))));
    }

    var canvas = UiBuild.Canvas("HUD").Owner;
    var label = UiBuild.Text(canvas, "Velocidade", BenchContent.Text, BenchContent.TextSize);
    label.Rect.Place(Vector2.Zero, new Vector2(24, 24), new Vector2(600, 40), Vector2.Zero);
}
