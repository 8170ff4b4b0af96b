/*
 * Checks that mouse clicks shorter than a frame are not lost or counted twice. The first two tests
 * inject a press count and a held state into the test backend, then look at what the input reports
 * and at how often a button is clicked. The last one starts a scenario by name, which opens a real
 * window, sends clicks with xdotool and reports its count back to the test.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tests.UI;

namespace Engine.Tests.Core;

/// <summary>Mouse presses as the window system reports them: a click between two frames still counts, once.</summary>
public class MousePressTests
{
    // Per frame: the presses counted since the last frame and whether the button is held when sampled.
    public static TheoryData<string, (int Presses, bool Held)[], string[]> Frames => new()
    {
        { "a click pressed and released between frames", [(1, false), (0, false), (0, false)], ["down held", "up", ""] },
        { "two such clicks", [(2, false), (0, false), (0, false), (0, false)], ["down held", "up", "down held", "up"] },
        { "a press still held", [(1, true), (0, true), (0, false)], ["down held", "held", "up"] },
        { "let go and pressed again in between", [(1, true), (1, true), (0, true), (0, false)], ["down held", "up", "down held", "up"] },
        { "a backend that only samples", [(0, true), (0, true), (0, false)], ["down held", "held", "up"] },
    };

    /// <summary>
    /// A press takes one frame to read as down and another to read as up. Two presses counted at
    /// once therefore spread over four frames: down, up, down, up. A second press that arrives
    /// while the button is held gives "up" first, so the new "down" shows one frame later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_press_counted_reads_as_one_press_and_release(string what, (int Presses, bool Held)[] frames, string[] seen)
    {
        using var e = new TestEngine();
        var read = new List<string>();
        e.Runtime.FrameDrawn += rt =>
        {
            var i = rt.Input;
            var b = MouseButton.Left;
            // Gives "down held", "held", "up" or an empty string; Trim drops the leading space
            // when the button is only held.
            read.Add($"{(i.GetMouseButtonDown(b) ? "down" : "")}{(i.GetMouseButton(b) ? " held" : "")}{(i.GetMouseButtonUp(b) ? "up" : "")}".Trim());
        };
        foreach (var (presses, held) in frames)
        {
            e.Backend.Injected.MousePresses[0] = presses;
            e.Backend.Injected.MouseButtons[0] = held;
            e.Frames(1);
        }
        // The lengths must match too, so an extra or missing frame also fails.
        Assert.True(seen.SequenceEqual(read), $"{what}: {string.Join(", ", read)}");
    }

    [Fact]
    public void Quick_clicks_on_a_button_each_click_it()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas("Menu");
        var button = UiBuild.Button(canvas.Owner, "btn_Loja", "Loja");
        button.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The middle of the button: 100 + 200 / 2 across and 100 + 60 / 2 down.
        e.Backend.Injected.MousePosition = new Vector2(200f, 130f);
        e.Frames(2);
        for (var i = 0; i < 3; i++)
        {
            // Set once for three frames, yet it must give one click, not three.
            e.Backend.Injected.MousePresses[0] = 1;
            e.Frames(3);
        }
        // Two presses in one count need at least four frames, two for each; six leave room.
        e.Backend.Injected.MousePresses[0] = 2;
        e.Frames(6);
        Assert.Equal(5, clicks);
    }

    [WindowedFact]
    public void Instant_clicks_of_the_window_system_reach_a_button()
    {
        // Without xdotool the test returns here and checks nothing.
        if (WindowedRunner.FindOnPath("xdotool") == null) return;
        var r = WindowedRunner.RunToSuccess("instant-clicks", Path.Combine(Path.GetTempPath(), "engine-tests", "instant-clicks"));
        Assert.Equal(3, r.Int("clicks"));
    }

    // A real window with one button; xdotool sends press and release at once, three times, while frames run.
    [WindowedScenario("instant-clicks")]
    public static int InstantClicksScenario(string outDir)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        // At 30 frames a second a frame lasts about 33 ms, long enough for a press and its release
        // to fall within one.
        var backend = RaylibBackend.Open("Cliques", 1280, 720, new WindowSettings(Audio: false, TargetFps: 30));
        using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, LogToStandardOutput = false });
        rt.InstallUi();
        var canvas = UiBuild.Canvas("Menu");
        var button = UiBuild.Button(canvas.Owner, "btn", "Clique");
        // The button covers the whole window, so the pointer sent to 640, 360 is over its centre.
        button.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        for (var i = 0; i < 10; i++) rt.RunFrame();

        var window = Run("xdotool", $"search --pid {Environment.ProcessId}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (window == null) { Console.Error.WriteLine("no window found"); return 1; }
        Run("xdotool", $"windowfocus --sync {window} mousemove --window {window} 640 360");
        for (var n = 0; n < 3; n++)
        {
            var target = clicks + 1;
            // Run returns only after xdotool has exited, and no frame runs meanwhile, so press and
            // release have both been sent before the next RunFrame.
            Run("xdotool", "click 1");
            // Frames run until the click has been seen, with a generous limit for a busy machine.
            var clock = Stopwatch.StartNew();
            while (clicks < target && clock.Elapsed < TimeSpan.FromSeconds(10)) rt.RunFrame();
            // Further frames give a click counted twice the chance to show up in the total.
            for (var i = 0; i < 3; i++) rt.RunFrame();
        }
        // The scenario returns 0 whatever the count is; the test that started it compares the
        // number with 3.
        TestProgram.Report("clicks", clicks);
        return 0;
    }

    private static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
