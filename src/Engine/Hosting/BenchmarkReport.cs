using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Whole-process figures for --benchmark runs: time from process start to the first drawn frame,
/// frame times and peak memory, written to the log when the run ends.
/// </summary>
public sealed class BenchmarkReport
{
    private readonly List<double> _frameMs = new();
    private readonly Stopwatch _frameClock = new();
    private double? _firstFrameMs;

    public void Attach(Runtime runtime)
    {
        runtime.FrameDrawn += _ =>
        {
            if (_firstFrameMs == null)
                _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            else _frameMs.Add(_frameClock.Elapsed.TotalMilliseconds);
            _frameClock.Restart();
        };
    }

    public void Write(GameLog log)
    {
        var inv = CultureInfo.InvariantCulture;
        using var self = Process.GetCurrentProcess();
        log.Write(string.Create(inv, $"benchmark: first frame drawn {_firstFrameMs:F0} ms after process start"));
        if (_frameMs.Count > 0)
        {
            var sorted = _frameMs.Order().ToArray();
            var median = sorted[sorted.Length / 2];
            log.Write(string.Create(inv,
                $"benchmark: {sorted.Length} frames, median {median:F2} ms ({1000 / median:F0} fps), longest {sorted[^1]:F2} ms"));
        }
        log.Write(string.Create(inv, $"benchmark: peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"));
    }
}
