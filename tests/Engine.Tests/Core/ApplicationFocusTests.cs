/*
 * Checks that a change of window focus reaches components as OnApplicationPause calls and shows in
 * Runtime.ApplicationPaused. Two tests drive a Runtime through FocusBackend, whose Focused
 * property is flipped between RunFrame calls; the change is noticed when the next frame runs. The
 * script tests reach the same pause state without a window, through parsed focus commands that a
 * ScriptPlayer plays. PauseListener records each call in order, so an assertion on its list
 * catches missing, repeated and misordered notifications alike.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class ApplicationFocusTests
{
    private sealed class PauseListener : Component
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    /// <summary>A headless host whose window focus a test sets.</summary>
    private sealed class FocusBackend : IPlatformBackend
    {
        /// <summary>
        /// Supplies screen size, frame time and input, so frames advance as in a plain headless run
        /// and focus is the one thing a test varies.
        /// </summary>
        private readonly HeadlessBackend _inner = new();
        public bool Focused { get; set; } = true;
        public bool HasFocus => Focused;
        public bool HasWindow => false;
        public bool HasAudio => false;
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public bool CloseRequested => false;
        public float NextFrameDelta() => _inner.NextFrameDelta();
        public void PollInput(InputFrame into) => _inner.PollInput(into);
        public void BeginDraw() { }
        public void EndDraw() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    /// <summary>
    /// Each call gets a new GUID-named data directory, so runs do not share stored data.
    /// </summary>
    private static Runtime Start(IPlatformBackend backend, out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        return new Runtime(backend, new RuntimeOptions { DataDirectory = dir, DeviceId = "d", LogToStandardOutput = false });
    }

    [Fact]
    public void Losing_and_regaining_the_window_focus_pauses_and_resumes_every_active_component_once()
    {
        var backend = new FocusBackend();
        using var rt = Start(backend, out _);
        var listener = new SceneObject("A").AddComponent<PauseListener>();
        var child = new SceneObject("Parent").CreateChild("Child").AddComponent<PauseListener>();
        var asleep = new SceneObject("Off").AddComponent<PauseListener>();
        // Switched off before the first frame, so this listener must hear neither the pause nor
        // the resume.
        asleep.Owner.SetActive(false);
        rt.RunFrame();
        backend.Focused = false;
        rt.RunFrame();
        Assert.True(rt.ApplicationPaused);
        // A second frame without focus must not notify again: the expected list holds a single
        // true.
        rt.RunFrame();
        backend.Focused = true;
        rt.RunFrame();
        Assert.False(rt.ApplicationPaused);
        Assert.Equal(new[] { true, false }, listener.Heard);
        Assert.Equal(new[] { true, false }, child.Heard);
        Assert.Empty(asleep.Heard);
    }

    /// <summary>
    /// Pausing needs a change from focused to unfocused. Here focus is false from the first frame,
    /// so three frames pass with no call.
    /// </summary>
    [Fact]
    public void A_window_that_never_had_the_focus_is_not_paused_by_that()
    {
        var backend = new FocusBackend { Focused = false };
        using var rt = Start(backend, out _);
        var listener = new SceneObject("A").AddComponent<PauseListener>();
        for (var i = 0; i < 3; i++) rt.RunFrame();
        Assert.False(rt.ApplicationPaused);
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void The_script_verbs_focus_lost_and_focus_gained_pause_and_resume_headless()
    {
        using var e = new TestEngine();
        var listener = new SceneObject("A").AddComponent<PauseListener>();
        // The repeated loss at frame 3 must add no second pause. Parsing stores lost as Value 0
        // and gained as Value 1.
        var script = InputScript.Parse("2 focus lost\n3 focus lost\n5 focus gained\n");
        Assert.Equal(new[] { 0f, 0f, 1f }, script.Commands.Select(c => c.Value));
        new ScriptPlayer(script).Attach(e.Runtime);
        // Frame numbers start at 0, so three frames cover 0 to 2 and include the first loss; the
        // next four cover 3 to 6 and include the gain at 5.
        e.Frames(3);
        Assert.True(e.Runtime.ApplicationPaused);
        e.Frames(4);
        Assert.Equal(new[] { true, false }, listener.Heard);
        Assert.Contains("Application paused", e.LogLines);
        Assert.Contains("Application resumed", e.LogLines);
    }

    [Theory]
    [InlineData("3 focus")]
    [InlineData("3 focus away")]
    public void A_focus_line_needs_lost_or_gained(string line)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains("line 1", ex.Message);
    }
}
