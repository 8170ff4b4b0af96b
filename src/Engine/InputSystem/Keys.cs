/*
 * Numbers the keys, mouse buttons and gamepad controls, and turns script names or typed characters
 * into keys, by enum name or by arithmetic on the order of the Key members.
 */
namespace Engine;

public enum Key
{
    None = 0,
    /// <summary>
    /// Letters and digits must each stay in unbroken ascending order, because KeyNames adds
    /// offsets: 'c' is A + 2, which is C.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadButton
{
    South = 0, East, West, North, LeftShoulder, RightShoulder, Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick,
    Count,
}

public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public static class KeyNames
{
    /// <summary>Parses names used in input scripts: "W", "Space", "Escape", "1", "F1", "Left".</summary>
    public static bool TryParse(string text, out Key key)
    {
        // Must come before Enum.TryParse, which would read "1" as the numeric value 1, Key.A,
        // instead of Digit1.
        if (text.Length == 1 && char.IsDigit(text[0]))
        {
            key = Key.Digit0 + (text[0] - '0');
            return true;
        }
        // None and Count parse as names but are not real keys, so they give false.
        return Enum.TryParse(text, ignoreCase: true, out key) && key is not Key.None and not Key.Count;
    }

    /// <summary>The key a character is typed with on a plain keyboard (letters, digits, space), or null.</summary>
    public static Key? OfCharacter(System.Text.Rune r)
    {
        if (r.Value is >= 'a' and <= 'z') return Key.A + (r.Value - 'a');
        if (r.Value is >= 'A' and <= 'Z') return Key.A + (r.Value - 'A');
        if (r.Value is >= '0' and <= '9') return Key.Digit0 + (r.Value - '0');
        return r.Value == ' ' ? Key.Space : null;
    }
}
