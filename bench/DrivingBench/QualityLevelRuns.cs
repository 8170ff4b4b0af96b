using System.Diagnostics;
using System.Globalization;
using Engine;

namespace DrivingBench;

/// <summary>
/// The windowed drive at every graphics quality level, cheapest first, each from the same point of the
/// circle: frames a second, and whether the levels are far enough apart in cost to be worth choosing.
/// </summary>
internal static class QualityLevelRuns
{
    /// <summary>Each level's frame costs at least this much less than the one above's.</summary>
    public const double StepSaving = 0.15;
    /// <summary>The lowest level runs at least this many times the highest's frame rate.</summary>
    public const double Span = 2.0;

    public static int Run(DrivingSession session, int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var graphics = session.Runtime.RequireService<GraphicsSettings>();
        var renderer = session.Runtime.RequireService<RenderSystem>();
        var fps = new double[graphics.Levels.Count];
        // Two rounds, keeping each level's better one: a level is not penalised for when other work hit the machine.
        for (var round = 0; round < 2; round++)
            for (var level = 0; level < fps.Length; level++)
            {
                graphics.SetQualityLevel(level);
                session.Frames(60);
                long vertices = 0;
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++)
                {
                    session.Frame();
                    vertices += renderer.LastFrame.Vertices;
                }
                var rate = frames / clock.Elapsed.TotalSeconds;
                var stats = renderer.LastFrame;
                if (round == 1)
                    Console.WriteLine(string.Create(inv,
                        $"{graphics.Levels[level].Name,-6} {Math.Max(rate, fps[level]),6:F1} fps ({1000 / Math.Max(rate, fps[level]):F2} ms a frame), {vertices / frames} vertices a frame, target {stats.TargetWidth}x{stats.TargetHeight}{(stats.Offscreen ? " offscreen" : "")}, {stats.Shadows} shadows"));
                fps[level] = Math.Max(fps[level], rate);
            }
        var ok = true;
        for (var level = 0; level + 1 < fps.Length; level++)
        {
            var saving = 1 - fps[level + 1] / fps[level];
            var holds = saving >= StepSaving;
            ok &= holds;
            Console.WriteLine(string.Create(inv,
                $"{graphics.Levels[level].Name} against {graphics.Levels[level + 1].Name}: its frame costs {saving * 100:F0} % less (target {StepSaving * 100:F0} %){(holds ? "" : "  <- too close")}"));
        }
        var span = fps[0] / fps[^1];
        ok &= span >= Span;
        Console.WriteLine(string.Create(inv, $"{graphics.Levels[0].Name} / {graphics.Levels[^1].Name}: {span:F2}x the frame rate (target {Span:F1}x){(span >= Span ? "" : "  <- too close")}"));
        return ok ? 0 : 4;
    }

    /// <summary>
    /// What the first start's trial of a level times, against the windowed frame at that level: the chase
    /// camera's view drawn off screen whole and in strips, each the median of a few frames' trials.
    /// </summary>
    public static int Trials(DrivingSession session)
    {
        var inv = CultureInfo.InvariantCulture;
        var graphics = session.Runtime.RequireService<GraphicsSettings>();
        var renderer = session.Runtime.RequireService<RenderSystem>();
        var camera = session.Runtime.FindObject("CarCamera")!.GetComponentInChildren<Camera>()!;
        foreach (var strips in new[] { 1, 4, 8 })
            for (var level = 0; level < graphics.Levels.Count; level++)
            {
                var preset = graphics.Levels[level];
                camera.LayerCullDistances[Game.World.GameLayers.Detail] = preset.DetailDistance;
                var times = new List<double>();
                for (var n = 0; n < 9; n++)
                {
                    session.Frame();
                    var sum = 0.0;
                    for (var s = 0; s < strips; s++) sum += renderer.TimeView(camera, preset, 1280, 720, s, strips) ?? double.NaN;
                    times.Add(sum);
                }
                times.Sort();
                Console.WriteLine(string.Create(inv, $"{preset.Name,-6} in {strips} strips: {times[times.Count / 2]:F2} ms (fastest {times[0]:F2})"));
            }
        return 0;
    }
}
