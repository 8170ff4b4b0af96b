using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using DrivingBench;
using Engine;

// The driving scene's costs: a headless frame while driving (two cars, the character, the map, physics),
// the bytes it allocates, the engine's physics step and the physics library alone stepping the same bodies;
// with --window the frame rate of the same drive in a 1280 x 720 window (under Xvfb: xvfb-run -a -s
// "-screen 0 1280x720x24" ...; --no-msaa for a window without multisampling, --no-minimap, --no-hud and
// --quality N to see what those cost).
//   dotnet run -c Release --project bench/DrivingBench -- [--frames N] [--window [--no-msaa]]
// Looking closer: --allocations (what allocates, by type), --physics-parts (the physics step without the
// cars, then without triggers), --colliders and --renderers (what the scene holds); --no-door,
// --no-platform and --no-hud leave those out of the headless run; --models lists the town's vertices by piece;
// --frames-only stops after the headless frames (for a profiler); --on-foot measures a frame with the character out of the car;
// --towing drives a towing car with a trailer coupled behind it (headless or with --window);
// --window --levels drives the same path at every graphics quality level in turn and checks that each level is
// at least 15 % cheaper than the one above and the lowest at least twice the highest's frame rate;
// --allocating-frames lists each frame that allocates, with its bytes; --radial holds the ring of shortcuts open
// over its camera item while driving (headless or with --window); --toppled measures the headless frame with
// every loose prop of the town lying knocked over (and kept so), each looked at for being in sight.
var inv = CultureInfo.InvariantCulture;
var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(int.Parse).FirstOrDefault(3000);
if (args.Contains("--window"))
{
    if (BenchWindow.TryOpen("Garagem Livre (benchmark)", new WindowSettings(Msaa: !args.Contains("--no-msaa"), VSync: false, TargetFps: 0, Audio: false))
        is not { } backend) return 1;
    using var windowed = new DrivingSession(backend, towing: args.Contains("--towing"));
    // Every run drives the same path whatever its frame rate, so runs see the same parts of the town.
    windowed.Runtime.Time.FixedFrameDelta = 1f / 60f;
    if (args.Contains("--no-minimap")) windowed.Runtime.FindObject("MinimapCamera")!.SetActive(false);
    if (args.Contains("--no-hud")) windowed.Runtime.FindObject("HUD")!.SetActive(false);
    foreach (var name in args.SkipWhile(a => a != "--hide").Skip(1).Take(1).SelectMany(a => a.Split(',')))
        windowed.Runtime.FindObject(name)!.SetActive(false);
    if (args.Contains("--hud-tree"))
        foreach (var t in windowed.Runtime.FindObject("HUD")!.Transform.Children)
            Console.WriteLine($"{t.Owner.Name} {(t.Owner.ActiveSelf ? "" : "(hidden)")}: {string.Join(", ", t.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Owner.Name))}");
    if (args.SkipWhile(a => a != "--quality").Skip(1).FirstOrDefault() is { } q)
        windowed.Runtime.RequireService<GraphicsSettings>().SetQualityLevel(int.Parse(q, inv));
    if (args.Contains("--radial")) windowed.OpenRadial();
    windowed.Frames(300);
    if (args.Contains("--levels")) return QualityLevelRuns.Run(windowed, frames);
    if (args.Contains("--trials")) return QualityLevelRuns.Trials(windowed);
    var renderer = windowed.Runtime.RequireService<RenderSystem>();
    long vertexSum = 0, drawSum = 0;
    var windowStart = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++)
    {
        windowed.Frame();
        vertexSum += renderer.LastFrame.Vertices;
        drawSum += renderer.LastFrame.Renderers;
    }
    var seconds = clock.Elapsed.TotalSeconds;
    var windowBytes = GC.GetAllocatedBytesForCurrentThread() - windowStart;
    var stats = renderer.LastFrame;
    if (args.Contains("--plans")) PrintPlans(windowed.Runtime);
    Console.WriteLine(string.Create(inv, $"per frame on average: {vertexSum / frames} vertices, {drawSum / frames} mesh draws (all cameras)"));
    Console.WriteLine(string.Create(inv, $"windowed 1280x720 {(windowed.Trailer != null ? "towing" : "driving")}{(args.Contains("--radial") ? " with the radial menu open" : "")}: {frames / seconds:F0} fps over {frames} frames ({seconds * 1000 / frames:F2} ms a frame, {(double)windowBytes / frames:F1} bytes allocated a frame); last frame {stats.Cameras} cameras, {stats.Renderers} renderers drawn, {stats.Shadows} shadows, target {stats.TargetWidth}x{stats.TargetHeight}{(stats.Offscreen ? " offscreen" : "")}"));
    return 0;
}

using var session = new DrivingSession(new HeadlessBackend(), towing: args.Contains("--towing"));
if (args.Contains("--physics-parts"))
{
    var world = session.Runtime.RequireService<PhysicsWorld>();
    double Median(int n)
    {
        var t = new double[n];
        var sw = new Stopwatch();
        for (var i = 0; i < n; i++) { sw.Restart(); world.Step(0.02f); t[i] = sw.Elapsed.TotalMilliseconds; }
        Array.Sort(t);
        return t[n / 2];
    }
    session.Frames(300);
    Console.WriteLine(string.Create(inv, $"all: {Median(3000):F3} ms"));
    session.Driven.Owner.SetActive(false);
    session.Parked.Owner.SetActive(false);
    Console.WriteLine(string.Create(inv, $"no cars (no wheels, no seat zones): {Median(3000):F3} ms"));
    foreach (var c in session.Runtime.FindAll<Collider>().Where(c => c.IsTrigger)) c.Enabled = false;
    Console.WriteLine(string.Create(inv, $"no triggers either: {Median(3000):F3} ms"));
    session.Runtime.FindFirst<Game.Acquisition.SpawnCarros>()!.Enabled = false;
    session.Runtime.FindObject("GarageDoor")!.GetComponent<Animator>()!.Enabled = false;
    Console.WriteLine(string.Create(inv, $"nothing moving but the character's body: {Median(3000):F3} ms ({world.ColliderCount} colliders)"));
    return 0;
}
if (args.Contains("--renderers"))
{
    var all = session.Runtime.FindAll<MeshRenderer>();
    var mats = all.Select(r => r.SharedMaterial).Distinct().Count();
    string Key(Material? m) => m == null ? "-" : $"{m.Kind}|{m.Color}|{m.GetFloat(MaterialProperty.Glossiness)}|{m.GetFloat(MaterialProperty.Reflectivity)}|{m.GetColor(MaterialProperty.EmissionColor)}|{m.MainTexture?.GetHashCode()}";
    var looks = all.Select(r => Key(r.SharedMaterial)).Distinct().Count();
    var verts = all.Sum(r => (long)(r.Mesh?.VertexCount ?? 0));
    Console.WriteLine($"{all.Count} renderers, {mats} materials, {looks} distinct looks, {verts} vertices");
    return 0;
}
if (args.Contains("--models"))
{
    // Vertices of the town's pieces by piece name (placements are named after their model unless the map names them).
    var town = session.Runtime.FindObject("Cidade")!.Transform;
    var counts = new Dictionary<string, (int Pieces, long Vertices)>();
    for (var i = 0; i < town.ChildCount; i++)
    {
        var piece = town.GetChild(i).Owner;
        var verts = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => (long)(r.Mesh?.VertexCount ?? 0));
        var (n, v) = counts.GetValueOrDefault(piece.Name);
        counts[piece.Name] = (n + 1, v + verts);
    }
    foreach (var (k, (n, v)) in counts.OrderByDescending(kv => kv.Value.Vertices).Take(25)) Console.WriteLine($"{v,8} vertices {n,4} x {k}");
    return 0;
}
if (args.Contains("--plans"))
{
    session.Frames(60);
    PrintPlans(session.Runtime);
    return 0;
}
if (args.Contains("--colliders"))
{
    var town = session.Runtime.FindObject("Cidade")!.Transform;
    var counts = new Dictionary<string, int>();
    foreach (var c in session.Runtime.FindAll<Collider>())
    {
        var t = c.Transform;
        while (t.Parent != null && t.Parent != town) t = t.Parent;
        var key = t.Parent == town ? t.Owner.Name : "(outside the town) " + t.Owner.Name;
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
    foreach (var (k, n) in counts.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"{n,5}  {k}");
    return 0;
}
if (args.Contains("--allocations"))
{
    session.Frames(600);
    using var sampler = new AllocationTypes();
    sampler.Start();
    session.Frames(frames);
    sampler.Stop();
    foreach (var (type, n) in sampler.Counts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"{n,5}  {type}");
    return 0;
}
if (args.Contains("--allocating-frames"))
{
    // The frames that allocate at all, with their bytes: rare garbage shows its size and rhythm.
    session.Frames(600);
    for (var i = 0; i < frames; i++)
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        session.Frame();
        var n = GC.GetAllocatedBytesForCurrentThread() - start;
        if (n != 0) Console.WriteLine(string.Create(inv, $"frame {i}: {n} bytes"));
    }
    return 0;
}
if (args.Contains("--radial"))
{
    // The ring held open while the car drives on: the menu reads the pointer, the ring and its labels are kept up each frame.
    session.OpenRadial();
    session.Frames(600);
    var startBytes = GC.GetAllocatedBytesForCurrentThread();
    var radialWatch = Stopwatch.StartNew();
    session.Frames(frames);
    var radialMs = radialWatch.Elapsed.TotalMilliseconds / frames;
    var radialBytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
    Console.WriteLine(string.Create(inv, $"headless frame with the radial menu open: mean {radialMs:F3} ms, {(double)radialBytes / frames:F1} bytes allocated a frame"));
    return 0;
}
if (args.Contains("--on-foot"))
{
    // Out of the car and standing by it: the orbit camera's obstacle sweep, the minimap and the HUD's switches run each frame.
    session.Runtime.FindObject("btn_EntrarCarro")!.GetComponent<UiButton>()!.Click();
    session.Frames(600);
    var startBytes = GC.GetAllocatedBytesForCurrentThread();
    var footWatch = Stopwatch.StartNew();
    session.Frames(frames);
    var footMs = footWatch.Elapsed.TotalMilliseconds / frames;
    var footBytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
    Console.WriteLine(string.Create(inv, $"headless frame on foot: mean {footMs:F3} ms, {(double)footBytes / frames:F1} bytes allocated a frame"));
    return 0;
}
var physics = session.Runtime.RequireService<PhysicsWorld>();
if (args.Contains("--no-door")) session.Runtime.FindObject("GarageDoor")!.GetComponent<Animator>()!.Enabled = false;
if (args.Contains("--no-platform")) session.Runtime.FindFirst<Game.Acquisition.SpawnCarros>()!.Enabled = false;
if (args.Contains("--no-hud")) session.Runtime.FindObject("HUD")!.SetActive(false);
if (args.Contains("--toppled")) ToppleEveryProp(session.Runtime);
Console.WriteLine(string.Create(inv, $"scene: {physics.BodyCount} bodies, {physics.ColliderCount} colliders, built in {session.LoadMilliseconds:F0} ms"));
// Long enough for the runtime to have compiled the frame's code in its optimised form.
session.Frames(3000);

var times = new double[frames];
var before = GC.GetAllocatedBytesForCurrentThread();
var watch = new Stopwatch();
for (var i = 0; i < frames; i++)
{
    watch.Restart();
    session.Frame();
    times[i] = watch.Elapsed.TotalMilliseconds;
}
var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(times);
var median = times[frames / 2];
Console.WriteLine(string.Create(inv,
    $"headless frame {(session.Trailer != null ? "towing" : "driving")}: median {median:F3} ms, 95th {times[frames * 95 / 100]:F3} ms, {(double)bytes / frames:F1} bytes allocated a frame, car at {session.Controller.SpeedKmh:F0} km/h"));
if (args.Contains("--frames-only")) return 0;

// The engine's physics step alone (bodies, colliders, wheels, triggers), stepped directly between frames.
var engineSteps = new double[frames / 4];
for (var i = 0; i < engineSteps.Length; i++)
{
    watch.Restart();
    physics.Step(0.02f);
    engineSteps[i] = watch.Elapsed.TotalMilliseconds;
    session.Frame();
}
Array.Sort(engineSteps);
Console.WriteLine(string.Create(inv, $"engine physics step (wheels, triggers, sync): median {engineSteps[engineSteps.Length / 2]:F3} ms"));

double BareStep(BareWorld world)
{
    for (var i = 0; i < 200; i++) world.Step(0.02f);
    var steps = new double[frames];
    for (var i = 0; i < frames; i++)
    {
        watch.Restart();
        world.Step(0.02f);
        steps[i] = watch.Elapsed.TotalMilliseconds;
    }
    Array.Sort(steps);
    return steps[frames / 2];
}
// At 60 frames a second the engine runs 50 physics steps a second: five sixths of a step a frame.
using (var bare = new BareWorld(session.Runtime))
{
    var step = BareStep(bare);
    Console.WriteLine(string.Create(inv,
        $"bare physics library, same bodies ({bare.StaticBodies} static, {bare.MovingBodies} moving, {bare.Shapes} shapes, {bare.Constraints} constraints): median {step:F3} ms a step, {step * 50.0 / 60.0:F3} ms a frame's worth"));
    Console.WriteLine(string.Create(inv, $"headless frame / bare physics for the same time: {median / (step * 50.0 / 60.0):F2}x; per step: {median / step:F2}x"));
}
using (var same = new BareWorld(session.Runtime, sameWork: true))
{
    var step = BareStep(same);
    Console.WriteLine(string.Create(inv,
        $"bare physics library doing the scene's work by hand ({same.Wheels} wheel rays, the platform turning, {same.Triggers} trigger queries): median {step:F3} ms a step"));
    Console.WriteLine(string.Create(inv, $"headless frame / that for the same time: {median / (step * 50.0 / 60.0):F2}x; per step: {median / step:F2}x"));
}
return 0;

// What each camera would draw this frame: batches and single renderers, by the renderer's piece of the town.
static void PrintPlans(Runtime runtime)
{
    foreach (var plan in runtime.RequireService<RenderSystem>().PlanFrame())
    {
        Console.WriteLine($"{plan.Camera.Owner.Name}: {plan.DrawCount} draws, {plan.VertexCount} vertices, {plan.VisibleBatches.Count} batches, {plan.VisibleRenderers.Count} renderers");
        foreach (var g in plan.VisibleRenderers.GroupBy(r => Piece(r.Transform)).OrderByDescending(g => g.Count()).Take(8))
            Console.WriteLine($"  {g.Count(),5} renderers under {g.Key}");
    }

    static string Piece(Transform t)
    {
        while (t.Parent is { } p && p.Parent != null && p.Owner.Name != "Cidade") t = p;
        return t.Owner.Name;
    }
}

// Every cone, bin, tyre stack and fence section on its side where it stood, never put back while measured.
static void ToppleEveryProp(Runtime runtime)
{
    runtime.FindFirst<Game.World.PropKeeper>()!.returnAfter = float.MaxValue;
    foreach (var prop in runtime.FindAll<Game.World.LooseProp>())
    {
        if (prop.Body is not { } body) continue;
        body.Position += new System.Numerics.Vector3(0f, 0.6f, 0f);
        body.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, MathF.PI / 2f);
        body.WakeUp();
    }
}
