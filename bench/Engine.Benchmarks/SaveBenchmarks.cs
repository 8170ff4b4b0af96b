using BenchmarkDotNet.Attributes;
using Game.State;

namespace Engine.Benchmarks;

/// <summary>One atomic rewrite of the save file (temporary file, flush to disk, rename).</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private Runtime _runtime = null!;
    private SaveGame _save = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions
            { DataDirectory = _dir, DeviceId = "bench", LogToStandardOutput = false });
        _save = new SaveGame
        {
            cars = Enumerable.Range(0, 6).Select(_ => new SaveGame.CarroUI()).ToArray(),
        };
        _save.Initialize();
    }

    /// <summary>Removing a car that is not listed rewrites the whole file once.</summary>
    [Benchmark]
    public void Rewrite() => _save.RemoveTempCar(4);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
