/*
 * Pins down how UiEvent keeps and raises its two kinds of listener: persistent ones, bound to a
 * component or scene object by method name, and run-time ones, added as delegates. The tests cover
 * call order, argument binding, destroyed targets and exceptions. They also check what a button's
 * event looks like after its object is copied, and how a click in code differs from a bare Invoke.
 * Recorder logs the order of calls, while Counter keeps totals and arguments.
 */
namespace Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// Its methods write to one shared log, so the order across listeners can be read back. Boom
    /// throws, to show what a failing listener does to those after it.
    /// </summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public void A() => Log.Add("A");
        public void B() => Log.Add("B");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Listeners_run_in_the_order_added_and_remove_all_keeps_persistent_ones()
    {
        using var e = new UiEngine();
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var ev = new UiEvent();
        // Persistent and run-time listeners are added in turn, because both kinds share one order;
        // running one kind before the other would give a different log.
        ev.BindPersistent(rec, nameof(Recorder.A));
        ev.AddListener(() => rec.Log.Add("r1"));
        ev.BindPersistent(rec, nameof(Recorder.B));
        // Kept in a variable because RemoveListener needs the same delegate; a second lambda with
        // the same body would not match.
        Action r2 = () => rec.Log.Add("r2");
        ev.AddListener(r2);
        ev.Invoke();
        Assert.Equal(["A", "r1", "B", "r2"], rec.Log);

        ev.RemoveListener(r2);
        rec.Log.Clear();
        ev.Invoke();
        Assert.Equal(["A", "r1", "B"], rec.Log);

        ev.RemoveAllListeners();
        rec.Log.Clear();
        ev.Invoke();
        Assert.Equal(["A", "B"], rec.Log);
        Assert.Equal(2, ev.PersistentCount);
        Assert.Equal(0, ev.RuntimeCount);
    }

    [Fact]
    public void A_listener_added_while_running_waits_for_the_next_raise()
    {
        using var e = new UiEngine();
        var ev = new UiEvent();
        var calls = 0;
        // The first raise adds only 1. In the second the outer listener adds 1 and the one it left
        // behind adds 10, giving 12, while the listener added during that raise waits again.
        ev.AddListener(() => { calls++; ev.AddListener(() => calls += 10); });
        ev.Invoke();
        Assert.Equal(1, calls);
        ev.Invoke();
        Assert.Equal(12, calls);
    }

    [Fact]
    public void Persistent_calls_take_arguments_event_values_and_scene_objects()
    {
        using var e = new UiEngine();
        var counter = new SceneObject("c").AddComponent<Counter>();
        var ev = new UiEvent();
        ev.BindPersistent(counter, nameof(Counter.HitWith), 3);
        ev.BindPersistent(counter, nameof(Counter.HitWith), 4.0f); // converted to the parameter type
        var panel = new SceneObject("Dialog");
        // The target can be a scene object itself, not just a component on it.
        ev.BindPersistent(panel, nameof(SceneObject.SetActive), false);
        ev.Invoke();
        Assert.Equal([3, 4], counter.Arguments);
        Assert.False(panel.ActiveSelf);

        var typed = new UiEvent<string>();
        typed.BindPersistent(counter, nameof(Counter.Say)); // gets the event's value
        typed.BindPersistent(counter, nameof(Counter.Say), "fixo");
        typed.Invoke("ABC123");
        Assert.Equal([3, 4, "ABC123", "fixo"], counter.Arguments);
    }

    [Theory]
    [InlineData("Missing", null)]
    [InlineData("HitWith", null)] // needs an argument
    [InlineData("Hit", 5)] // takes none
    [InlineData("HitWith", "not a number")]
    public void Binding_to_a_method_that_does_not_fit_fails_at_once(string method, object? argument)
    {
        using var e = new UiEngine();
        var counter = new SceneObject("c").AddComponent<Counter>();
        // The error comes from binding, before a raise, so a wrong name or argument shows up where
        // the event is set up.
        Assert.Throws<ArgumentException>(() => new UiEvent().BindPersistent(counter, method, argument));
    }

    [Fact]
    public void Calls_to_destroyed_targets_are_skipped_and_a_failing_listener_ends_the_raise()
    {
        using var e = new UiEngine();
        var gone = new SceneObject("gone").AddComponent<Counter>();
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var ev = new UiEvent();
        ev.BindPersistent(gone, nameof(Counter.Hit));
        ev.BindPersistent(rec, nameof(Recorder.A));
        gone.Owner.Destroy();
        // Runs a frame after Destroy, so the event is raised when the target has been gone for a
        // frame.
        e.Frames();
        ev.Invoke();
        Assert.Equal(0, gone.Calls);
        Assert.Equal(["A"], rec.Log);

        // The order is now A, Boom, B. The log ends at A because the exception leaves Invoke
        // before B gets its turn.
        ev.BindPersistent(rec, nameof(Recorder.Boom));
        ev.BindPersistent(rec, nameof(Recorder.B));
        rec.Log.Clear();
        var ex = Assert.Throws<InvalidOperationException>(ev.Invoke); // the listener's own exception, unwrapped
        Assert.Equal("boom", ex.Message);
        Assert.Equal(["A"], rec.Log);
    }

    [Fact]
    public void Template_copies_get_their_own_listeners_pointing_at_their_own_components()
    {
        using var e = new UiEngine();
        var outside = new SceneObject("Shop").AddComponent<Counter>();
        var template = new Template("Row");
        template.Root.AddComponent<UiRect>();
        var rowCounter = template.Root.AddComponent<Counter>();
        var button = template.Root.CreateChild("btn_Action");
        button.AddComponent<UiRect>();
        var tb = button.AddComponent<UiButton>();
        // One target lies inside the template and one outside. A copy must point the first at its
        // own Counter and leave the second alone.
        tb.OnClick.BindPersistent(rowCounter, nameof(Counter.Hit));
        tb.OnClick.BindPersistent(outside, nameof(Counter.Hit));

        var a = template.Instantiate();
        var b = template.Instantiate();
        var ba = a.FindChild("btn_Action")!.GetComponent<UiButton>()!;
        var bb = b.FindChild("btn_Action")!.GetComponent<UiButton>()!;
        // Had the copies shared one event object, a listener added to one row would also fire for
        // the others.
        Assert.NotSame(ba.OnClick, bb.OnClick);
        Assert.NotSame(tb.OnClick, ba.OnClick);
        var runtimeA = 0;
        ba.OnClick.AddListener(() => runtimeA++);

        ba.Click();
        Assert.Equal(1, a.GetComponent<Counter>()!.Calls);
        Assert.Equal(0, b.GetComponent<Counter>()!.Calls);
        // The template's own counter stays at zero, which shows that the copied call was
        // redirected and not merely repeated.
        Assert.Equal(0, rowCounter.Calls);
        Assert.Equal(1, outside.Calls); // targets outside the tree stay shared
        Assert.Equal(1, runtimeA);

        bb.Click();
        Assert.Equal(1, b.GetComponent<Counter>()!.Calls);
        Assert.Equal(1, runtimeA);

        // A live copy gets the persistent calls only; the run-time listener stays with the original.
        var c = a.Instantiate();
        c.FindChild("btn_Action")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(2, c.GetComponent<Counter>()!.Calls); // its count was copied from a
        Assert.Equal(1, a.GetComponent<Counter>()!.Calls);
        Assert.Equal(1, runtimeA);

        // Only the run-time listener goes. The persistent call still runs and takes a's count to
        // 2, while runtimeA stays at 1.
        ba.OnClick.RemoveAllListeners();
        ba.Click();
        Assert.Equal(2, a.GetComponent<Counter>()!.Calls);
        Assert.Equal(1, runtimeA);
    }

    [Fact]
    public void Clicking_in_code_respects_interactable_and_logs_failures()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.Owner, "btn_Yes", "Sim");
        var rec = button.Owner.AddComponent<Recorder>();
        button.OnClick.BindPersistent(rec, nameof(Recorder.A));
        IClickable clickable = button;
        Assert.True(clickable.CanClick);
        button.Interactable = false;
        Assert.False(clickable.CanClick);
        // Click() checks the same condition as CanClick, so on a disabled button it does nothing
        // and the log stays empty.
        button.Click();
        Assert.Empty(rec.Log);

        button.Interactable = true;
        // A group on the parent canvas blocks the button too, even though the button's own flag is
        // on again.
        canvas.Owner.AddComponent(new CanvasGroup { Interactable = false });
        Assert.False(clickable.CanClick);
        canvas.Owner.GetComponent<CanvasGroup>()!.Interactable = true;

        button.OnClick.BindPersistent(rec, nameof(Recorder.Boom));
        // Unlike a bare Invoke, Click() doesn't let the listener's exception out; the failure goes
        // to the log. A was bound first, so it has already run.
        button.Click();
        Assert.Equal(["A"], rec.Log);
        Assert.Contains(e.LogLines, l => l.Contains("boom"));
    }
}
