using System.Globalization;
using System.Numerics;
using Engine;
using TowBench;

// Tows a trailer through a fixed course and reports how far the hitch's limits and its ball joint give:
// a figure eight at 8 m/s, a ramp taken at 10 m/s that throws the car and trailer into the air, a sharp
// swerve, reversing into a jack-knife, and a sideways kick at the trailer's tail. Trailers of 450 and
// 3,000 kg. The last line is the worst of all runs.
//   dotnet run -c Release --project bench/TowBench -- [--substeps N]   (the hitch's sub-steps, 6 by default)
var inv = CultureInfo.InvariantCulture;
// The hitch's sub-steps, as the game's trailers ask for them (6) unless given.
var substeps = args.SkipWhile(a => a != "--substeps").Skip(1).Select(int.Parse).FirstOrDefault(6);
const float Dt = 0.02f;
var worstAngle = 0f;
var worstGap = 0f;
foreach (var mass in new[] { 450f, 1000f, 3000f })
{
    var dir = Path.Combine(Path.GetTempPath(), "tow-bench", Guid.NewGuid().ToString("N"));
    using var runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = dir, DeviceId = "bench", LogToStandardOutput = false });
    var world = runtime.InstallPhysics();
    var ground = new SceneObject("Ground");
    ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
    ground.AddComponent(new BoxCollider { Size = new Vector3(3000f, 1f, 3000f) });
    // A ramp on the way out, rising 0.9 m over 6 m, then a drop.
    var ramp = new SceneObject("Ramp");
    ramp.Transform.Position = new Vector3(0f, 0.2f, -60f);
    ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8.5f * MathUtil.Deg2Rad);
    ramp.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.4f, 6f) });

    var rig = new TowRig(mass);
    rig.Joint.SolverSubsteps = substeps;
    var angle = 0f;
    var gap = 0f;
    var phase = "";
    var phaseWorst = new Dictionary<string, (float Angle, float Gap)>();
    var reached = new Dictionary<string, (float Yaw, float PitchDown, float PitchUp)>();
    void Run(string name, float seconds, Action<float> each)
    {
        phase = name;
        for (var t = 0f; t < seconds; t += Dt)
        {
            each(t);
            world.Step(Dt);
            var (a, g) = (rig.Overshoot(), rig.Gap());
            angle = MathF.Max(angle, a);
            gap = MathF.Max(gap, g);
            var (pa, pg) = phaseWorst.GetValueOrDefault(phase);
            phaseWorst[phase] = (MathF.Max(pa, a), MathF.Max(pg, g));
            var angles = rig.Angles();
            var (ry, rd, ru) = reached.GetValueOrDefault(phase);
            reached[phase] = (MathF.Max(ry, MathF.Abs(angles.Y)), MathF.Min(rd, angles.X), MathF.Max(ru, angles.X));
        }
    }

    Run("settle", 1f, _ => rig.Drive(0f, 0f));
    Run("ramp", 9f, _ => rig.Drive(10f, 0f));
    Run("figure eight", 24f, t => rig.Drive(8f, t < 12f ? 28f : -28f));
    Run("swerve", 3f, t => rig.Drive(12f, t < 0.6f ? 35f : t < 1.4f ? -35f : 0f));
    Run("jack-knife", 8f, t => rig.Drive(-3f, 30f));
    Run("kick", 4f, t =>
    {
        rig.Drive(6f, 0f);
        // 6 m/s sideways at the tail in one step.
        if (t == 0f) rig.Trailer.AddForceAtPosition(rig.Trailer.Transform.Right * (mass * 6f / Dt), rig.Trailer.Transform.TransformPoint(new Vector3(0f, 0.3f, 2f)));
    });
    foreach (var (p, (a, g)) in phaseWorst)
        Console.WriteLine(string.Create(inv,
            $"{mass,5:F0} kg {p,-13} yaw up to {reached[p].Yaw:F1}, pitch {reached[p].PitchDown:F1}..{reached[p].PitchUp:F1}; overshoot {a:F2} deg, hitch gap {g:F3} m"));
    worstAngle = MathF.Max(worstAngle, angle);
    worstGap = MathF.Max(worstGap, gap);
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
Console.WriteLine(string.Create(inv, $"max overshoot {worstAngle:F2} deg, max hitch gap {worstGap:F3} m"));
return 0;
