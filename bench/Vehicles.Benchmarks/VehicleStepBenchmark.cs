using BenchmarkDotNet.Attributes;

namespace Vehicles.Benchmarks;

[MemoryDiagnoser]
public class VehicleStepBenchmark
{
    private TwoCarScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new TwoCarScene();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>One headless frame of one 20 ms physics step with two driven cars.</summary>
    [Benchmark]
    public void Step() => _scene.Step();
}
