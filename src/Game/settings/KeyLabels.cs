using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The keys of an action as the HUD and the help print them, from the bindings in force: "{Ajuda}" in a text
/// becomes "H ou F1" with the shipped file, or whatever a player's own file binds. An action bound to no key
/// prints as its name.
/// </summary>
public static class KeyLabels
{
    public static string Fill(string text, InputBindings bindings)
    {
        if (!text.Contains('{')) return text;
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }
            result.Append(text, i, open - i).Append(Of(text[(open + 1)..close], bindings));
            i = close + 1;
        }
        return result.ToString();
    }

    /// <summary>An action's keys, "H ou F1"; its name when it has none.</summary>
    public static string Of(string action, InputBindings bindings) =>
        bindings.TryGetAction(action, out var b) && b.Keys.Length > 0 ? string.Join(" ou ", b.Keys.Select(Name)) : action;

    public static string Name(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Space => "Espaço",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => key.ToString(),
    };
}
