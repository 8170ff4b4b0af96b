namespace Engine;

/// <summary>
/// The machine side of the loop: a window with its devices, or nothing at all (headless).
/// The runtime asks it for input and time, and hands it the frame to draw.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    bool HasWindow { get; }
    bool HasAudio { get; }
    /// <summary>Screen size in pixels (headless: the nominal size).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CloseRequested { get; }
    /// <summary>False while the window is out of focus or minimised; hosts without a window always have it.</summary>
    bool HasFocus => true;

    /// <summary>Seconds since the previous frame; headless hosts return a fixed step.</summary>
    float NextFrameDelta();
    void PollInput(InputFrame into);
    void BeginDraw();
    void EndDraw();
    /// <summary>Writes the last drawn frame as a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Whether the window itself is multisampled: the 3D view then draws off-screen so that its own anti-aliasing setting rules.</summary>
    internal bool WindowMultisampled => false;

    /// <summary>The window's 2D drawing for the UI; null without a window.</summary>
    internal ICanvasDevice? Canvas => null;

    /// <summary>A GPU device for a renderer, which owns and disposes it; null without a window.</summary>
    internal ISceneDevice? CreateSceneDevice(GameLog log) => null;

    /// <summary>Opens the sound output the mix is fed to, at the device's own rate when it can be read; null without sound.</summary>
    internal IAudioOutput? OpenAudioOutput(int fallbackRate) => null;
}

/// <summary>Something drawn each frame, in ascending order: 3D cameras, the UI canvas, overlays.</summary>
public interface IRenderStage
{
    int Order { get; }
    void Render(Runtime runtime);
}

public static class RenderOrder
{
    public const int World = 0;
    public const int Canvas = 100;
    public const int Overlay = 200;
}

/// <summary>Runs early in each frame after input is read (UI event handling, touch controls).</summary>
public interface IInputStage
{
    void ProcessInput(Runtime runtime);
}

/// <summary>Steps the physics world inside the fixed step.</summary>
public interface IPhysicsStage
{
    void FixedStep(Runtime runtime, float dt);
}

/// <summary>Advances per frame after components' updates (tweens, animation).</summary>
public interface IFrameStage
{
    void Advance(Runtime runtime, float dt);
}
