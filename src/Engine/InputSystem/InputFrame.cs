using System.Numerics;

namespace Engine;

/// <summary>The raw device state a backend reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>
    /// Presses of each mouse button the window system reported since the last frame, also those already released
    /// again; all zero from a backend that only samples the buttons.
    /// </summary>
    public readonly int[] MousePresses = new int[3];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool GamepadConnected;
    public readonly List<int> TypedCharacters = new();
    /// <summary>Every press the window system queued this frame, in order: also keys already released again.</summary>
    public readonly List<Key> PressedKeys = new();
    /// <summary>
    /// Fingers on a touch screen. A desktop window reports none: its window system hands a touch screen's taps
    /// over as mouse clicks, and a mouse is not a finger.
    /// </summary>
    public int TouchPoints;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(MousePresses);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        MouseWheel = 0;
        GamepadConnected = false;
        TypedCharacters.Clear();
        PressedKeys.Clear();
        TouchPoints = 0;
    }
}
