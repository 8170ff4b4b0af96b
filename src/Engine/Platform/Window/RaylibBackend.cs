using System.Numerics;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Engine;

/// <summary>A native window with keyboard, mouse and the first gamepad, drawn through raylib.</summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (Key ours, RKey theirs)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyOfRaylib = KeyMap.ToDictionary(m => (int)m.theirs, m => m.ours);
    private static readonly (GamepadButton ours, Raylib_cs.GamepadButton theirs)[] PadMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    private readonly RaylibCanvas _canvas = new();
    private bool _audio;
    private bool _disposed;
    private int _width;
    private int _height;
    private MouseButtonCounter? _buttons;
    private string _buttonsMissing = "";

    private RaylibBackend() { }

    /// <summary>Whether the window was opened with multisampling (the 3D view then draws off-screen so its own anti-aliasing setting rules).</summary>
    internal bool Msaa { get; private set; }

    /// <summary>
    /// Whether multisampling was asked for but not used because OpenGL is drawn by the CPU here, where four
    /// samples a pixel cost more than the rest of the frame and a bigger window buffer; the UI smooths its own
    /// edges and the 3D view has its anti-aliasing setting.
    /// </summary>
    internal bool MsaaDeclined { get; private set; }

    /// <summary>Raised at the start of a frame when the window's size has changed (new width, height).</summary>
    public event Action<int, int>? Resized;

    /// <summary>Whether a native window can be opened here; raylib crashes the process without a display.</summary>
    public static bool DisplayAvailable(out string reason) =>
        DisplayAvailable(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            out reason);

    /// <summary>
    /// The same for given DISPLAY and WAYLAND_DISPLAY values. On Linux the window is an X11 one (through XWayland
    /// on a Wayland desktop), so an X server must answer; a Wayland socket alone is not enough.
    /// </summary>
    internal static bool DisplayAvailable(string? display, string? wayland, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        const string Hint = "Run under a desktop session or xvfb-run, or pass --headless.";
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(wayland)
                ? $"No display found (DISPLAY is not set). {Hint}"
                : $"No X display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland). {Hint}";
            return false;
        }
        if (X11Display.TryOpen(display, out var why)) return true;
        reason = $"The game {why}. {Hint}";
        return false;
    }

    public static RaylibBackend Open(string title, int width, int height, WindowSettings settings)
    {
        if (!DisplayAvailable(out var reason)) throw new PlatformNotSupportedException(reason);
        var flags = ConfigFlags.ResizableWindow;
        var declineMsaa = settings.Msaa && SoftwareRasterizer.Likely();
        if (settings.Msaa && !declineMsaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        X11Display.Release();
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(RKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
        var backend = new RaylibBackend
        {
            Msaa = settings.Msaa && !declineMsaa,
            MsaaDeclined = declineMsaa,
            _width = Raylib.GetScreenWidth(),
            _height = Raylib.GetScreenHeight(),
        };
        backend._buttons = MouseButtonCounter.TryAttach(out backend._buttonsMissing);
        if (settings.Audio)
        {
            Raylib.InitAudioDevice();
            backend._audio = Raylib.IsAudioDeviceReady();
        }
        return backend;
    }

    bool IPlatformBackend.WindowMultisampled => Msaa;

    ICanvasDevice IPlatformBackend.Canvas => _canvas;

    ISceneDevice IPlatformBackend.CreateSceneDevice(GameLog log)
    {
        if (MsaaDeclined) log.Write("Renderer: OpenGL is drawn by the CPU here; the window is not multisampled.");
        if (_buttons == null) log.Write($"Input: mouse buttons are read once a frame ({_buttonsMissing}); a very short click may be missed.");
        return new RaylibSceneDevice(log);
    }

    IAudioOutput? IPlatformBackend.OpenAudioOutput(int fallbackRate) => RaylibAudioOutput.TryOpen(fallbackRate);

    public bool HasWindow => true;
    public bool HasAudio => _audio;
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool HasFocus => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    public float NextFrameDelta() => Raylib.GetFrameTime();

    public void PollInput(InputFrame into)
    {
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != _width || Raylib.GetScreenHeight() != _height)
        {
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            Resized?.Invoke(_width, _height);
        }
        into.Clear();
        foreach (var (ours, theirs) in KeyMap) into.Keys[(int)ours] = Raylib.IsKeyDown(theirs);
        // Key state is sampled once a frame: a tap pressed and released in between shows only in this queue.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyOfRaylib.TryGetValue(k, out var pressed)) into.PressedKeys.Add(pressed);
        into.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        into.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        into.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // Sampled buttons miss a click pressed and released in between: the counted presses carry it.
        _buttons?.TakeInto(into.MousePresses);
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseWheel = Raylib.GetMouseWheelMove();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) into.TypedCharacters.Add(ch);
        if (Raylib.IsGamepadAvailable(0))
        {
            into.GamepadConnected = true;
            foreach (var (ours, theirs) in PadMap) into.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, theirs);
            for (var a = 0; a < (int)GamepadAxis.Count; a++)
                into.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
            // Triggers rest at -1 in raylib; report them 0..1.
            into.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (into.GamepadAxes[(int)GamepadAxis.LeftTrigger] + 1f) * 0.5f;
            into.GamepadAxes[(int)GamepadAxis.RightTrigger] = (into.GamepadAxes[(int)GamepadAxis.RightTrigger] + 1f) * 0.5f;
        }
    }

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
    }

    public void EndDraw() => Raylib.EndDrawing();

    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // TakeScreenshot drops the directory part; read the back buffer and export it ourselves.
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    private static (Key, RKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, RKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RKey.F1 + (k - Key.F1)));
        list.AddRange([
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Escape, RKey.Escape),
            (Key.Backspace, RKey.Backspace), (Key.Tab, RKey.Tab), (Key.Delete, RKey.Delete),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.Left, RKey.Left), (Key.Right, RKey.Right), (Key.Up, RKey.Up), (Key.Down, RKey.Down),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
        ]);
        return list.ToArray();
    }
}

/// <summary>
/// How the window opens. Multisampling is off by default: the 3D view's anti-aliasing is a graphics
/// setting, and a multisampled window is slower to open. Where OpenGL is a software rasteriser the
/// window never multisamples (see <see cref="SoftwareRasterizer"/>).
/// </summary>
public sealed record WindowSettings(bool Msaa = false, bool VSync = false, int TargetFps = 144, bool Audio = true);
