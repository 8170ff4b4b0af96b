using System.Diagnostics;
using BenchmarkDotNet.Running;
using Engine.Benchmarks;

// --quick: a plain timing loop for a fast look; otherwise the full benchmark run.
if (args.Contains("--quick"))
{
    using var scene = new PhysicsScene();
    for (var i = 0; i < 10000; i++) scene.Step(); // past the library's buffer growth
    const int steps = 20000;
    var before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < steps; i++) scene.Step();
    watch.Stop();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"bodies {scene.World.BodyCount}, colliders {scene.World.ColliderCount}");
    Console.WriteLine($"{watch.Elapsed.TotalMicroseconds / steps:F1} us per step, {(double)bytes / steps:F1} bytes allocated per step");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(PhysicsScene).Assembly).Run(args);
