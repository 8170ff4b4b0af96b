using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The bindings file: a JSON object with "axes" and "actions", each mapping a name to its inputs.
/// <code>
/// { "axes":    { "Horizontal": { "negative": ["A", "Left"], "positive": ["D", "Right"], "sticks": ["LeftX"] },
///                "Touch Y":    { "drag": true, "sticks": ["-RightY"] } },
///   "actions": { "Entrar": { "keys": ["E"], "mouse": [], "pad": ["South"] } } }
/// </code>
/// Keys are named as in input scripts ("W", "1", "F1", "Space", "Escape", "Left"); mouse buttons Left, Right,
/// Middle; gamepad buttons and sticks by their names (South, Start, LeftShoulder; LeftX, RightY, RightTrigger),
/// a stick with a leading "-" turned round. Any name it does not know makes the whole file wrong.
/// </summary>
public static class InputBindingsFile
{
    /// <summary>
    /// The shipped defaults, with a player's own file laid over them per axis and action. A file that is missing
    /// is skipped quietly; one that cannot be read costs one log line and counts as absent (a broken defaults file
    /// leaves the engine's <see cref="InputBindings.Standard"/> axes).
    /// </summary>
    public static InputBindings Load(string defaultsPath, string? playerPath, Action<string> log)
    {
        var bindings = Read(defaultsPath, log) ?? InputBindings.Standard();
        if (playerPath != null && Read(playerPath, log) is { } own) bindings = bindings.With(own);
        return bindings;
    }

    private static InputBindings? Read(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Controles: {path} não pôde ser lido ({e.Message}); valem os controles padrão");
            return null;
        }
        try { return Parse(text); }
        catch (FormatException e)
        {
            log($"Controles: {path} ignorado ({e.Message}); valem os controles padrão");
            return null;
        }
    }

    /// <summary>Parses a bindings file's text; a <see cref="FormatException"/> says what is wrong.</summary>
    public static InputBindings Parse(string text)
    {
        JsonNode? root;
        try { root = StoredJson.Parse(text); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message, e); }
        if (root is not JsonObject obj) throw new FormatException("the file must be a JSON object");
        var axes = new Dictionary<string, InputBindings.AxisBinding>(StringComparer.Ordinal);
        foreach (var (name, node) in Section(obj, "axes"))
            axes[name] = AxisOf(name, node as JsonObject ?? throw new FormatException($"axis \"{name}\" must be an object"));
        var actions = new Dictionary<string, InputBindings.ActionBinding>(StringComparer.Ordinal);
        foreach (var (name, node) in Section(obj, "actions"))
            actions[name] = ActionOf(name, node as JsonObject ?? throw new FormatException($"action \"{name}\" must be an object"));
        return new InputBindings(axes, actions);
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) => root[name] switch
    {
        null => [],
        JsonObject section => section,
        _ => throw new FormatException($"\"{name}\" must be an object"),
    };

    private static InputBindings.AxisBinding AxisOf(string name, JsonObject axis)
    {
        var drag = axis["drag"] switch
        {
            null => false,
            JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValue<bool>(),
            _ => throw new FormatException($"axis \"{name}\": \"drag\" must be true or false"),
        };
        return new InputBindings.AxisBinding(
            Names(axis, "negative", $"axis \"{name}\"", KeyOf),
            Names(axis, "positive", $"axis \"{name}\"", KeyOf),
            Names(axis, "sticks", $"axis \"{name}\"", Stick),
            drag);
    }

    private static InputBindings.ActionBinding ActionOf(string name, JsonObject action) => new(
        Names(action, "keys", $"action \"{name}\"", KeyOf),
        Names(action, "mouse", $"action \"{name}\"", EnumName<MouseButton>),
        Names(action, "pad", $"action \"{name}\"", EnumName<GamepadButton>));

    private static T[] Names<T>(JsonObject owner, string member, string where, Func<string, T?> parse) where T : struct
    {
        if (owner[member] is not { } node) return [];
        if (node is not JsonArray list) throw new FormatException($"{where}: \"{member}\" must be a list of names");
        var result = new T[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var text = list[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            result[i] = (text == null ? null : parse(text))
                        ?? throw new FormatException($"{where}: \"{member}\" has an unknown name {list[i]?.ToJsonString() ?? "null"}");
        }
        return result;
    }

    private static Key? KeyOf(string text) =>
        text.Length > 1 && char.IsDigit(text[0]) ? null : KeyNames.TryParse(text, out var k) ? k : null;

    private static InputBindings.Stick? Stick(string text)
    {
        var invert = text.StartsWith('-');
        return EnumName<GamepadAxis>(invert ? text[1..] : text) is { } axis ? new InputBindings.Stick(axis, invert) : null;
    }

    // Names only: "3" or "Count" would parse as members of the enumeration, but name no input.
    private static T? EnumName<T>(string text) where T : struct, Enum =>
        text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<T>(text, ignoreCase: true, out var value) &&
        Enum.IsDefined(value) && value.ToString() != "Count" ? value : null;
}
