/*
 * Runs the 3D view's frame, renders still pictures and times trial frames, with one GpuContext
 * shared by them all. A frame goes through BeginWorld, DrawView and EndWorld, either straight to
 * the window or into a SceneTarget that EndWorld stretches over it. RenderPicture and DrawTrial
 * set up and leave their own targets. Dispose releases the pictures, the targets and finally the
 * context.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>The 3D view and its still pictures drawn through raylib and rlgl with the engine's own shaders.</summary>
internal sealed class RaylibSceneDevice : ISceneDevice
{
    /// <summary>
    /// Textures made by RenderPicture. The Texture it returns carries just the id, so a picture
    /// stays usable until Dispose unloads it here.
    /// </summary>
    private readonly List<RL.Texture2D> _pictures = new();
    private SceneTarget? _target;
    private readonly Dictionary<(int, int), SceneTarget> _trialTargets = new();
    private bool _disposed;

    public RaylibSceneDevice(GameLog log) => Context = GpuContext.Create(log);

    /// <summary>The shaders and uploaded meshes.</summary>
    public GpuContext Context { get; }

    public void BeginWorld(bool offscreen, int width, int height)
    {
        // The same flag must reach EndWorld: it decides there whether the target is closed and
        // presented or the screen state restored.
        if (offscreen)
        {
            _target ??= new SceneTarget();
            _target.BeginScene(width, height);
        }
        else RL.Rlgl.DrawRenderBatchActive();
    }

    public void DrawView(CameraPlan plan, in FrameEnvironment env, int targetHeight, List<(Matrix4x4 World, float Alpha)> shadows,
        Texture? reflection, int flushWork) =>
        new ViewDrawer(Context, reflection, flushWork).Draw(plan, env, targetHeight, shadows);

    public void EndWorld(bool offscreen, int screenWidth, int screenHeight, bool edgeSmoothing)
    {
        // Without edge smoothing a null context is passed, and the target is stretched with
        // raylib's default shader.
        if (offscreen && _target != null) _target.EndSceneAndPresent(screenWidth, screenHeight, edgeSmoothing ? Context : null);
        else ViewDrawer.RestoreScreenState();
    }

    public Texture RenderPicture(in PictureShot shot, List<DrawItem> opaque, List<DrawItem> transparent, string name)
    {
        // Draws larger than asked and shrinks later: a 256 x 128 shot at supersample 2 is rendered
        // at 512 x 256.
        int w = shot.Width * shot.Supersample, h = shot.Height * shot.Supersample;
        var rt = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.BeginTextureMode(rt);
        var bg = shot.Background.ToRaylib();
        RL.Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
        RL.Rlgl.ClearScreenBuffers();
        // With nothing to draw, the picture is just the background colour.
        if (opaque.Count + transparent.Count > 0)
        {
            RL.Rlgl.Viewport(0, 0, w, h);
            RL.Rlgl.EnableDepthTest();
            Context.BeginView(shot.Environment, shot.ViewPosition, Vector2.Zero, shot.ViewProjection);
            // Zero when the shot has no reflection or it is not a cube map.
            var reflection = shot.Reflection is { IsCubeMap: true } cube ? cube.NativeId : 0;
            foreach (var it in opaque) Context.DrawSurface(it.Mesh, it.Material, it.World, true, reflection);
            // Transparent surfaces are still hidden by opaque ones but write no depth, so they
            // don't cut each other out. They are blended in list order.
            RL.Rlgl.DisableDepthMask();
            foreach (var it in transparent) Context.DrawSurface(it.Mesh, it.Material, it.World, true, reflection);
            Context.EndView();
            // Must be back on before later drawing, since a depth clear also obeys the mask.
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.DisableDepthTest();
        }
        RL.Raylib.EndTextureMode();

        // Read back, flip upright and filter down: a smooth picture that needs no render target kept alive.
        var image = RL.Raylib.LoadImageFromTexture(rt.Texture);
        // The pixels are now in CPU memory, so the target can go before the image is processed.
        RL.Raylib.UnloadRenderTexture(rt);
        // GL stores rows bottom up, so the image read back is upside down.
        RL.Raylib.ImageFlipVertical(ref image);
        RL.Raylib.ImageResize(ref image, shot.Width, shot.Height);
        var tex = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        _pictures.Add(tex);
        return new Texture(shot.Width, shot.Height, tex.Id, name);
    }

    public uint UploadCubeMap(CubeMapFaces faces) => CubeMapGpu.Upload(faces);

    public void UnloadCubeMap(uint nativeId) => CubeMapGpu.Unload(nativeId);

    public CubeMapFaces CaptureCubeMap(int size, in FrameEnvironment env, Func<CubeFace, CameraPlan> planFace) =>
        CubeMapGpu.Capture(Context, size, env, planFace);

    public void DrawTrial(in TrialShot shot, CameraPlan plan, in FrameEnvironment env, List<(Matrix4x4 World, float Alpha)> shadows,
        Texture? reflection)
    {
        var scene = TrialTarget(shot.Width, shot.Height);
        // A screen width of 0 skips presenting. For 1920 x 1080 the key is (1920, -1080), so the
        // scene is never sampled while being drawn into itself; BeginScene still gets the positive
        // height.
        var screen = shot.ScreenWidth > 0 ? TrialTarget(shot.ScreenWidth, -shot.ScreenHeight) : null;
        scene.BeginScene(shot.Width, shot.Height);
        new ViewDrawer(Context, reflection, shot.FlushWork).Draw(plan, env, shot.Height, shadows);
        // Both branches leave texture mode, one through the presenting step and one directly.
        if (screen != null) scene.EndSceneAndPresentInto(screen, shot.ScreenWidth, shot.ScreenHeight, shot.EdgeSmoothing ? Context : null);
        else RL.Raylib.EndTextureMode();
        GlFlush.Finish();
    }

    // One per size: levels differ in size, and making a target is part of no trial's cost. The window's
    // stand-in is keyed by a negative height, apart from a scene target of the same size.
    private SceneTarget TrialTarget(int width, int height)
    {
        // Only creates the wrapper; its GPU texture is made by the first BeginScene and kept for
        // later trials of that size.
        if (!_trialTargets.TryGetValue((width, height), out var t)) _trialTargets[(width, height)] = t = new SceneTarget();
        return t;
    }

    public void Dispose()
    {
        // Makes a second call harmless, as the textures and context must be released once.
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _pictures) RL.Raylib.UnloadTexture(t);
        _pictures.Clear();
        _target?.Dispose();
        foreach (var t in _trialTargets.Values) t.Dispose();
        _trialTargets.Clear();
        Context.Dispose();
    }
}
