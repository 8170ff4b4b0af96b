using System.Numerics;

namespace Engine;

/// <summary>
/// The GPU as the 3D view and its thumbnails use it. A windowed backend makes one per renderer; the renderer
/// plans what each camera draws, the device owns every GPU resource and call.
/// </summary>
internal interface ISceneDevice : IDisposable
{
    /// <summary>Starts the 3D pass: into an off-screen target of this size, or straight onto the window.</summary>
    void BeginWorld(bool offscreen, int width, int height);

    /// <summary>Draws one camera's plan into the bound target, mirroring <paramref name="reflection"/> on reflective surfaces when given.</summary>
    void DrawView(CameraPlan plan, in FrameEnvironment env, int targetHeight, List<(Matrix4x4 World, float Alpha)> shadows,
        Texture? reflection, int flushWork);

    /// <summary>Ends the 3D pass: stretches the off-screen target over the window (through the edge smoothing filter if asked) and hands the window back to 2D drawing.</summary>
    void EndWorld(bool offscreen, int screenWidth, int screenHeight, bool edgeSmoothing);

    /// <summary>
    /// Draws a still picture: the opaque items in the given order, then the transparent ones in theirs, seen from
    /// <paramref name="shot"/>. The device keeps the picture until it is disposed.
    /// </summary>
    Texture RenderPicture(in PictureShot shot, List<DrawItem> opaque, List<DrawItem> transparent, string name);

    /// <summary>Uploads six faces as one cube map; returns its native id.</summary>
    uint UploadCubeMap(CubeMapFaces faces);

    void UnloadCubeMap(uint nativeId);

    /// <summary>
    /// Draws each of the six faces from the plan <paramref name="planFace"/> gives for it (culled) and reads them
    /// back; reflective things in the picture mirror the sky, not a map that is being replaced.
    /// </summary>
    CubeMapFaces CaptureCubeMap(int size, in FrameEnvironment env, Func<CubeFace, CameraPlan> planFace);

    /// <summary>
    /// Draws a plan into targets of the device's own (nothing reaches the window): the scene at the shot's size,
    /// then, when the shot has a window size, stretched into a stand-in of the window as the frame would be;
    /// returns once the GPU has finished, so that the caller can time it.
    /// </summary>
    void DrawTrial(in TrialShot shot, CameraPlan plan, in FrameEnvironment env, List<(Matrix4x4 World, float Alpha)> shadows, Texture? reflection);
}

/// <summary>A trial view for <see cref="ISceneDevice.DrawTrial"/>; <see cref="ScreenWidth"/> 0 draws the scene only.</summary>
internal readonly record struct TrialShot(int Width, int Height, int ScreenWidth, int ScreenHeight, bool EdgeSmoothing, int FlushWork);

/// <summary>A view for <see cref="ISceneDevice.RenderPicture"/>: drawn at <see cref="Supersample"/> times the size, then filtered down.</summary>
internal readonly record struct PictureShot(int Width, int Height, int Supersample, Color4 Background,
    Vector3 ViewPosition, Matrix4x4 ViewProjection, FrameEnvironment Environment, Texture? Reflection);
