/*
 * Covers the path from bindings JSON to axis and action values. Parse turns one text into a table
 * and throws FormatException on bad content; Load reads the defaults, lays a player's file over
 * them and reports trouble through a log callback instead of throwing. The later tests assign a
 * parsed table to Input.Bindings, inject device state and run a frame, since values are worked out
 * per frame. TempDir holds the files that the Load tests need.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>The bindings file read into the table that feeds the axes and actions.</summary>
public class InputBindingsTests
{
    /// <summary>
    /// Shared by the Parse and Load tests, whose assertions depend on its exact entries. It
    /// includes an inverted stick, a drag axis, and actions that leave out some input lists.
    /// </summary>
    private const string Defaults = """
        {
          "axes": {
            "Horizontal": { "negative": ["A", "Left"], "positive": ["D", "Right"], "sticks": ["LeftX"] },
            "Vertical": { "negative": ["S"], "positive": ["W"], "sticks": ["-LeftY"] },
            "Touch X": { "drag": true, "sticks": ["RightX"] }
          },
          "actions": {
            "Entrar": { "keys": ["E"], "pad": ["South"] },
            "Ajuda": { "keys": ["H", "F1"] },
            "Radial": { "keys": ["Tab"], "mouse": ["Middle"], "pad": ["LeftShoulder"] }
          }
        }
        """;

    /// <summary>
    /// Each row breaks one rule: the label first, then the text to parse. The "42" row matters
    /// because .NET enum parsing accepts numeric strings, so a plain parse would let a key code
    /// pass as a name.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{ \"axes\": " },
        { "not an object", "[1, 2]" },
        { "unknown key name", """{ "actions": { "Entrar": { "keys": ["Enterr"] } } }""" },
        { "a number for a key", """{ "actions": { "Entrar": { "keys": [5] } } }""" },
        { "a key code for a key name", """{ "actions": { "Entrar": { "keys": ["42"] } } }""" },
        { "unknown gamepad button", """{ "actions": { "Entrar": { "pad": ["Count"] } } }""" },
        { "unknown stick", """{ "axes": { "Vertical": { "sticks": ["-Middle"] } } }""" },
        { "a list that is not a list", """{ "actions": { "Entrar": { "keys": "E" } } }""" },
        { "drag that is not a flag", """{ "axes": { "Touch X": { "drag": "yes" } } }""" },
        { "a section that is not an object", """{ "actions": ["Entrar"] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_a_reason(string what, string text)
    {
        var e = Assert.Throws<FormatException>(() => InputBindingsFile.Parse(text));
        // The label is passed as the assertion message, so a failure tells which row had no
        // reason.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void A_good_file_gives_every_axis_and_action_with_its_inputs()
    {
        var b = InputBindingsFile.Parse(Defaults);
        Assert.True(b.TryGetAxis("Vertical", out var vertical));
        Assert.Equal([Key.S], vertical.Negative);
        Assert.Equal([Key.W], vertical.Positive);
        // The leading minus in "-LeftY" is split off the name and becomes the stick's true flag.
        Assert.Equal([new InputBindings.Stick(GamepadAxis.LeftY, true)], vertical.Sticks);
        // Vertical has no "drag" entry, so a missing flag reads as false.
        Assert.False(vertical.Drag);
        Assert.True(b.TryGetAxis("Touch X", out var drag));
        Assert.True(drag.Drag);
        Assert.True(b.TryGetAction("Ajuda", out var help));
        Assert.Equal([Key.H, Key.F1], help.Keys);
        Assert.True(b.TryGetAction("Radial", out var radial));
        Assert.Equal([MouseButton.Middle], radial.Mouse);
        Assert.Equal([GamepadButton.LeftShoulder], radial.Pad);
        // A name absent from the file gives false, not an exception.
        Assert.False(b.TryGetAction("Pintura", out _));
    }

    [Fact]
    public void A_players_file_replaces_only_the_axes_and_actions_it_names()
    {
        using var dir = new TempDir();
        var defaults = dir.Write("defaults.json", Defaults);
        // Names one action and one axis, each with a single list, to show that replacement works
        // per entry and not per list.
        var own = dir.Write("own.json", """{ "actions": { "Entrar": { "keys": ["F"] } }, "axes": { "Vertical": { "positive": ["I"] } } }""");
        var lines = new List<string>();
        var b = InputBindingsFile.Load(defaults, own, lines.Add);
        Assert.Empty(lines);
        Assert.True(b.TryGetAction("Entrar", out var enter));
        Assert.Equal([Key.F], enter.Keys);
        // The default's South button is gone: the player's entry replaces the whole action, and
        // lists it leaves out become empty. Vertical loses its sticks in the same way.
        Assert.Empty(enter.Pad);
        Assert.True(b.TryGetAction("Ajuda", out var help));
        Assert.Equal([Key.H, Key.F1], help.Keys);
        Assert.True(b.TryGetAxis("Vertical", out var vertical));
        Assert.Equal([Key.I], vertical.Positive);
        Assert.Empty(vertical.Sticks);
        Assert.True(b.TryGetAxis("Horizontal", out var horizontal));
        Assert.Equal([Key.D, Key.Right], horizontal.Positive);
    }

    /// <summary>
    /// A broken player's file leaves the defaults file in force, and a broken defaults file leaves
    /// the built-in axes. A missing player's file is normal and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("own", 1)]
    [InlineData("defaults", 1)]
    [InlineData("none", 0)]
    public void A_broken_or_missing_file_costs_at_most_one_log_line_and_leaves_the_defaults(string broken, int logLines)
    {
        using var dir = new TempDir();
        const string bad = """{ "actions": { "Entrar": { "keys": ["Nope"] } } }""";
        var defaults = dir.Write("defaults.json", broken == "defaults" ? bad : Defaults);
        // In the "defaults" and "none" cases this path is never created, so Load also meets a
        // missing player's file there.
        var own = broken == "own" ? dir.Write("own.json", bad) : Path.Combine(dir.Path, "missing.json");
        var lines = new List<string>();
        var b = InputBindingsFile.Load(defaults, own, lines.Add);
        Assert.Equal(logLines, lines.Count);
        if (broken == "defaults")
        {
            // The engine's own axes still work; the actions were the file's.
            Assert.True(b.TryGetAxis(InputState.Horizontal, out _));
            Assert.False(b.TryGetAction("Entrar", out _));
            // The log line must name the file at fault.
            Assert.Contains("defaults.json", lines[0]);
        }
        else
        {
            Assert.True(b.TryGetAction("Entrar", out var enter));
            Assert.Equal([Key.E], enter.Keys);
        }
    }

    /// <summary>
    /// The stick is inverted, so -0.8 gives +0.8. A deflection of 0.1 lies inside the dead zone and
    /// adds nothing: it reads 0 alone, and with K held the result is -1 from the key.
    /// </summary>
    [Theory]
    [InlineData(Key.I, 0f, 1f)]
    [InlineData(Key.None, -0.8f, 0.8f)]
    [InlineData(Key.K, 0.1f, -1f)]
    [InlineData(Key.None, 0.1f, 0f)]
    public void An_axis_adds_its_keys_and_its_sticks_past_the_dead_zone(Key held, float stickY, float expected)
    {
        using var e = new TestEngine();
        e.Runtime.Input.Bindings = InputBindingsFile.Parse(
            """{ "axes": { "Frente": { "negative": ["K"], "positive": ["I"], "sticks": ["-RightY"] } } }""");
        var device = e.Backend.Injected;
        device.GamepadConnected = true;
        device.GamepadAxes[(int)GamepadAxis.RightY] = stickY;
        if (held != Key.None) device.Keys[(int)held] = true;
        e.Frames(1);
        Assert.Equal(expected, e.Runtime.Input.GetAxis("Frente"), 4);
    }

    [Fact]
    public void A_drag_axis_takes_its_stick_times_the_look_speed_each_frame_unclamped()
    {
        using var e = new TestEngine();
        e.Runtime.Input.Bindings = InputBindingsFile.Parse("""{ "axes": { "Olhar": { "drag": true, "sticks": ["-LeftX"] } } }""");
        e.Runtime.Input.GamepadLookSpeed = 3f;
        e.Backend.Injected.GamepadConnected = true;
        e.Backend.Injected.GamepadAxes[(int)GamepadAxis.LeftX] = 0.5f;
        e.Frames(1);
        // 0.5 on the stick, inverted, times the look speed 3 gives -1.5. A value beyond -1 shows
        // that drag axes skip the clamp used for movement axes.
        Assert.Equal(-1.5f, e.Runtime.Input.GetAxis("Olhar"), 4);
        // The old axes went with the table they came from.
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.TouchX));
    }

    /// <summary>
    /// The first row queues a press while the key state stays up, as a quick tap does; the others
    /// set a held state that lasts until changed. The test tells them apart by the label "its first
    /// key", so renaming that row means changing the assertion too.
    /// </summary>
    public static TheoryData<string, Action<InputFrame>> Presses => new()
    {
        { "its first key", f => f.PressedKeys.Add(Key.H) },
        { "its second key", f => f.Keys[(int)Key.F1] = true },
        { "its gamepad button", f => f.GamepadButtons[(int)GamepadButton.LeftShoulder] = true },
        { "its mouse button", f => f.MouseButtons[(int)MouseButton.Middle] = true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void An_action_goes_down_for_one_frame_by_any_of_its_inputs(string what, Action<InputFrame> press)
    {
        using var e = new TestEngine();
        e.Runtime.Input.Bindings = InputBindingsFile.Parse(
            """{ "actions": { "Ajuda": { "keys": ["H", "F1"], "mouse": ["Middle"], "pad": ["LeftShoulder"] } } }""");
        // An idle frame first, so the input is seen to change from up to down.
        e.Frames(1);
        press(e.Backend.Injected);
        e.Frames(1);
        Assert.True(e.Runtime.Input.GetActionDown("Ajuda"), what);
        Assert.False(e.Runtime.Input.GetActionDown("Outra"));
        // Read in the press frame, where even the tap counts as held; the last assertion combines
        // it with the label to find what should still be held.
        var held = e.Runtime.Input.GetAction("Ajuda");
        // Leaves no queued tap, so the next frame depends on held state alone.
        e.Backend.Injected.PressedKeys.Clear();
        e.Frames(1);
        Assert.False(e.Runtime.Input.GetActionDown("Ajuda"), what + ", a frame later");
        // Held inputs stay held; a tap was a one-frame press.
        Assert.Equal(held && what != "its first key", e.Runtime.Input.GetAction("Ajuda"));
    }

    /// <summary>
    /// A uniquely named temporary directory, deleted with its contents when the test's using scope
    /// ends, even after a failed assertion.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("bindings").FullName;

        public string Write(string name, string text)
        {
            // The Path property hides the System.IO.Path class here, so the call needs its full
            // name.
            var file = System.IO.Path.Combine(Path, name);
            File.WriteAllText(file, text);
            return file;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
