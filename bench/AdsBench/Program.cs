using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using AdNetwork;
using Engine;
using Game;
using Game.AdHost;
using Game.Ads;
using Game.Content;

// The ads' costs, headless: bytes a steady frame allocates with the banner shown and while a full-screen
// ad shows, what the overlay's work costs a frame, 1000 network events through the main-thread queue,
// and the longest frame while an ad loads and opens against the median frame. With --window the steady
// bytes are measured again in a 1280 x 720 window (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" ...),
// where the overlay is drawn too.
//   dotnet run -c Release --project bench/AdsBench -- [--window] [--no-fill]
var inv = CultureInfo.InvariantCulture;
if (BenchWindow.Backend(args, "Garagem Livre (ads benchmark)") is not { } backend) return 1;
var dataDir = Path.Combine(Path.GetTempPath(), "ads-bench", Guid.NewGuid().ToString("N"));
using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
rt.Time.FixedFrameDelta = 1f / 60f;
// Long ads, so one stays on screen for the whole measurement.
// --no-fill: the same run with no ad ever filled, to tell the town's own first frames from an ad's.
// The frequency caps are off: the second ad is asked for as soon as the first closes.
GameSetup.Install(rt, LaunchOptions.Parse(["--graphics.quality=Alto", "--ads.videoSeconds=60", "--ads.appOpenAwaySeconds=0", "--ads.minSecondsBetween=0", .. args.Contains("--no-fill") ? new[] { "--ads.fillRate=0" } : []]));
rt.Scenes.LoadNow(GameScenes.Menu);
void Frames(int n)
{
    for (var i = 0; i < n; i++) rt.RunFrame();
}
Frames(200);
var overlay = rt.RequireService<AdHosting>().Overlay!;
if (args.Contains("--no-fill"))
{
    rt.Scenes.LoadNow(GameScenes.Driving);
    var sw = new Stopwatch();
    var worst = 0.0;
    var worstAt = -1;
    for (var i = 0; i < 120; i++)
    {
        sw.Restart();
        rt.RunFrame();
        if (sw.Elapsed.TotalMilliseconds > worst) (worst, worstAt) = (sw.Elapsed.TotalMilliseconds, i);
    }
    Console.WriteLine(string.Create(inv, $"the town's first 120 frames with no ad: longest {worst:F3} ms at frame {worstAt}"));
    return 0;
}
if (!overlay.Parts.Banner.Root.ActiveInHierarchy) throw new InvalidOperationException("The banner did not come.");

// Three windows of 120 frames after a warm-up; a cache still filling would show in the first only.
long SteadyBytes()
{
    Frames(300);
    var windows = new long[3];
    for (var w = 0; w < 3; w++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
    }
    return (windows[1] + windows[2]) / 240;
}

var bannerBytes = SteadyBytes();
Console.WriteLine(string.Create(inv, $"{(backend.HasWindow ? "windowed" : "headless")} steady frame with the banner shown: {bannerBytes} bytes allocated a frame"));

// The overlay's own work a frame (reading the network's screen, updating the widgets) and the frame stage that
// moves the network's clock, timed by themselves.
double Median(Action work, int n = 20000)
{
    var t = new double[n];
    var sw = new Stopwatch();
    for (var i = 0; i < n; i++)
    {
        sw.Restart();
        work();
        t[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(t);
    return t[n / 2];
}
var stage = (IFrameStage)rt.RequireService<AdHosting>();
var refresh = Median(overlay.Refresh);
var advance = Median(() => stage.Advance(rt, 0f));
Console.WriteLine(string.Create(inv, $"overlay work a frame with the banner shown: {refresh * 1000:F2} µs (drawing state) + {advance * 1000:F2} µs (network clock and catch-up) = {(refresh + advance):F4} ms"));

// The longest frame while an interstitial loads and opens in the town, against the town's median frame.
// The first ad of the run also pays for compiling the code of a show; the second is what later ads cost:
// its load starts when the first closes, and it opens when asked for.
var watch = new Stopwatch();
double Longest(int frames, out int at, int from = 0)
{
    var longest = 0.0;
    at = -1;
    for (var i = 0; i < frames; i++)
    {
        watch.Restart();
        rt.RunFrame();
        var ms = watch.Elapsed.TotalMilliseconds;
        if (i >= from && ms > longest) (longest, at) = (ms, i);
    }
    return longest;
}
rt.Scenes.LoadNow(GameScenes.Driving);
// The town's own first frames (its first draw, its caches) are as long with no ad at all (--no-fill): from
// frame 10 on, the ad loads (36 frames) and opens.
var first = Longest(120, out var firstAt, from: 10);
var firstOpen = AdKit.Screen.Current != null;
Frames(180);
AdKit.Screen.Current?.Close();
var secondLoad = Longest(120, out _);
Monetise.intersticial!.Show();
var secondOpen = Longest(60, out _);
var secondShown = AdKit.Screen.Current != null;
Frames(180);
AdKit.Screen.Current?.Close();
Frames(120);
var steady = new double[600];
for (var i = 0; i < steady.Length; i++)
{
    watch.Restart();
    rt.RunFrame();
    steady[i] = watch.Elapsed.TotalMilliseconds;
}
Array.Sort(steady);
var median = steady[steady.Length / 2];
var mode = backend.HasWindow ? "windowed" : "headless";
Console.WriteLine(string.Create(inv, $"town frames, {mode}: median {median:F3} ms with no ad loading or on screen, longest of those {steady[^1]:F3} ms ({steady[^1] / median:F2} x)"));
Console.WriteLine(string.Create(inv, $"  first ad of the run, loading and opening (shown: {firstOpen}): longest {first:F3} ms at frame {firstAt}, {first / median:F2} x the median"));
Console.WriteLine(string.Create(inv, $"  a later ad, loading then opening (shown: {secondShown}): longest {Math.Max(secondLoad, secondOpen):F3} ms, {Math.Max(secondLoad, secondOpen) / median:F2} x the median"));

Monetise.rewardedVideo!.Show(null);
Frames(60);
if (AdKit.Screen.Current == null) throw new InvalidOperationException("The rewarded video did not come.");
var fullBytes = SteadyBytes();
Console.WriteLine(string.Create(inv, $"{(backend.HasWindow ? "windowed" : "headless")} steady frame while a full-screen ad shows: {fullBytes} bytes allocated a frame"));

// 1000 events raised on another thread, as the network raises them, delivered at the end of a frame. One
// raising thread lives through the whole measurement, woken for each round, so its own start is not counted.
var delivered = 0;
var handler = AdDelivery.Current.Handler(() => delivered++);
var go = new SemaphoreSlim(0);
var doneRaising = new SemaphoreSlim(0);
var stop = false;
var raiser = new Thread(() =>
{
    while (true)
    {
        go.Wait();
        if (stop) return;
        for (var i = 0; i < 1000; i++) handler(null, EventArgs.Empty);
        doneRaising.Release();
    }
}) { IsBackground = true };
raiser.Start();
void Raise1000()
{
    go.Release();
    doneRaising.Wait();
}
double FrameMs()
{
    watch.Restart();
    rt.RunFrame();
    return watch.Elapsed.TotalMilliseconds;
}
for (var i = 0; i < 50; i++)
{
    Raise1000();
    FrameMs();
}
var withEvents = new double[100];
var without = new double[100];
long allBytes = 0, mainBytes = 0;
for (var i = 0; i < withEvents.Length; i++)
{
    without[i] = FrameMs();
    var before = GC.GetTotalAllocatedBytes(precise: true);
    Raise1000();
    var mainBefore = GC.GetAllocatedBytesForCurrentThread();
    withEvents[i] = FrameMs();
    mainBytes += GC.GetAllocatedBytesForCurrentThread() - mainBefore;
    allBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
}
stop = true;
go.Release();
Array.Sort(withEvents);
Array.Sort(without);
var events = withEvents.Length * 1000.0;
Console.WriteLine(string.Create(inv,
    $"1000 network events through the main-thread queue: {withEvents[50] - without[50]:F3} ms a frame more ({withEvents[50]:F3} against {without[50]:F3}); " +
    $"{allBytes / events:F3} bytes an event on all threads, {mainBytes / events:F3} on the main thread ({delivered} delivered)"));
try { Directory.Delete(dataDir, recursive: true); }
catch (IOException) { }
return 0;
