using System.Numerics;

namespace Engine;

/// <summary>
/// Keys, pointer, gamepad, the named axes and the named actions. The keyboard, the mouse, a gamepad, on-screen
/// touch controls and input scripts all feed the same axes: "Horizontal" and "Vertical" (−1..1) and the drag
/// axes "Touch X" and "Touch Y" (drag amount this frame). What feeds each axis and action is the
/// <see cref="Bindings"/> table.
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
    /// <summary>Whether the right stick turns the camera (the drag axes); off while something else reads the stick.</summary>
    public bool GamepadLooks { get; set; } = true;

    /// <summary>The axes' and actions' keys, buttons and sticks; the engine's standard axes until a game sets its own.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value;
            // The drag axes' sticks are added every frame: looked up once here, not per frame.
            _dragSticks = value.Axes.Where(a => a.Value.Drag && a.Value.Sticks.Length > 0)
                .OrderBy(a => a.Key, StringComparer.Ordinal)
                .Select(a => (AxisOf(a.Key), a.Value.Sticks)).ToArray();
        }
    }

    private InputBindings _bindings = null!;
    private (VirtualAxis Axis, InputBindings.Stick[] Sticks)[] _dragSticks = [];

    public InputState() => Bindings = InputBindings.Standard();

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _swallowed = new bool[(int)Key.Count];
    private readonly bool[] _scriptHeld = new bool[(int)Key.Count];
    private readonly List<Key> _scriptTaps = new();
    // A second press of a key within one frame, kept for the next frame so that it counts too.
    private readonly List<(Key Key, bool Swallowed)> _laterPresses = new();
    private readonly List<(Key Key, bool Swallowed)> _laterPressesNext = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    // Presses of a button counted by the window system and not yet shown, one a frame with a release between.
    private readonly int[] _laterMousePresses = new int[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<int> _typed = new();
    private readonly List<int> _scriptTyped = new();
    private Vector2 _mousePos, _prevMousePos;
    private Vector2 _deviceMousePos;
    private Vector2? _scriptPointer;
    private Vector2 _deviceMouseAtScript;
    private bool _scriptPointerPress;
    private float _scriptWheel;
    private bool _keyboardCaptured;

    public Vector2 MousePosition => _mousePos;
    public Vector2 MouseDelta => _mousePos - _prevMousePos;
    private float _wheel;
    public float MouseWheel => Withheld ? 0f : _wheel;
    public bool GamepadConnected { get; private set; }
    /// <summary>Characters typed this frame; none while a text field takes the keyboard.</summary>
    public IReadOnlyList<int> TypedCharacters => _keyboardCaptured || Withheld ? Array.Empty<int>() : _typed;

    /// <summary>True in a frame in which a focused text field took the keyboard: keys and typed text are its own.</summary>
    public bool KeyboardCaptured => _keyboardCaptured;
    /// <summary>Fingers on the touch screen this frame, and whether any finger has touched it since the start.</summary>
    public int TouchPoints { get; private set; }
    public bool TouchSeen { get; private set; }

    /// <summary>
    /// Set by the UI for the rest of a frame in which a modal canvas is on screen: keys, buttons, the wheel,
    /// typed text and every axis then read as idle, so nothing under that canvas acts on the input.
    /// </summary>
    public bool Withheld { get; internal set; }

    /// <summary>Set by the UI when the pointer is over a widget, so world drags ignore it.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>True while a screen drag belongs to the world (started outside any widget).</summary>
    public bool WorldDragActive { get; private set; }

    // Keys a focused text field took stay hidden until they are released, so a held W does not walk on
    // when the field is left.
    public bool GetKey(Key k) => !Withheld && _keys[(int)k] && !_swallowed[(int)k];
    /// <summary>True in the frame a key went down; every press the window system reports counts, taps included.</summary>
    public bool GetKeyDown(Key k) => !Withheld && _pressed[(int)k] && !_swallowed[(int)k];
    public bool GetKeyUp(Key k) => !Withheld && !_keys[(int)k] && _prevKeys[(int)k] && !_swallowed[(int)k];

    // What the focused text field reads: the keyboard before it is hidden from everyone else.
    internal bool RawKey(Key k) => _keys[(int)k];
    internal bool RawKeyDown(Key k) => _pressed[(int)k];
    internal IReadOnlyList<int> RawTypedCharacters => _typed;

    // What a modal canvas's own controls read: the input that is withheld from everything under it.
    internal bool KeyDownPastModal(Key k) => _pressed[(int)k] && !_swallowed[(int)k];
    internal bool ButtonDownPastModal(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    internal bool ActionDownPastModal(string name)
    {
        if (!_bindings.TryGetAction(name, out var b)) return false;
        foreach (var k in b.Keys) if (KeyDownPastModal(k)) return true;
        foreach (var p in b.Pad) if (ButtonDownPastModal(p)) return true;
        return false;
    }

    /// <summary>Hides this frame's keyboard from shortcuts, actions and axes: a text field has focus.</summary>
    internal void CaptureKeyboard()
    {
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] || _pressed[i]) _swallowed[i] = true;
        for (var i = 0; i < _laterPresses.Count; i++) _laterPresses[i] = (_laterPresses[i].Key, true);
        _keyboardCaptured = true;
    }

    public bool GetMouseButton(MouseButton b) => !Withheld && _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => !Withheld && _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !Withheld && !_mouse[(int)b] && _prevMouse[(int)b];
    public bool GetButton(GamepadButton b) => !Withheld && _pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => !Withheld && _pad[(int)b] && !_prevPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => Withheld ? 0f : _padAxes[(int)a];

    /// <summary>Value of a named axis from every source, clamped to −1..1 for sticks; a drag axis is not clamped.</summary>
    public float GetAxis(string name)
    {
        if (Withheld) return 0f;
        var a = AxisOf(name);
        if (!_bindings.TryGetAxis(name, out var b)) return Math.Clamp(a.Sum, -1f, 1f);
        if (b.Drag) return b.Negative.Length + b.Positive.Length == 0 ? a.Sum + a.Drag : a.Sum + a.Drag + KeyAxis(b);
        var value = KeyAxis(b);
        foreach (var stick in b.Sticks) value += StickValue(stick);
        return Math.Clamp(value + a.Sum, -1f, 1f);
    }

    /// <summary>True while any input of a named action is held; false for an action the bindings do not have.</summary>
    public bool GetAction(string name)
    {
        if (Withheld || !_bindings.TryGetAction(name, out var b)) return false;
        foreach (var k in b.Keys) if (GetKey(k)) return true;
        foreach (var m in b.Mouse) if (GetMouseButton(m)) return true;
        foreach (var p in b.Pad) if (GetButton(p)) return true;
        return false;
    }

    /// <summary>True in the frame any input of a named action went down (key taps included).</summary>
    public bool GetActionDown(string name)
    {
        if (Withheld || !_bindings.TryGetAction(name, out var b)) return false;
        foreach (var k in b.Keys) if (GetKeyDown(k)) return true;
        foreach (var m in b.Mouse) if (GetMouseButtonDown(m)) return true;
        foreach (var p in b.Pad) if (GetButtonDown(p)) return true;
        return false;
    }

    /// <summary>Written by on-screen controls every frame they are held; cleared when released.</summary>
    public void SetVirtualAxis(string name, float value) => AxisOf(name).Touch = value;

    /// <summary>An input script holding an axis until it changes it again.</summary>
    public void SetScriptAxis(string name, float value) => AxisOf(name).Script = value;

    /// <summary>Adds drag for this frame only (drag areas, the gamepad's right stick).</summary>
    public void AddDrag(string name, float amount) => AxisOf(name).Drag += amount;

    public void ScriptPress(Key k) => _scriptHeld[(int)k] = true;
    public void ScriptRelease(Key k) => _scriptHeld[(int)k] = false;
    /// <summary>A press and release within the next frame, as a quick finger gives.</summary>
    public void ScriptTap(Key k) => _scriptTaps.Add(k);

    /// <summary>Each character as a real keyboard gives it: a tap of its key (when it has one) and typed text.</summary>
    public void ScriptType(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            _scriptTyped.Add(r.Value);
            if (KeyNames.OfCharacter(r) is { } k) _scriptTaps.Add(k);
        }
    }

    /// <summary>
    /// Puts the pointer at a screen point and presses the left button there for the next frame; it is released
    /// in the frame after. The pointer stays there until the device's own pointer moves.
    /// </summary>
    public void ScriptClick(Vector2 screen)
    {
        _scriptPointer = screen;
        _deviceMouseAtScript = _deviceMousePos;
        _scriptPointerPress = true;
    }

    /// <summary>Puts the pointer at a screen point without pressing; it stays there until the device's own pointer moves.</summary>
    public void ScriptPoint(Vector2 screen)
    {
        _scriptPointer = screen;
        _deviceMouseAtScript = _deviceMousePos;
    }

    /// <summary>Puts the pointer at a screen point and turns the wheel there in the next frame (positive: up, as a wheel reads).</summary>
    public void ScriptScroll(Vector2 screen, float steps)
    {
        ScriptPoint(screen);
        _scriptWheel += steps;
    }

    internal void Update(InputFrame frame, float referenceScale)
    {
        Withheld = false;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        UpdateKeys(frame);
        UpdateMouseButtons(frame);
        for (var i = 0; i < _pad.Length; i++) _pad[i] = frame.GamepadButtons[i];
        for (var i = 0; i < _padAxes.Length; i++) _padAxes[i] = frame.GamepadAxes[i];
        GamepadConnected = frame.GamepadConnected;
        TouchPoints = frame.TouchPoints;
        TouchSeen |= TouchPoints > 0;
        _prevMousePos = _mousePos;
        UpdatePointer(frame);
        _wheel = frame.MouseWheel + _scriptWheel;
        _scriptWheel = 0f;
        _typed.Clear();
        _typed.AddRange(frame.TypedCharacters);
        _typed.AddRange(_scriptTyped);
        _scriptTyped.Clear();
        _keyboardCaptured = false;

        foreach (var a in _axes.Values) a.Drag = 0f;
        UpdateWorldDrag(referenceScale);
        var look = GamepadLooks ? GamepadLookSpeed : 0f;
        foreach (var (axis, sticks) in _dragSticks)
            foreach (var stick in sticks)
                axis.Drag += StickValue(stick) * look;
    }

    private void UpdateKeys(InputFrame frame)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            // A key the field took is given back once the game has seen it up for a whole frame.
            if (!_prevKeys[i]) _swallowed[i] = false;
            _pressed[i] = false;
        }
        _laterPressesNext.Clear();
        foreach (var (k, swallowed) in _laterPresses) Press(k, swallowed);
        foreach (var k in frame.PressedKeys) Press(k, false);
        foreach (var k in _scriptTaps) Press(k, false);
        _scriptTaps.Clear();
        _laterPresses.Clear();
        _laterPresses.AddRange(_laterPressesNext);
        for (var i = 0; i < _keys.Length; i++)
        {
            var held = frame.Keys[i] || _scriptHeld[i];
            if (held && !_prevKeys[i]) _pressed[i] = true;
            // A press already released again still reads as down for this one frame.
            _keys[i] = held || _pressed[i];
        }
    }

    // The buttons are sampled once a frame, so a click whose press and release both fall between two frames
    // shows only in the press counts: it reads as down for one frame and up in the next, as a short click does.
    private void UpdateMouseButtons(InputFrame frame)
    {
        for (var i = 0; i < _mouse.Length; i++)
        {
            var held = frame.MouseButtons[i];
            var presses = frame.MousePresses[i] + _laterMousePresses[i];
            bool down;
            if (!_prevMouse[i])
            {
                down = held || presses > 0;
                if (down && presses > 0) presses--;
            }
            // Down last frame and pressed since: it was let go in between, and that release shows first.
            else down = held && presses == 0;
            _laterMousePresses[i] = presses;
            _mouse[i] = down;
        }
    }

    private void Press(Key k, bool swallowed)
    {
        if (k is Key.None or >= Key.Count) return;
        var i = (int)k;
        if (_pressed[i])
        {
            _laterPressesNext.Add((k, swallowed));
            return;
        }
        _pressed[i] = true;
        // A fresh press is the game's unless a focused field takes it this frame.
        _swallowed[i] = swallowed;
    }

    private void UpdatePointer(InputFrame frame)
    {
        var device = frame.MousePosition;
        _deviceMousePos = device;
        // A real pointer that moves takes over from the script's.
        if (_scriptPointer != null && device != _deviceMouseAtScript) _scriptPointer = null;
        _mousePos = _scriptPointer ?? device;
        if (_scriptPointerPress) _mouse[0] = true;
        _scriptPointerPress = false;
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

    private float KeyAxis(InputBindings.AxisBinding b) => (AnyHeld(b.Positive) ? 1f : 0f) - (AnyHeld(b.Negative) ? 1f : 0f);

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (GetKey(k)) return true;
        return false;
    }

    private float StickValue(InputBindings.Stick stick)
    {
        var v = DeadZone(_padAxes[(int)stick.Axis]);
        return stick.Invert ? -v : v;
    }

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
    public static bool GetAction(string name) => S.GetAction(name);
    public static bool GetActionDown(string name) => S.GetActionDown(name);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static float GetGamepadAxis(GamepadAxis a) => S.GetGamepadAxis(a);
}
