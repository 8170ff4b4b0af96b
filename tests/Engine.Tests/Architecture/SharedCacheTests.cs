using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Architecture;

/// <summary>
/// The engine's few process-wide caches are keyed by type or shape and shared by every runtime, so runtimes on
/// several threads fill them at once. Each must hand every caller the same finished value.
/// </summary>
public sealed class SharedCacheTests
{
    private const int Threads = 8;

    /// <summary>Runs work on many threads released together, and gives what each returned.</summary>
    private static T[] AllAtOnce<T>(Func<int, T> work)
    {
        var results = new T[Threads];
        using var start = new Barrier(Threads);
        var threads = Enumerable.Range(0, Threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = work(i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results;
    }

    [Fact]
    public void A_primitive_asked_for_by_many_threads_at_once_is_one_mesh()
    {
        var size = new Vector3(1.25f, 3.5f, 7.75f); // a size no other test asks for, so the cache starts without it
        var meshes = AllAtOnce(_ => MeshPrimitives.Box(size));
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
        Assert.Equal(size, meshes[0].Bounds.Size);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    public void Downmix_weights_asked_for_by_many_threads_at_once_are_one_table(int channels)
    {
        var weights = AllAtOnce(_ => Downmix.Weights(channels));
        Assert.All(weights, w => Assert.Same(weights[0].Left, w.Left));
        Assert.All(weights, w => Assert.Same(weights[0].Right, w.Right));
        Assert.Equal(channels, weights[0].Left.Length);
    }

    private sealed class Ticker : Component
    {
        public int Step = 1;
        public int Ticks;
        protected internal override void OnUpdate() => Ticks += Step;
    }

    [Fact]
    public void Runtimes_on_many_threads_at_once_each_run_their_own_copies_of_a_template()
    {
        const int copies = 20, frames = 5;
        var totals = AllAtOnce(i =>
        {
            using var e = new TestEngine();
            var template = new Template(e.Runtime, "ticker");
            template.Root.AddComponent<Ticker>().Step = i + 1;
            var tickers = Enumerable.Range(0, copies).Select(_ => template.Instantiate().GetComponent<Ticker>()!).ToList();
            e.Frames(frames);
            return tickers.Sum(t => t.Ticks);
        });
        Assert.Equal(Enumerable.Range(0, Threads).Select(i => copies * frames * (i + 1)), totals);
    }
}
