// Measures loading a 3-minute 44.1 kHz stereo 16-bit WAV: time from LoadAsync to the clip being ready, and
// how long the engine's frames take on the main thread while it decodes (against frames with nothing loading).
// Run: dotnet run -c Release --project bench/AudioBench [-- runs [more sound files to time]]
using System.Buffers.Binary;
using System.Diagnostics;
using Engine;

var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
var dir = Path.Combine(Path.GetTempPath(), "audio-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dir);
var path = Path.Combine(dir, "três minutos.wav");
WriteWav(path, seconds: 180, rate: 44100, channels: 2);
Console.WriteLine($"file: {new FileInfo(path).Length / 1e6:0.0} MB, 180 s, 44.1 kHz, stereo, 16-bit");

// Warm the decoder and the file cache once.
_ = AudioClipLoader.Load(path);

var loads = new List<double>();
for (var i = 0; i < runs; i++)
{
    var watch = Stopwatch.StartNew();
    var clip = await AudioClipLoader.LoadAsync(path);
    watch.Stop();
    if (clip.IsEmpty || Math.Abs(clip.Length - 180) > 0.01) throw new InvalidOperationException($"bad clip: {clip}");
    loads.Add(watch.Elapsed.TotalMilliseconds);
}
loads.Sort();
Console.WriteLine($"LoadAsync → clip ready: median {loads[loads.Count / 2]:0.0} ms, min {loads[0]:0.0} ms, max {loads[^1]:0.0} ms ({runs} runs)");

foreach (var extra in args.Skip(1))
{
    var times = new List<double>();
    AudioClip? got = null;
    for (var i = 0; i < Math.Max(3, runs / 3); i++)
    {
        var watch = Stopwatch.StartNew();
        got = await AudioClipLoader.LoadAsync(extra);
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"{Path.GetFileName(extra)}: {got} — median {times[times.Count / 2]:0.0} ms, min {times[0]:0.0} ms");
}

// Frames while loading: a headless engine whose frames carry about 2 ms of game work, at a 60 Hz pace.
var data = Path.Combine(dir, "data");
using var rt = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = data, LogToStandardOutput = false });
rt.InstallAudio();
new SceneObject("work").AddComponent<Busy>();
FrameTimes(rt, 60, null); // warm-up: first frames compile the loop
var idle = FrameTimes(rt, 300, null);
var during = new List<double>();
var clipsLoaded = 0;
for (var i = 0; i < 5; i++)
{
    var task = AudioClipLoader.LoadAsync(path);
    during.AddRange(FrameTimes(rt, 1000, task));
    clipsLoaded += task.Result.IsEmpty ? 0 : 1;
}
idle.Sort();
during.Sort();
var medianIdle = idle[idle.Count / 2];
Console.WriteLine($"frames idle ({idle.Count}): median {medianIdle:0.00} ms, p95 {idle[idle.Count * 95 / 100]:0.00} ms, max {idle[^1]:0.00} ms, " +
                  $"{idle.Count(t => t > 2 * medianIdle)} over 2× median");
Console.WriteLine($"frames while decoding ({during.Count} over {clipsLoaded} loads): median {during[during.Count / 2]:0.00} ms, " +
                  $"p95 {during[during.Count * 95 / 100]:0.00} ms, max {during[^1]:0.00} ms = {during[^1] / medianIdle:0.00}× the idle median, " +
                  $"{during.Count(t => t > 2 * medianIdle)} over 2× median");

Directory.Delete(dir, recursive: true);
return;

static List<double> FrameTimes(Runtime rt, int maxFrames, Task? until)
{
    var times = new List<double>();
    var pace = Stopwatch.StartNew();
    for (var i = 0; i < maxFrames && (until == null || !until.IsCompleted || i == 0); i++)
    {
        var start = pace.Elapsed.TotalMilliseconds;
        rt.RunFrame();
        times.Add(pace.Elapsed.TotalMilliseconds - start);
        while (pace.Elapsed.TotalMilliseconds < (i + 1) * 1000.0 / 60) Thread.Sleep(0);
    }
    return times;
}

static void WriteWav(string path, int seconds, int rate, int channels)
{
    var frames = seconds * rate;
    var data = new byte[frames * channels * 2];
    for (var i = 0; i < frames; i++)
    for (var c = 0; c < channels; c++)
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan((i * channels + c) * 2),
            (short)(8000 * Math.Sin(2 * Math.PI * (220 + 110 * c) * i / rate)));
    using var f = File.Create(path);
    using var w = new BinaryWriter(f);
    w.Write("RIFF"u8);
    w.Write(36 + data.Length);
    w.Write("WAVEfmt "u8);
    w.Write(16);
    w.Write((ushort)1);
    w.Write((ushort)channels);
    w.Write(rate);
    w.Write(rate * channels * 2);
    w.Write((ushort)(channels * 2));
    w.Write((ushort)16);
    w.Write("data"u8);
    w.Write(data.Length);
    w.Write(data);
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
