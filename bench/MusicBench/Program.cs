// The music player's costs, measured in a headless engine paced at 60 frames a second with about 2 ms of
// game work per frame:
//  1. a 3-minute 44.1 kHz stereo 16-bit WAV, from the row's click to the source playing;
//  2. the frames while it decodes: the longest against the median (and against frames with nothing loading);
//  3. adding the 200th entry to a playlist (JSON of 200 entries written atomically, plus the new row).
//  4. with --memory: the peak memory of the process after clicking four 200 MB songs within a second against
//     the peak after clicking one (each in a process of its own), and click to playing for a 200 MB MP3.
// Run: dotnet run -c Release --project bench/MusicBench [-- runs | --memory]
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game.Content;
using Game.Music;

if (args.Length > 0 && args[0] == "--memory") return MemoryBench.Run();
if (args.Length > 0 && args[0] == "--memory-child") return MemoryBench.Child(args[1..]);
var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
var dir = Path.Combine(Path.GetTempPath(), "music-bench-" + Environment.ProcessId);
var songs = Path.Combine(dir, "songs") + Path.DirectorySeparatorChar;
Directory.CreateDirectory(songs);
WriteWav(songs + "três minutos A.wav", 180);
WriteWav(songs + "três minutos B.wav", 180);
Console.WriteLine($"file: {new FileInfo(songs + "três minutos A.wav").Length / 1e6:0.0} MB, 180 s, 44.1 kHz, stereo, 16-bit; " +
                  $"{Environment.ProcessorCount} cores, server GC {System.Runtime.GCSettings.IsServerGC}");

var rt = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = Path.Combine(dir, "data"), LogToStandardOutput = false });
rt.InstallAudio();
new SceneObject("work").AddComponent<Busy>();
var canvas = UiBuild.Canvas("HUD");
var player = MusicPanel.Build(canvas.Owner);
foreach (var name in new[] { "três minutos A.wav", "três minutos B.wav" })
{
    player.directory!.SetTextSilently(songs);
    player.fileName!.SetTextSilently(name);
    player.AdicionarMusica();
}
canvas.Owner.FindChild("btn_Musica")!.GetComponent<UiButton>()!.Click();
var pace = Stopwatch.StartNew();
long frameNo = 0;

double Frame()
{
    var start = pace.Elapsed.TotalMilliseconds;
    rt.RunFrame();
    var took = pace.Elapsed.TotalMilliseconds - start;
    frameNo++;
    while (pace.Elapsed.TotalMilliseconds < frameNo * 1000.0 / 60) Thread.Sleep(0);
    return took;
}

// Warm-up: the loop, the UI and the decoder compile; the files come into the cache.
for (var i = 0; i < 60; i++) Frame();
(double ms, int frames, List<double> times, int gen2) Play(int row)
{
    var gen2Before = GC.CollectionCount(2);
    var times = new List<double>();
    var before = player.source!.Clip;
    var watch = Stopwatch.StartNew();
    player.Row(row).GetComponent<UiButton>()!.Click();
    while (!(player.source.IsPlaying && !ReferenceEquals(player.source.Clip, before) && player.source.Length > 179f))
    {
        times.Add(Frame());
        if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("the song never started");
    }
    return (watch.Elapsed.TotalMilliseconds, times.Count, times, GC.CollectionCount(2) - gen2Before);
}
Play(0);
Play(1);

var idle = new List<double>();
for (var i = 0; i < 300; i++) idle.Add(Frame());
var clicks = new List<double>();
var frameCounts = new List<int>();
var during = new List<double>();
var longestPerLoad = new List<double>();
var gen2s = 0;
for (var i = 0; i < runs; i++)
{
    var (ms, frames, times, gen2) = Play(i % 2);
    clicks.Add(ms);
    frameCounts.Add(frames);
    during.AddRange(times);
    longestPerLoad.Add(times.Max());
    gen2s += gen2;
    for (var k = 0; k < 30; k++) idle.Add(Frame()); // let it play a little between clicks
}
clicks.Sort();
idle.Sort();
during.Sort();
longestPerLoad.Sort();
Console.WriteLine($"click → playing: median {Median(clicks):0} ms, min {clicks[0]:0} ms, max {clicks[^1]:0} ms " +
                  $"({runs} clicks, {frameCounts.Min()}–{frameCounts.Max()} frames each)");
Console.WriteLine($"frames while decoding ({during.Count}): median {Median(during):0.00} ms, longest {during[^1]:0.00} ms " +
                  $"(median of each load's longest {Median(longestPerLoad):0.00} ms); {gen2s} gen-2 collections over {runs} loads");
Console.WriteLine($"frames with nothing loading ({idle.Count}): median {Median(idle):0.00} ms, longest {idle[^1]:0.00} ms");
rt.Dispose();

// Adding the 200th entry: a fresh player over a file of 199, timing AdicionarMusica alone.
var addTimes = new List<double>();
var writeTimes = new List<double>();
for (var i = 0; i < Math.Max(20, runs * 2); i++)
{
    var data = Path.Combine(dir, "playlist-" + i);
    Directory.CreateDirectory(data);
    var doc = new JsonArray();
    for (var k = 0; k < 199; k++)
        doc.Add(new JsonObject { ["title"] = $"Faixa {k:000} — canção", ["path"] = $"{songs}Álbum {k / 12}/Faixa {k:000} — canção.wav" });
    File.WriteAllText(PlaylistFile.PathUnder(data), PlaylistFile.ToText(doc));
    using var engine = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = data, LogToStandardOutput = false });
    var p = MusicPanel.Build(UiBuild.Canvas("HUD").Owner);
    if (p.list_Musicas.Count != 199) throw new InvalidOperationException("the playlist did not load");
    engine.RunFrame();
    p.directory!.SetTextSilently(songs);
    p.fileName!.SetTextSilently("A nova — 200.wav");
    var watch = Stopwatch.StartNew();
    p.AdicionarMusica();
    watch.Stop();
    if (p.list_Musicas.Count != 200 || p.RowCount != 200) throw new InvalidOperationException("not added");
    if (i > 0) addTimes.Add(watch.Elapsed.TotalMilliseconds); // the first one compiles the path

    var write = Stopwatch.StartNew();
    PlaylistFile.Write(p.PlaylistPath, p.saveMusics);
    write.Stop();
    if (i > 0) writeTimes.Add(write.Elapsed.TotalMilliseconds);
}
addTimes.Sort();
writeTimes.Sort();
var size = new FileInfo(PlaylistFile.PathUnder(Path.Combine(dir, "playlist-0"))).Length;
Console.WriteLine($"adding the 200th entry: median {Median(addTimes):0.00} ms, min {addTimes[0]:0.00}, max {addTimes[^1]:0.00} " +
                  $"({addTimes.Count} runs); of which the atomic write of {size / 1024.0:0.0} KB: median {Median(writeTimes):0.00} ms");

Directory.Delete(dir, recursive: true);
return 0;

static double Median(List<double> sorted) => sorted[sorted.Count / 2];

static void WriteWav(string path, int seconds)
{
    const int rate = 44100, channels = 2;
    var frames = seconds * rate;
    var bytes = new byte[44 + frames * channels * 2];
    "RIFF"u8.CopyTo(bytes);
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
    "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), channels);
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), channels * 2);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
    "data"u8.CopyTo(bytes.AsSpan(36));
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * channels * 2);
    for (var i = 0; i < frames; i++)
    for (var c = 0; c < channels; c++)
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + (i * channels + c) * 2),
            (short)(8000 * Math.Sin(2 * Math.PI * (220 + 110 * c) * i / rate)));
    File.WriteAllBytes(path, bytes);
}

/// <summary>Stands for a frame's game work: about 2 ms of arithmetic.</summary>
internal sealed class Busy : Component
{
    public double Sink;

    protected override void OnUpdate()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < 2) Sink += Math.Sqrt(Sink + 1);
    }
}
