using BenchmarkDotNet.Attributes;

namespace Engine.Benchmarks;

[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private PhysicsScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new PhysicsScene();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>One 20 ms physics step of the driving scene.</summary>
    [Benchmark]
    public void Step() => _scene.Step();
}
