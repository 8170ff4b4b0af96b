// The costs of long lists, in-process:
//  1. the music panel over a playlist of 10,000 entries: the frame that opens it and the frames while it stays
//     open, against the median frame with the panel closed, and the bytes each frame allocates;
//  2. the driving scene's garage list over a save of 100,000 cars: from pressing "Garagem" to the end of the
//     frame that shows the list.
// Headless by default; --window draws in a real window (run under xvfb-run) so that drawing counts too.
// Run: dotnet run -c Release --project bench/ListBench [-- --window]
using System.Diagnostics;
using System.Text;
using Engine;
using Game;
using Game.Content;
using Game.Music;
using Game.State;

var windowed = args.Contains("--window");
var root = Path.Combine(Path.GetTempPath(), "list-bench-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    // A short playlist between two long ones: the first opening of any panel pays for compiling and glyph
    // atlases; what 10,000 entries add shows against 10 in the same conditions.
    Playlist(Path.Combine(root, "playlist-a"), 10_000);
    Playlist(Path.Combine(root, "playlist-b"), 10);
    Playlist(Path.Combine(root, "playlist-c"), 10_000);
    Garage(Path.Combine(root, "garage"));
}
finally
{
    Directory.Delete(root, recursive: true);
}
return;

IPlatformBackend Backend() =>
    windowed ? RaylibBackend.Open("ListBench", 1280, 720, new WindowSettings(Msaa: false, TargetFps: 0, Audio: false)) : new HeadlessBackend();

// The driving scene with the given save and playlist, after its first frames.
Runtime Driving(string data, string? save, int playlist)
{
    Directory.CreateDirectory(data + SaveGame.SaveFolder);
    if (save != null) File.WriteAllText(data + SaveGame.SaveFolder + SaveGame.SaveFileName, save);
    if (playlist > 0)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < playlist; i++)
            text.Append(i > 0 ? "," : "").Append($$"""{"title":"Faixa {{i:00000}} — canção","path":"/música/Álbum {{i / 12}}/Faixa {{i:00000}}.wav"}""");
        File.WriteAllText(PlaylistFile.PathUnder(data), text.Append(']').ToString());
    }
    var rt = new Runtime(Backend(), new RuntimeOptions { DataDirectory = data, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
    GameSetup.Install(rt, LaunchOptions.Parse(["--graphics.quality=Alto"]));
    rt.Scenes.LoadNow(GameScenes.Driving);
    for (var i = 0; i < 120; i++) rt.RunFrame(); // warm-up
    return rt;
}

void Playlist(string data, int entries)
{
    using var rt = Driving(data, null, entries);
    var player = MusicPlayer.instance!;
    if (player.list_Musicas.Count != entries) throw new InvalidOperationException("the playlist did not load");
    var closed = Frames(rt, 300);

    var open = Stopwatch.StartNew();
    var before = GC.GetAllocatedBytesForCurrentThread();
    rt.FindObject("btn_Musica")!.GetComponent<UiButton>()!.Click();
    rt.RunFrame();
    var opening = open.Elapsed.TotalMilliseconds;
    var openingBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    if (!player.musicContainer!.ActiveInHierarchy) throw new InvalidOperationException("the panel did not open");
    for (var i = 0; i < 30; i++) rt.RunFrame(); // settle
    var steady = Frames(rt, 300);
    // Once more, now that the code on the way is compiled: the cost a player sees each time after the first.
    var toggle = rt.FindObject("btn_Musica")!.GetComponent<UiButton>()!;
    toggle.Click();
    for (var i = 0; i < 30; i++) rt.RunFrame();
    open.Restart();
    toggle.Click();
    rt.RunFrame();
    var reopening = open.Elapsed.TotalMilliseconds;
    var medianClosed = Median(closed.Times);
    Console.WriteLine($"playlist of {entries:N0} in the driving scene ({(windowed ? "window" : "headless")}): panel closed, median frame " +
                      $"{medianClosed:0.000} ms, {Median(closed.Bytes):0} bytes a frame");
    Console.WriteLine($"  opening frame {opening:0.000} ms = {opening / medianClosed:0.00}× the closed median ({openingBytes / 1024.0:0} KB allocated, " +
                      $"{player.musicContainer.Transform.ChildCount} rows made); opening again {reopening:0.000} ms = {reopening / medianClosed:0.00}×");
    Console.WriteLine($"  open, steady: median {Median(steady.Times):0.000} ms = {Median(steady.Times) / medianClosed:0.00}×, " +
                      $"p95 {steady.Times[steady.Times.Count * 95 / 100]:0.000} ms; bytes a frame: median {Median(steady.Bytes):0}, max {steady.Bytes[^1]:0}");
}

void Garage(string data)
{
    var cars = string.Join(",", Enumerable.Range(0, 100_000).Select(i => i % 6));
    using var rt = Driving(data, $$"""{"id":"bench","carros":[{{cars}}]}""", 0);
    var button = rt.FindObject("btn_Garagem")!.GetComponent<UiButton>()!;
    var toggle = rt.FindAll<Game.World.PanelSwitch>(includeInactive: true).Single(p => p.panel!.Name == "GaragemCarrosOnGame");
    var list = toggle.panel!.GetComponent<Game.Acquisition.GaragemCarrosOnGame>()!;
    var times = new List<double>();
    for (var round = 0; round < 5; round++)
    {
        var watch = Stopwatch.StartNew();
        button.Click();
        rt.RunFrame();
        times.Add(watch.Elapsed.TotalMilliseconds);
        if (list.RowCount < 100_000 * (round + 1)) throw new InvalidOperationException($"the list holds {list.RowCount} rows");
        toggle.Close();
        rt.RunFrame();
    }
    // The part that is the save's own: reading, checking and writing back the document of 100,000 cars.
    var save = new List<double>();
    for (var i = 0; i < 5; i++)
    {
        var watch = Stopwatch.StartNew();
        list.savegame!.Initialize();
        save.Add(watch.Elapsed.TotalMilliseconds);
    }
    save.Sort();
    var path = data + SaveGame.SaveFolder + SaveGame.SaveFileName;
    var parse = Stopwatch.StartNew();
    var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
    var parsed = parse.Elapsed.TotalMilliseconds;
    parse.Restart();
    var text = doc.ToJsonString();
    var printed = parse.Elapsed.TotalMilliseconds;
    parse.Restart();
    AtomicFile.WriteAllText(path, text);
    var written = parse.Elapsed.TotalMilliseconds;
    for (var r = 0; r < 3; r++)
    {
        var logging = Stopwatch.StartNew();
        for (var i = 0; i < 100_000; i++) Log.Write((i % 6).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var wrote = logging.Elapsed.TotalMilliseconds;
        rt.Log.Flush();
        Console.WriteLine($"  100,000 log lines: {wrote:0.0} ms, then {logging.Elapsed.TotalMilliseconds - wrote:0.0} ms to write them out");
    }
    Console.WriteLine($"  of which SaveGame.Initialize (read, parse, write back): median {Median(save):0.0} ms " +
                      $"(read and parse {parsed:0.0} ms, print {printed:0.0} ms, atomic write with flush {written:0.0} ms)");
    Console.WriteLine($"garage list over 100,000 cars ({(windowed ? "window" : "headless")}): press to shown " +
                      $"first {times[0]:0.0} ms, then {string.Join(", ", times.Skip(1).Select(t => t.ToString("0.0")))} ms " +
                      $"(each showing appends a full set of rows: {list.RowCount} listed, {list.container!.ChildCount} made)");
}

static (List<double> Times, List<long> Bytes) Frames(Runtime rt, int n)
{
    var times = new List<double>(n);
    var bytes = new List<long>(n);
    var watch = new Stopwatch();
    for (var i = 0; i < n; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        rt.RunFrame();
        times.Add(watch.Elapsed.TotalMilliseconds);
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    }
    times.Sort();
    bytes.Sort();
    return (times, bytes);
}

static double Median<T>(List<T> sorted) where T : System.Numerics.INumber<T> => double.CreateChecked(sorted[sorted.Count / 2]);
