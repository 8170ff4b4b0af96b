/*
 * Times a headless engine frame in which 1000 objects each do one trivial update: setup builds the
 * scene once, the measured method only runs further frames on it, and cleanup tears it down.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Benchmarks;

/// <summary>The engine's own cost of a headless frame with many objects that each update every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void OnUpdate() => _angle += Time.Delta;
    }

    private Runtime _runtime = null!;
    private string _dir = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID keeps runs from sharing saved data.
        _dir = Path.Combine(Path.GetTempPath(), "engine-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions
            { DataDirectory = _dir, DeviceId = "bench", LogToStandardOutput = false });
        for (var i = 0; i < Objects; i++) new SceneObject($"o{i}").AddComponent<Spinner>();
        // Work done only in the first frames stays out of the measurement.
        for (var i = 0; i < 10; i++) _runtime.RunFrame();
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed before the delete, because the runtime uses this directory.
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
