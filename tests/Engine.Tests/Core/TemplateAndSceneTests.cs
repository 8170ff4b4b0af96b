/*
 * Covers three things that build or change a scene over time: copying templates, replacing scenes
 * and resuming routines. Door gives the copier fields of several kinds to carry over, and Waiter
 * notes the frame number after each of its waits. Scene tests register builders under an index and
 * load them at once, at the next frame or in the background. The tests step frames themselves, so
 * the exact frame in which something happens can be asserted.
 */
using System.Collections;
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class TemplateAndSceneTests
{
    /// <summary>
    /// Mixes a plain value, references to a transform and to another component, and a list of
    /// objects, because a copy must treat these differently.
    /// </summary>
    private sealed class Door : Component
    {
        public float Angle;
        public Transform? Hinge;
        public Door? Partner;
        public List<SceneObject> Parts = new();
        public int Creations;
        protected internal override void OnCreate() => Creations++;
    }

    [Fact]
    public void Instantiating_a_template_copies_fields_and_remaps_references_inside_the_tree()
    {
        using var e = new TestEngine();
        var outside = new SceneObject("outside");
        var template = new Template("car");
        var hinge = template.Root.CreateChild("hinge");
        hinge.Transform.LocalPosition = new Vector3(1, 0, 0);
        var door = template.Root.AddComponent(new Door { Angle = 30, Hinge = hinge.Transform });
        door.Parts.Add(hinge);
        // Lies outside the template's tree, so copies must keep pointing at this very object,
        // while the hinge has to be replaced by their own.
        door.Parts.Add(outside);
        // A reference to itself, which must become the copy's reference to itself and not lead
        // back to the template.
        door.Partner = door;

        var a = template.Instantiate();
        var b = template.Instantiate();
        var da = a.GetComponent<Door>()!;
        var db = b.GetComponent<Door>()!;

        // The template's own component never gets its creation step, even after two copies; each
        // copy gets its own.
        Assert.Equal(0, door.Creations);
        Assert.Equal(1, da.Creations);
        Assert.Equal(30, da.Angle);
        Assert.Same(a.FindChild("hinge")!.Transform, da.Hinge);
        Assert.Same(da, da.Partner);
        // A shared list would let one copy's changes show up in the other, so the list is new
        // while its entries are remapped one by one.
        Assert.NotSame(da.Parts, db.Parts);
        Assert.Same(a.FindChild("hinge"), da.Parts[0]);
        Assert.Same(outside, da.Parts[1]);
        da.Angle = 90;
        Assert.Equal(30, db.Angle);
        Assert.Equal(new Vector3(1, 0, 0), a.FindChild("hinge")!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiating_under_a_parent_keeps_world_or_local_placement(bool worldStays)
    {
        using var e = new TestEngine();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new Template("t");
        template.Root.Transform.LocalPosition = new Vector3(1, 2, 3);

        var copy = template.Instantiate(parent.Transform, worldStays);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // With the parent at x = 10, keeping the world placement leaves the copy at x = 1; keeping
        // the local one puts it at 10 + 1 = 11.
        var expected = worldStays ? new Vector3(1, 2, 3) : new Vector3(11, 2, 3);
        Assert.True(Vector3.Distance(expected, copy.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_except_those_kept_across_loads()
    {
        using var e = new TestEngine();
        SceneObject? first = null, kept = null;
        e.Scene(0, () =>
        {
            first = new SceneObject("first");
            kept = new SceneObject("kept");
            kept.KeepAcrossSceneLoads();
        });
        e.Scene(1, () => _ = new SceneObject("second"));
        e.Runtime.Scenes.LoadNow(0);
        // Unlike LoadNow, this waits for the frame to run, which is why the first object is still
        // alive on the next line.
        e.Runtime.Scenes.Load(1);
        Assert.True(first!.IsAlive);
        e.Frames(1);

        Assert.False(first.IsAlive);
        Assert.True(kept!.IsAlive);
        Assert.Equal(1, e.Runtime.Scenes.Active.BuildIndex);
        Assert.NotNull(e.Runtime.FindObject("second"));
        Assert.NotNull(e.Runtime.FindObject("kept"));
    }

    [Fact]
    public void A_background_load_reports_progress_and_replaces_the_scene_when_done()
    {
        using var e = new TestEngine();
        e.Scene(0, () => _ = new SceneObject("menu"));
        e.Runtime.Scenes.Register(2, new DelegateScene("drive", () => _ = new SceneObject("road"), [0.2f, 0.5f, 0.8f]));
        e.Runtime.Scenes.LoadNow(0);

        var load = e.Runtime.Scenes.LoadInBackground(2);
        var seen = new List<float>();
        // The limit of 20 frames ends the loop if the load never finishes, so the test fails and
        // does not hang.
        while (!load.IsDone && seen.Count < 20)
        {
            e.Frames(1);
            seen.Add(load.Progress);
        }

        Assert.True(load.IsDone);
        // One reported step per frame, then 1 in the frame that completes the load: four frames in
        // all.
        Assert.Equal([0.2f, 0.5f, 0.8f, 1f], seen);
        Assert.Null(e.Runtime.FindObject("menu"));
        Assert.NotNull(e.Runtime.FindObject("road"));
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Marks = new();
        public Task? Work;

        public IEnumerator Run()
        {
            Marks.Add($"begin {Time.FrameCount}");
            yield return null;
            Marks.Add($"next {Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            Marks.Add($"seconds {Time.FrameCount}");
            yield return Wait.ForTask(Work!);
            Marks.Add($"task {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Marks.Add($"end {Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_resume_after_each_kind_of_wait()
    {
        using var e = new TestEngine();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var gate = new TaskCompletionSource();
        w.Work = gate.Task;
        w.StartRoutine(w.Run());
        // StartRoutine runs the body up to its first yield at once, before any frame, hence frame
        // 0.
        Assert.Equal(["begin 0"], w.Marks);
        e.Frames(1);
        Assert.Equal("next 1", w.Marks[^1]);
        e.Frames(6);
        // The wait of 0.1 seconds begins in frame 1 and ends in frame 7, six frames later.
        Assert.Equal("seconds 7", w.Marks[^1]);
        e.Frames(3);
        // Frames 8 to 10 pass with the task unfinished, and the routine adds no mark.
        Assert.Equal(3, w.Marks.Count);
        gate.SetResult();
        e.Frames(1);
        // The task is seen as done in frame 11, and the end-of-frame wait resumes within that same
        // frame.
        Assert.Equal(["task 11", "end 11"], w.Marks[^2..]);
    }

    [Fact]
    public async Task Posted_callbacks_run_on_the_main_thread_at_the_end_of_the_frame()
    {
        using var e = new TestEngine();
        int? ranOn = null;
        await Task.Run(() => e.Runtime.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // Read after the await, because the test may continue on another thread than it began on;
        // what counts is the thread that calls Frames.
        var main = Environment.CurrentManagedThreadId;
        Assert.Null(ranOn);
        e.Frames(1);
        Assert.Equal(main, ranOn);
    }
}
