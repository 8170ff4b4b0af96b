using System.Globalization;

namespace Engine;

/// <summary>
/// A replayable input script: one command a line, "FRAME VERB ARGS", '#' starts a comment.
/// Verbs: press KEY, release KEY, tap KEY, click NAME, type TEXT, axis NAME VALUE, screenshot FILE, quit.
/// </summary>
public sealed class InputScript
{
    public enum Verb { Press, Release, Tap, Click, Type, Axis, Screenshot, Quit, Focus }

    public readonly record struct Command(long Frame, Verb Verb, string Argument, Key Key, float Value, int Line);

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
            // Typed text is taken whole, '#' included; elsewhere '#' starts a comment.
            if (!IsTypeCommand(line) && line.IndexOf('#') is var hash and >= 0) line = line[..hash].Trim();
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

    private static bool IsTypeCommand(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && parts[1].Equals("type", StringComparison.OrdinalIgnoreCase) && !parts[0].StartsWith('#');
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
            "type" => new Command(frame, Verb.Type, rest, Key.None, 0, line),
            "screenshot" => new Command(frame, Verb.Screenshot, Need(), Key.None, 0, line),
            "quit" => new Command(frame, Verb.Quit, "", Key.None, 0, line),
            "axis" => ParseAxis(frame, rest, line),
            "focus" => ParseFocus(frame, rest, line),
            _ => throw Error(line, $"unknown verb '{verb}'"),
        };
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

    /// <summary>Commands due at this frame (frames count from 0), in file order.</summary>
    public IEnumerable<Command> Due(long frame)
    {
        while (_next < _commands.Count && _commands[_next].Frame <= frame) yield return _commands[_next++];
    }

    public bool Finished => _next >= _commands.Count;
}
