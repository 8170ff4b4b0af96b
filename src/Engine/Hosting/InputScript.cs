using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A replayable input script: one command a line, "FRAME VERB ARGS", '#' starts a comment.
/// Verbs: press KEY, release KEY, tap KEY, click NAME, point NAME, point X Y, scroll NAME N, type TEXT, axis NAME VALUE, screenshot FILE, quit,
/// place NAME X Y Z YAW, and the checks expect active NAME, expect inactive NAME, expect text NAME TEXT,
/// expect near NAME X Y Z R, expect above NAME Y, expect color NAME #RRGGBB, expect scale NAME S; "wait" with any
/// check holds the script's frames until it holds.
/// </summary>
public sealed class InputScript
{
    public enum Verb
    {
        Press, Release, Tap, Click, Point, Type, Axis, Screenshot, Quit,
        Place,
        ExpectActive,
        ExpectInactive,
        ExpectText,
        ExpectNear,
        ExpectAbove,
        Focus,
        ExpectColor,
        ExpectScale,
        Scroll,
    }

    /// <summary>
    /// One line. Argument is the key, object or file name; Point the position of place and expect near (and the
    /// screen point of point X Y, whose Argument is empty); Value
    /// the axis value, the yaw of place (degrees), the radius of expect near, the height of expect above or the
    /// wheel steps of scroll.
    /// </summary>
    /// <remarks>Waits: a "wait" line, a check that holds the script's frames back until it holds.</remarks>
    public readonly record struct Command(long Frame, Verb Verb, string Argument, Key Key, float Value, int Line,
        Vector3 Point = default, string Text = "", bool Waits = false);

    private readonly List<Command> _commands;
    private int _next;

    private InputScript(List<Command> commands) => _commands = commands;

    public IReadOnlyList<Command> Commands => _commands;

    public static InputScript Parse(string text)
    {
        var list = new List<Command>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            // Typed and expected text (and an expected "#RRGGBB" colour) is taken whole, '#' included; elsewhere '#' starts a comment.
            if (!TakesTextToTheEnd(line) && line.IndexOf('#') is var hash and >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw Error(lineNo, $"'{parts[0]}' is not a frame number");
            if (parts.Length < 2) throw Error(lineNo, "missing verb");
            var rest = parts.Length > 2 ? parts[2] : "";
            list.Add(ParseCommand(frame, parts[1].ToLowerInvariant(), rest, lineNo));
        }
        list.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(list);
    }

    private static bool TakesTextToTheEnd(string line)
    {
        var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[0].StartsWith('#')) return false;
        return parts[1].Equals("type", StringComparison.OrdinalIgnoreCase) ||
               parts.Length >= 3 && (parts[1].Equals("expect", StringComparison.OrdinalIgnoreCase) ||
                                     parts[1].Equals("wait", StringComparison.OrdinalIgnoreCase)) &&
               (parts[2].Equals("text", StringComparison.OrdinalIgnoreCase) || parts[2].Equals("color", StringComparison.OrdinalIgnoreCase));
    }

    private static Command ParseCommand(long frame, string verb, string rest, int line)
    {
        Key ParseKey()
        {
            if (!KeyNames.TryParse(rest.Trim(), out var k)) throw Error(line, $"unknown key '{rest}'");
            return k;
        }
        string Need()
        {
            if (rest.Trim().Length == 0) throw Error(line, $"'{verb}' needs an argument");
            return rest.Trim();
        }
        return verb switch
        {
            "press" => new Command(frame, Verb.Press, rest, ParseKey(), 0, line),
            "release" => new Command(frame, Verb.Release, rest, ParseKey(), 0, line),
            "tap" => new Command(frame, Verb.Tap, rest, ParseKey(), 0, line),
            "click" => new Command(frame, Verb.Click, Need(), Key.None, 0, line),
            "point" => ParsePoint(frame, Need(), line),
            "scroll" => TrailingNumbers(rest, 1, out var list, out var steps)
                ? new Command(frame, Verb.Scroll, list, Key.None, steps[0], line)
                : throw Error(line, "scroll needs NAME N"),
            "type" => new Command(frame, Verb.Type, rest, Key.None, 0, line),
            "screenshot" => new Command(frame, Verb.Screenshot, Need(), Key.None, 0, line),
            "quit" => new Command(frame, Verb.Quit, "", Key.None, 0, line),
            "axis" => ParseAxis(frame, rest, line),
            "place" => ParsePlace(frame, rest, line),
            "expect" => ParseExpect(frame, rest, line),
            "wait" => ParseExpect(frame, rest, line) with { Waits = true },
            "focus" => ParseFocus(frame, rest, line),
            _ => throw Error(line, $"unknown verb '{verb}'"),
        };
    }

    // Two numbers are a screen point in pixels; anything else names a widget.
    private static Command ParsePoint(long frame, string rest, int line)
    {
        var words = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 2 &&
            float.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x) &&
            float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(y))
            return new Command(frame, Verb.Point, "", Key.None, 0, line, new Vector3(x, y, 0f));
        return new Command(frame, Verb.Point, rest, Key.None, 0, line);
    }

    // Object names may hold spaces ("Onça V8"): the numbers are the last four words.
    private static Command ParsePlace(long frame, string rest, int line)
    {
        if (!TrailingNumbers(rest, 4, out var name, out var n)) throw Error(line, "place needs NAME X Y Z YAW");
        return new Command(frame, Verb.Place, name, Key.None, n[3], line, new Vector3(n[0], n[1], n[2]));
    }

    private static Command ParseExpect(long frame, string rest, int line)
    {
        var words = rest.Trim().Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
        var kind = words.Length > 0 ? words[0].ToLowerInvariant() : "";
        var what = words.Length > 1 ? words[1].Trim() : "";
        string Name()
        {
            if (what.Length == 0) throw Error(line, $"expect {kind} needs NAME");
            return what;
        }
        return kind switch
        {
            "active" => new Command(frame, Verb.ExpectActive, Name(), Key.None, 0, line),
            "inactive" => new Command(frame, Verb.ExpectInactive, Name(), Key.None, 0, line),
            "text" => ParseExpectText(frame, what, line),
            "near" => TrailingNumbers(what, 4, out var name, out var n)
                ? new Command(frame, Verb.ExpectNear, name, Key.None, n[3], line, new Vector3(n[0], n[1], n[2]))
                : throw Error(line, "expect near needs NAME X Y Z R"),
            "above" => TrailingNumbers(what, 1, out var above, out var y)
                ? new Command(frame, Verb.ExpectAbove, above, Key.None, y[0], line)
                : throw Error(line, "expect above needs NAME Y"),
            "color" => ParseExpectColor(frame, what, line),
            "scale" => TrailingNumbers(what, 1, out var scaled, out var size)
                ? new Command(frame, Verb.ExpectScale, scaled, Key.None, size[0], line)
                : throw Error(line, "expect scale needs NAME S"),
            _ => throw Error(line, "expect needs active, inactive, text, near, above, color or scale"),
        };
    }

    // The colour is the last word, "#RRGGBB" or "#RRGGBBAA"; the name (spaces allowed) comes before it.
    private static Command ParseExpectColor(long frame, string what, int line)
    {
        var sp = what.LastIndexOfAny([' ', '\t']);
        if (sp <= 0 || !Color4.TryParseHex(what[(sp + 1)..], out _))
            throw Error(line, "expect color needs NAME #RRGGBB");
        return new Command(frame, Verb.ExpectColor, what[..sp].Trim(), Key.None, 0, line, Text: what[(sp + 1)..]);
    }

    // The name is the first word, or a name in double quotes; the text is the rest of the line as it stands.
    private static Command ParseExpectText(long frame, string what, int line)
    {
        string name, text;
        if (what.StartsWith('"'))
        {
            var close = what.IndexOf('"', 1);
            if (close < 2) throw Error(line, "expect text needs NAME TEXT (a quoted name ends with a quote)");
            name = what[1..close];
            text = what[(close + 1)..];
        }
        else
        {
            var sp = what.IndexOfAny([' ', '\t']);
            name = sp < 0 ? what : what[..sp];
            text = sp < 0 ? "" : what[(sp + 1)..];
        }
        if (name.Length == 0) throw Error(line, "expect text needs NAME TEXT");
        return new Command(frame, Verb.ExpectText, name, Key.None, 0, line, Text: text.Trim());
    }

    private static bool TrailingNumbers(string rest, int count, out string name, out float[] numbers)
    {
        var words = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        name = "";
        numbers = new float[count];
        if (words.Length < count + 1) return false;
        for (var i = 0; i < count; i++)
            if (!float.TryParse(words[words.Length - count + i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) ||
                !float.IsFinite(numbers[i]))
                return false;
        name = string.Join(' ', words[..^count]);
        return true;
    }

    // Axis names may hold spaces ("Touch X"): the value is the last word.
    private static Command ParseAxis(long frame, string rest, int line)
    {
        var t = rest.Trim();
        var sp = t.LastIndexOf(' ');
        if (sp <= 0 || !float.TryParse(t[(sp + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw Error(line, "axis needs NAME VALUE");
        return new Command(frame, Verb.Axis, t[..sp].Trim(), Key.None, v, line);
    }

    // "focus lost" pauses the application as a window leaving the foreground does; "focus gained" resumes it.
    private static Command ParseFocus(long frame, string rest, int line) => rest.Trim().ToLowerInvariant() switch
    {
        "lost" => new Command(frame, Verb.Focus, "lost", Key.None, 0f, line),
        "gained" => new Command(frame, Verb.Focus, "gained", Key.None, 1f, line),
        _ => throw Error(line, "focus needs 'lost' or 'gained'"),
    };

    private static FormatException Error(int line, string message) => new($"script line {line}: {message}");

    /// <summary>
    /// Takes the next command due at this frame (frames count from 0), in file order; false when none is due.
    /// Asked every frame of a run, so it allocates nothing.
    /// </summary>
    public bool TryTakeDue(long frame, out Command cmd)
    {
        if (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            cmd = _commands[_next++];
            return true;
        }
        cmd = default;
        return false;
    }

    public bool Finished => _next >= _commands.Count;
}
