/*
 * Checks that Runtime.Post queues callbacks from other threads and that stepping a frame runs
 * them, in posting order, on the thread that steps it. A callback that throws is logged and does
 * not hold up those behind it.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class PostedCallTests
{
    [Fact]
    public void Callbacks_posted_from_another_thread_with_their_argument_run_on_the_main_thread_in_order_at_the_end_of_the_frame()
    {
        using var e = new TestEngine();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(object? State, int Thread)>();
        Action<object?> record = s => ran.Add((s, Environment.CurrentManagedThreadId));
        var worker = new Thread(() =>
        {
            e.Runtime.Post(record, "a");
            // The overload without an argument sits between two calls with one, so the order is
            // checked across both.
            e.Runtime.Post(() => record("b"));
            e.Runtime.Post(record, null);
        });
        worker.Start();
        worker.Join();
        // Join has returned, so all three posts are made; an empty list shows that posting alone
        // runs nothing.
        Assert.Empty(ran);
        e.Frames(1);
        Assert.Equal(new object?[] { "a", "b", null }, ran.Select(r => r.State));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
    }

    [Fact]
    public void A_failing_posted_callback_is_logged_and_the_rest_still_run()
    {
        using var e = new TestEngine();
        var after = 0;
        e.Runtime.Post(_ => throw new InvalidOperationException("boom"), null);
        e.Runtime.Post(_ => after++, null);
        e.Frames(1);
        Assert.Equal(1, after);
        Assert.Contains(e.LogLines, l => l.Contains("boom"));
    }
}
