using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Whole-process figures for --benchmark runs: time from process start to the first drawn frame,
/// frame times, managed bytes allocated per frame on the main thread and peak memory, written to the
/// log when the run ends.
/// </summary>
public sealed class BenchmarkReport
{
    private readonly List<double> _frameMs = new(1024);
    private readonly List<long> _frameBytes = new(1024);
    private readonly Stopwatch _frameClock = new();
    private double? _firstFrameMs;
    private long _allocatedAtLastFrame;

    public void Attach(Runtime runtime)
    {
        runtime.FrameDrawn += _ =>
        {
            // Read the counter first and again last, so the report's own bookkeeping is not counted.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (_firstFrameMs == null)
                _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            else
            {
                _frameMs.Add(_frameClock.Elapsed.TotalMilliseconds);
                _frameBytes.Add(allocated - _allocatedAtLastFrame);
            }
            _frameClock.Restart();
            _allocatedAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
        };
    }

    /// <summary>Frame times in milliseconds, frame to frame, after the first drawn frame.</summary>
    public IReadOnlyList<double> FrameMilliseconds => _frameMs;

    /// <summary>Managed bytes the main thread allocated in each frame after the first.</summary>
    public IReadOnlyList<long> FrameAllocations => _frameBytes;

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
            // Steady state: the second half of the run, after scene loads and first-use caches.
            var steady = _frameBytes.Skip(_frameBytes.Count / 2).ToArray();
            log.Write(string.Create(inv,
                $"benchmark: steady frames allocate {steady.Average():F0} bytes on average, at most {steady.Max()} (last {steady.Length} frames)"));
        }
        log.Write(string.Create(inv, $"benchmark: peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"));
    }
}
