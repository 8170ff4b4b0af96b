using System.Numerics;

namespace Engine;

/// <summary>
/// Keys, pointer, gamepad and the named axes. The keyboard, the mouse, a gamepad, on-screen touch
/// controls and input scripts all feed the same axes: "Horizontal" and "Vertical" (−1..1) and the drag
/// axes "Touch X" and "Touch Y" (drag amount this frame).
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string TouchX = "Touch X";
    public const string TouchY = "Touch Y";

    /// <summary>Pixels of mouse drag (at the reference height) that make one unit of drag axis.</summary>
    public float DragPixelsPerUnit { get; set; } = 10f;
    public float GamepadDeadZone { get; set; } = 0.15f;
    public float GamepadLookSpeed { get; set; } = 1.5f;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _scriptHeld = new bool[(int)Key.Count];
    private readonly bool[] _scriptTaps = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<int> _typed = new();
    private readonly List<int> _scriptTyped = new();
    private Vector2 _mousePos, _prevMousePos;

    public Vector2 MousePosition => _mousePos;
    public Vector2 MouseDelta => _mousePos - _prevMousePos;
    private float _wheel;
    public float MouseWheel => Withheld ? 0f : _wheel;
    public bool GamepadConnected { get; private set; }
    public IReadOnlyList<int> TypedCharacters => Withheld ? [] : _typed;

    /// <summary>
    /// Set by the UI for the rest of a frame in which a modal canvas is on screen: keys, buttons, the wheel,
    /// typed text and every axis then read as idle, so nothing under that canvas acts on the input.
    /// </summary>
    public bool Withheld { get; internal set; }

    /// <summary>Set by the UI when the pointer is over a widget, so world drags ignore it.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>True while a screen drag belongs to the world (started outside any widget).</summary>
    public bool WorldDragActive { get; private set; }

    public bool GetKey(Key k) => !Withheld && _keys[(int)k];
    public bool GetKeyDown(Key k) => !Withheld && _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !Withheld && !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => !Withheld && _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => !Withheld && _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !Withheld && !_mouse[(int)b] && _prevMouse[(int)b];
    public bool GetButton(GamepadButton b) => !Withheld && _pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => !Withheld && _pad[(int)b] && !_prevPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => Withheld ? 0f : _padAxes[(int)a];

    /// <summary>Value of a named axis from every source, clamped to −1..1 for sticks.</summary>
    public float GetAxis(string name)
    {
        if (Withheld) return 0f;
        var a = AxisOf(name);
        return name switch
        {
            Horizontal => Math.Clamp(KeyAxis(Key.A, Key.D, Key.Left, Key.Right) + DeadZone(_padAxes[(int)GamepadAxis.LeftX]) + a.Sum, -1f, 1f),
            Vertical => Math.Clamp(KeyAxis(Key.S, Key.W, Key.Down, Key.Up) - DeadZone(_padAxes[(int)GamepadAxis.LeftY]) + a.Sum, -1f, 1f),
            TouchX => a.Sum + a.Drag,
            TouchY => a.Sum + a.Drag,
            _ => Math.Clamp(a.Sum, -1f, 1f),
        };
    }

    /// <summary>Written by on-screen controls every frame they are held; cleared when released.</summary>
    public void SetVirtualAxis(string name, float value) => AxisOf(name).Touch = value;

    /// <summary>An input script holding an axis until it changes it again.</summary>
    public void SetScriptAxis(string name, float value) => AxisOf(name).Script = value;

    /// <summary>Adds drag for this frame only (drag areas, the gamepad's right stick).</summary>
    public void AddDrag(string name, float amount) => AxisOf(name).Drag += amount;

    public void ScriptPress(Key k) => _scriptHeld[(int)k] = true;
    public void ScriptRelease(Key k) => _scriptHeld[(int)k] = false;
    public void ScriptTap(Key k) => _scriptTaps[(int)k] = true;
    public void ScriptType(string text)
    {
        foreach (var r in text.EnumerateRunes()) _scriptTyped.Add(r.Value);
    }

    internal void Update(InputFrame frame, float referenceScale)
    {
        Withheld = false;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = frame.Keys[i] || _scriptHeld[i] || _scriptTaps[i];
            _scriptTaps[i] = false;
        }
        for (var i = 0; i < _mouse.Length; i++) _mouse[i] = frame.MouseButtons[i];
        for (var i = 0; i < _pad.Length; i++) _pad[i] = frame.GamepadButtons[i];
        for (var i = 0; i < _padAxes.Length; i++) _padAxes[i] = frame.GamepadAxes[i];
        GamepadConnected = frame.GamepadConnected;
        _prevMousePos = _mousePos;
        _mousePos = frame.MousePosition;
        _wheel = frame.MouseWheel;
        _typed.Clear();
        _typed.AddRange(frame.TypedCharacters);
        _typed.AddRange(_scriptTyped);
        _scriptTyped.Clear();

        foreach (var a in _axes.Values) a.Drag = 0f;
        UpdateWorldDrag(referenceScale);
        var look = GamepadLookSpeed;
        AxisOf(TouchX).Drag += DeadZone(_padAxes[(int)GamepadAxis.RightX]) * look;
        AxisOf(TouchY).Drag -= DeadZone(_padAxes[(int)GamepadAxis.RightY]) * look;
    }

    // A mouse drag that starts outside the widgets turns the camera, like a finger on the screen.
    private void UpdateWorldDrag(float referenceScale)
    {
        if (GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right))
            WorldDragActive = !PointerOverUi;
        if (!_mouse[0] && !_mouse[1]) WorldDragActive = false;
        if (!WorldDragActive || GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right)) return;
        var d = MouseDelta / (DragPixelsPerUnit * MathF.Max(0.01f, referenceScale));
        AxisOf(TouchX).Drag += d.X;
        AxisOf(TouchY).Drag -= d.Y;
    }

    private float KeyAxis(Key neg, Key pos, Key neg2, Key pos2) =>
        (_keys[(int)pos] || _keys[(int)pos2] ? 1f : 0f) - (_keys[(int)neg] || _keys[(int)neg2] ? 1f : 0f);

    private float DeadZone(float v) => MathF.Abs(v) < GamepadDeadZone ? 0f : v;

    private VirtualAxis AxisOf(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new VirtualAxis();
        return a;
    }

    private sealed class VirtualAxis
    {
        public float Touch, Script, Drag;
        public float Sum => Touch + Script;
    }
}

/// <summary>Static access for game code.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static float GetGamepadAxis(GamepadAxis a) => S.GetGamepadAxis(a);
}
