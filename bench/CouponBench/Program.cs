using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Game.Acquisition;
using Game.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

// The menu's frames while a coupon request waits 5 s for a slow reply, against the median frame of the same
// menu with no request out. Frames are paced at 60 a second (the work of a frame is timed, not the pause),
// headless or with --window in a 1280 x 720 window (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" ...).
//   dotnet run -c Release --project bench/CouponBench -- [--window]
var inv = CultureInfo.InvariantCulture;
const int ReplyDelayMs = 5000;

var builder = WebApplication.CreateSlimBuilder();
builder.WebHost.UseUrls("http://127.0.0.1:0");
builder.Logging.SetMinimumLevel(LogLevel.Warning);
var server = builder.Build();
server.MapGet(CupomManager.ServicePath, async (HttpContext ctx) =>
{
    await Task.Delay(ReplyDelayMs);
    await ctx.Response.WriteAsync("1");
});
await server.StartAsync();

if (BenchWindow.Backend(args, "Garagem Livre (coupon benchmark)") is not { } backend) return 1;
var dataDir = Path.Combine(Path.GetTempPath(), "coupon-bench", Guid.NewGuid().ToString("N"));
using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
rt.Time.FixedFrameDelta = 1f / 60f;
GameSetup.Install(rt, LaunchOptions.Parse(["--graphics.quality=Alto", "--ads.fillRate=0", $"--couponServiceUrl={server.Urls.First()}", "--couponTimeoutSeconds=30"]));
rt.Scenes.LoadNow(GameScenes.Menu);

var paced = new PacedFrames(rt);
double Frame(Action? before = null) => paced.Frame(before);

for (var i = 0; i < 600; i++) Frame();
var quiet = Enumerable.Range(0, 300).Select(_ => Frame()).ToArray();
var median = quiet.Order().ElementAt(quiet.Length / 2);

var cupom = rt.FindFirst<CupomManager>()!;
cupom.cupom_Field!.Text = "GARAGEMLIVRE";
Console.WriteLine(string.Create(inv, $"{(backend.HasWindow ? "windowed" : "headless")} menu, median frame with no request: {median:F3} ms (longest {quiet.Max():F3} ms)"));
var worstRatio = 0.0;
// The first request of a run also loads the code it runs for the first time; the second shows the steady cost.
foreach (var round in new[] { "first request of the run", "second request" })
{
    var waiting = new List<double> { Frame(cupom.SubmitCupom) };
    while (cupom.RequestsWaiting > 0) waiting.Add(Frame());
    // The last frame is the one the reply came in (the cars granted, the save written, the dialog laid out):
    // reported by itself, it is not waiting.
    var answerFrame = waiting[^1];
    waiting.RemoveAt(waiting.Count - 1);
    var longest = waiting.Max();
    var at = waiting.IndexOf(longest);
    worstRatio = longest / median;
    Console.WriteLine(string.Create(inv, $"{round}, waiting {waiting.Count} frames (the submitting one first): longest {longest:F3} ms at frame {at} = {longest / median:F2} x the median (target <= 2); longest after the submitting frame {waiting.Skip(1).Max():F3} ms = {waiting.Skip(1).Max() / median:F2} x; the frame the reply came in {answerFrame:F3} ms"));
    Project.Dialog.DialogUI.instance!.btn_Yes!.Click();
    for (var i = 0; i < 120; i++) Frame();
}
await server.StopAsync();
return worstRatio <= 2 ? 0 : 4;
