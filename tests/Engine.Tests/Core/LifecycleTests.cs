/*
 * Checks when component callbacks, routines, destruction and creation happen, by driving a
 * TestEngine frame by frame and comparing what was recorded. Recorder writes down the callbacks it
 * receives, in order, while Probe and CreateReader run a delegate, which lets a test act from
 * inside an update or a creation step. The tests make the engine before their scene objects, and
 * nothing advances between calls to Frames, so an assertion placed before Frames sees what the
 * setup calls did on their own.
 */
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Steps_run_in_order_and_start_precedes_first_update()
    {
        using var e = new TestEngine();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Creation and enabling happen inside AddComponent, with no frame run yet; start is still
        // pending.
        Assert.Equal(["create", "enable"], r.Calls);
        e.Frames(2);
        Assert.Equal(["create", "enable", "start", "update", "update"], r.Calls);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_stops_their_routines()
    {
        using var e = new TestEngine();
        var parent = new SceneObject("p");
        var child = parent.CreateChild("c");
        var r = child.AddComponent<Recorder>();
        var ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Loop());
        e.Frames(1);
        parent.SetActive(false);
        e.Frames(3);
        Assert.False(routine.IsRunning);
        // One tick comes from StartRoutine, which runs the body up to its first yield at once, and
        // one from the single frame before the deactivation; the three later frames add none.
        Assert.Equal(2, ticks);
        Assert.Equal("disable", r.Calls[^1]);
        parent.SetActive(true);
        Assert.Equal("enable", r.Calls[^1]);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        using var e = new TestEngine();
        var obj = new SceneObject("doomed");
        var r = obj.AddComponent<Recorder>();
        var sawAliveDuringFrame = false;
        var killer = new SceneObject("killer").AddComponent(new Probe(() =>
        {
            obj.Destroy();
            // Read straight after Destroy, inside the same update, to show that the call merely
            // marks the object.
            sawAliveDuringFrame = obj.IsAlive && r.IsAlive;
        }));
        e.Frames(1);
        Assert.True(sawAliveDuringFrame);
        Assert.False(obj.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Equal(["disable", "destroyed"], r.Calls[^2..]);
        Assert.True(killer.IsAlive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var e = new TestEngine();
        // Added before the recorder and throwing in both frames, so the recorder's two updates
        // show that the exception stops neither the frame nor the next one.
        new SceneObject("bad").AddComponent(new Probe(() => throw new InvalidOperationException("boom")));
        var good = new SceneObject("good").AddComponent<Recorder>();
        e.Frames(2);
        Assert.Equal(2, good.Calls.Count(c => c == "update"));
        Assert.Contains(e.LogLines, l => l.Contains("boom"));
    }

    [Fact]
    public void Creation_steps_in_a_batch_wait_until_all_fields_are_set()
    {
        using var e = new TestEngine();
        // Starts at -1 to tell a creation step that never ran (-1) from one that ran too early (0,
        // the default of Value).
        int seen = -1;
        // Leaving this block is what runs OnCreate. Without the batch it would run within
        // AddComponent, before Value becomes 42.
        using (e.Runtime.Lifecycle.Batch())
        {
            var r = new SceneObject("x").AddComponent(new CreateReader(c => seen = c.Value));
            r.Value = 42;
        }
        Assert.Equal(42, seen);
    }

    private sealed class CreateReader(Action<CreateReader> onCreate) : Component
    {
        public int Value;
        protected internal override void OnCreate() => onCreate(this);
    }

    internal sealed class Probe(Action onUpdate) : Component
    {
        protected internal override void OnUpdate() => onUpdate();
    }
}
