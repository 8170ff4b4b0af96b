using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Game.Content;
using Game.Graphics;

/// <summary>
/// The first start's quality pick as a player meets it: a fresh data directory, the splash, then the menu,
/// in a 1280 x 720 window capped at the game's frame rate. Reports when the pick ended and what it chose, and
/// the menu's longest frame against its median over the first seconds of the menu; then the same start with a
/// level already stored (no pick), for the menu's own first seconds.
/// </summary>
internal static class FirstStartPick
{
    public static int Run()
    {
        var code = Run(pick: true);
        return code != 0 ? code : Run(pick: false);
    }

    private static int Run(bool pick)
    {
        var inv = CultureInfo.InvariantCulture;
        if (BenchWindow.TryOpen("Garagem Livre (first start)", new WindowSettings(Msaa: false, VSync: false, TargetFps: 144, Audio: false)) is not { } backend) return 1;
        var dataDir = Path.Combine(Path.GetTempPath(), "menu-bench", Guid.NewGuid().ToString("N"));
        var log = new List<string>();
        if (!pick)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"{QualityStartup.PreferenceKey}\":\"Baixo\"}}");
        }
        using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
        rt.Log.AddSink(log.Add);
        GameSetup.Install(rt, LaunchOptions.Parse(["--ads.fillRate=0"]));
        rt.Scenes.LoadNow(GameScenes.Splash);
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        var menuFrames = new List<double>();
        var duringPick = new List<double>();
        double? pickedAt = null;
        var menuStarted = false;
        // Menu frames from its third (the load itself is the scene's, not the pick's) until 4 s after the start.
        while (clock.Elapsed.TotalSeconds < 4.0 || pick && pickedAt == null && clock.Elapsed.TotalSeconds < 10.0)
        {
            frame.Restart();
            rt.RunFrame();
            var ms = frame.Elapsed.TotalMilliseconds;
            if (rt.Scenes.Active.BuildIndex == GameScenes.Menu)
            {
                if (menuStarted) menuFrames.Add(ms);
                else menuStarted = true;
                if (menuFrames.Count > 2 && pickedAt == null) duringPick.Add(ms);
            }
            if (pickedAt == null && rt.FindObject("QualityPick") == null) pickedAt = clock.Elapsed.TotalSeconds;
        }
        foreach (var line in log.Where(l => l.StartsWith("Qualidade", StringComparison.Ordinal))) Console.WriteLine(line);
        var steady = menuFrames.Skip(2).ToArray();
        var sorted = steady.OrderBy(x => x).ToArray();
        var median = sorted[sorted.Length / 2];
        if (pick) Console.WriteLine(string.Create(inv, $"first-start pick ended {pickedAt:F2} s after the first frame; stored: {rt.Prefs.GetString(QualityStartup.PreferenceKey)}"));
        Console.WriteLine(string.Create(inv, $"{(pick ? "with the pick" : "level stored, no pick")}: menu over {steady.Length} frames: median {median:F1} ms, longest {sorted[^1]:F1} ms ({sorted[^1] / median:F2}x the median; target 2x)"));
        if (duringPick.Count > 0)
            Console.WriteLine(string.Create(inv, $"  of which {duringPick.Count} while the pick ran: longest {duringPick.Max():F1} ms ({duringPick.Max() / median:F2}x the menu's median)"));
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
        return 0;
    }
}
