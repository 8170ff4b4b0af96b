using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Game.Acquisition;
using Game.Content;
using Game.State;
using Game.UI;

// The menu's own figures: opening the shop (rows built, every picture ready) against the median menu frame,
// the showroom's steady frame (bytes and, unpaced, frames a second), and the click on Jogar to the first
// driving frame with the loading bar. Frames are paced at 60 a second (the work of a frame is timed, not the
// pause), headless or with --window in a 1280 x 720 window (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" ...).
// Every car has a saved paint, so each list picture is rendered, not the catalogue's.
//   dotnet run -c Release --project bench/MenuBench -- [--window] [--early]
// --early opens the shop before the pictures' warm-up has gone through the catalogue.
// --first-start (windowed) measures the first start's quality pick: when it ends, and the menu's longest frame.
if (args.Contains("--first-start")) return FirstStartPick.Run();
var inv = CultureInfo.InvariantCulture;
var early = args.Contains("--early");

if (BenchWindow.Backend(args, "Garagem Livre (menu benchmark)") is not { } backend) return 1;
var mode = backend.HasWindow ? "windowed" : "headless";
var dataDir = Path.Combine(Path.GetTempPath(), "menu-bench", Guid.NewGuid().ToString("N"));
using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
rt.Time.FixedFrameDelta = 1f / 60f;
GameSetup.Install(rt, LaunchOptions.Parse(["--graphics.quality=Alto", "--ads.fillRate=0"]));
for (var k = 0; k < 64; k++)
    CarPaints.Save(rt.Prefs, k, new CarPaints.Paint(Color4.FromBytes((byte)(40 + k * 3), 90, (byte)(200 - k * 2)), Color4.Black));
rt.Scenes.LoadNow(GameScenes.Menu);

var paced = new PacedFrames(rt);
double Frame(Action? before = null) => paced.Frame(before);
UiButton Button(string name) => rt.FindObject(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"No button {name}.");

var save = rt.FindFirst<MenuManager>()!.save!;
var carCount = save.cars.Length;
// The first frames start the menu; a player reaches for Loja a moment later (or at once, with --early).
for (var i = 0; i < (early ? 3 : 120); i++) Frame();
var warmUp = rt.FindFirst<CarPictureWarmUp>();
var warmedBefore = warmUp == null || !warmUp.Enabled;
var quiet = new List<double>();
if (!early)
{
    for (var i = 0; i < 300; i++) quiet.Add(Frame());
}
var shop = rt.FindAll<LojaCarros>(includeInactive: true).First();
bool PicturesReady()
{
    var rows = shop.container!.Owner.GetComponentsInChildren<CarroUIPrefab>();
    return rows.Count >= carCount && rows.All(r => r.img_Carro?.Texture != null);
}
var mainPanel = rt.FindAll<CanvasGroup>(includeInactive: true).First(g => g.Owner.Name == "MenuPrincipal");
// Found ahead: looking a name up walks the whole scene, which is no part of a click.
var shopButton = Button("btn_Loja");
var playButton = Button("btn_Jogar");
List<double> OpenShop()
{
    var frames = new List<double> { Frame(shopButton.Click) };
    while (!PicturesReady() && frames.Count < 600) frames.Add(Frame());
    // The frames after the shop opened, until the pictures' warm-up has nothing left to do.
    while (warmUp is { Enabled: true } && frames.Count < 600) frames.Add(Frame());
    return frames;
}
var opening = OpenShop();
if (early)
{
    for (var i = 0; i < 300; i++) quiet.Add(Frame());
}
var median = quiet.Order().ElementAt(quiet.Count / 2);
Console.WriteLine(string.Create(inv, $"{mode} menu, {carCount} cars, median frame {median:F3} ms (longest {quiet.Max():F3} ms); warm-up done before the click: {warmedBefore}"));
var over = 0;
// The first opening of a run also runs its code for the first time; the second shows the steady cost.
foreach (var round in new[] { "first", "second" })
{
    if (round == "second")
    {
        rt.FindFirst<MenuUI>()!.GOTO(mainPanel);
        for (var i = 0; i < 60; i++) Frame();
        opening = OpenShop();
    }
    var overNow = opening.Count(ms => ms > 2 * median);
    over = Math.Max(over, overNow);
    Console.WriteLine(string.Create(inv, $"{round} opening of the shop: {opening.Count} frames until rows built and pictures ready (the panel fades); click frame {opening[0]:F3} ms = {opening[0] / median:F2} x the median, longest {opening.Max():F3} ms = {opening.Max() / median:F2} x; frames over 2 x the median: {overNow} (target <= 1); frames (ms): {string.Join(", ", opening.Select(f => f.ToString("F2", inv)))}"));
}

// The showroom open on the first car, steady: bytes a frame (paced) and frames a second (unpaced).
shop.Select(0);
for (var i = 0; i < 120; i++) Frame();
var before = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < 120; i++) Frame();
var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
const int FreeFrames = 600;
var free = Stopwatch.StartNew();
for (var i = 0; i < FreeFrames; i++) rt.RunFrame();
var fps = FreeFrames / free.Elapsed.TotalSeconds;
Console.WriteLine(string.Create(inv, $"showroom open, steady frame: {bytesPerFrame:F1} bytes a frame (target 0); unpaced {fps:F0} frames a second ({mode}; target windowed >= 120)"));

// Back to the main panel, then Jogar: the click to the end of the first driving frame.
Showcase.Instance.ShowcaseToggleActive(false);
rt.FindFirst<MenuUI>()!.GOTO(mainPanel);
for (var i = 0; i < 60; i++) Frame();
// A scripted click on the logo, as a scripted run gives it: the main panel's later frames, bytes a frame.
new ScriptPlayer(InputScript.Parse(string.Create(inv, $"{rt.FrameIndex + 2} click Logo"))).Attach(rt);
for (var i = 0; i < 60; i++) Frame();
var beforeMain = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < 120; i++) Frame();
var mainBytes = (GC.GetAllocatedBytesForCurrentThread() - beforeMain) / 120.0;
Console.WriteLine(string.Create(inv, $"main panel after a scripted click on the logo, steady frame: {mainBytes:F1} bytes a frame (target 0)"));
var manager = rt.FindFirst<MenuManager>()!;
// The load runs on the clock's own frame times, as the game does: a long frame gives the next one its steps.
rt.Time.FixedFrameDelta = null;
var load = Stopwatch.StartNew();
var loadFrames = new List<double> { Frame(playButton.Click) };
var progress = new List<float> { manager.CurrentLoad?.Progress ?? -1 };
var barSeen = manager.loadingPanel?.ActiveSelf == true;
while (rt.Scenes.Active.BuildIndex != GameScenes.Driving && loadFrames.Count < 3000)
{
    loadFrames.Add(Frame());
    if (rt.Scenes.Active.BuildIndex != GameScenes.Driving) progress.Add(manager.CurrentLoad?.Progress ?? -1);
}
var building = loadFrames[^1];
loadFrames.Add(Frame()); // the first driving frame
var clickToDriving = load.Elapsed.TotalSeconds;
Console.WriteLine(string.Create(inv, $"loading frames (ms): {string.Join(", ", loadFrames.Select(f => f.ToString("F1", inv)))}; bar progress: {string.Join(", ", progress.Select(p => p.ToString("F2", inv)))}; bar shown: {barSeen}"));
Console.WriteLine(string.Create(inv, $"menu -> driving scene, click to first driving frame: {clickToDriving:F3} s over {loadFrames.Count} frames, the building frame {building:F1} ms, the first driving frame {loadFrames[^1]:F1} ms (target <= 0.5 s)"));
Console.WriteLine(string.Create(inv, $"{mode}: shop opening {over} frames over 2 x the median (target <= 1); showroom {bytesPerFrame:F0} bytes/frame, {fps:F0} fps; click to first driving frame {clickToDriving:F3} s (target <= 0.5 s)"));
return over <= 1 && clickToDriving <= 0.5 ? 0 : 4;
