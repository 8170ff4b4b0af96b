/*
 * Stands in for a real platform in the frame loop: callers fill Injected, PollInput hands its
 * contents to the frame's input, and members not declared here, such as HasFocus and Canvas, keep
 * the interface's defaults (true and null).
 */
namespace Engine;

/// <summary>No window, no audio, no GPU: a fixed frame time and only scripted input.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(float frameDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        FrameDelta = frameDelta;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float FrameDelta { get; }
    public bool HasWindow => false;
    public bool HasAudio => false;
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public bool CloseRequested => false;

    /// <summary>Tests may place the pointer and press mouse buttons here.</summary>
    public InputFrame Injected { get; } = new();

    /// <summary>
    /// Ignores real time, so 60 calls at the default step add up to about one second however fast
    /// the loop runs.
    /// </summary>
    public float NextFrameDelta() => FrameDelta;

    public void PollInput(InputFrame into)
    {
        Array.Copy(Injected.Keys, into.Keys, into.Keys.Length);
        Array.Copy(Injected.MouseButtons, into.MouseButtons, into.MouseButtons.Length);
        Array.Copy(Injected.MousePresses, into.MousePresses, into.MousePresses.Length);
        // Presses are delivered once: without this clear, one injected click would come back at
        // every later poll, whereas Keys and MouseButtons stay held until changed in Injected.
        Array.Clear(Injected.MousePresses);
        Array.Copy(Injected.GamepadAxes, into.GamepadAxes, into.GamepadAxes.Length);
        Array.Copy(Injected.GamepadButtons, into.GamepadButtons, into.GamepadButtons.Length);
        into.MousePosition = Injected.MousePosition;
        into.GamepadConnected = Injected.GamepadConnected;
        into.TouchPoints = Injected.TouchPoints;
        // Emptied first because AddRange appends; the source is cleared only after the copy, so
        // each character reaches one poll.
        into.TypedCharacters.Clear();
        into.TypedCharacters.AddRange(Injected.TypedCharacters);
        Injected.TypedCharacters.Clear();
        into.PressedKeys.Clear();
        into.PressedKeys.AddRange(Injected.PressedKeys);
        Injected.PressedKeys.Clear();
    }

    public void BeginDraw() { }
    public void EndDraw() { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
