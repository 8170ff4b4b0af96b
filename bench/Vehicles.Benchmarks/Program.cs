/*
 * Measures the cost of one scene step, either with a stopwatch and an allocation counter or
 * through BenchmarkDotNet, which gets the command line unchanged.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Vehicles.Benchmarks;

// --quick: a plain timing loop for a fast look; otherwise the full benchmark run.
if (args.Contains("--quick"))
{
    using var scene = new TwoCarScene();
    for (var i = 0; i < 5000; i++) scene.Step(); // past the buffers' growth
    const int steps = 20000;
    // The counter covers the current thread only, so allocations a step causes on other threads
    // are missing from the figure printed below.
    var before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < steps; i++) scene.Step();
    watch.Stop();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    var car = scene.Cars[0];
    Console.WriteLine($"cars {scene.Cars.Length}, bodies {scene.World.BodyCount}, colliders {scene.World.ColliderCount}; car 0 at {car.SpeedKmh:F0} km/h in gear {car.GearLabel}");
    Console.WriteLine($"{watch.Elapsed.TotalMicroseconds / steps:F1} us per step, {(double)bytes / steps:F1} bytes allocated per step");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TwoCarScene).Assembly).Run(args);
