/*
 * Runs the engine on a backend that draws nothing and writes down what its devices are asked, then
 * compares that list with what a frame should ask for. RecordingBackend hands one string list to
 * its canvas and scene devices, so their calls land in a single sequence whose order can be
 * checked. The test first looks at the second of two frames, then at a thumbnail, a reflection
 * cube map and a timed view, reading those later results from the end of the list. A new recorded
 * call therefore shifts what these checks see.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Hosting;

/// <summary>
/// The renderer, its thumbnails and the UI draw only through the backend's devices: a backend written from
/// the interfaces alone (here one that records what it is asked) sees the whole frame.
/// </summary>
public class BackendDeviceTests
{
    private sealed class RecordingBackend : IPlatformBackend
    {
        /// <summary>
        /// Only frame timing and input are forwarded to the headless backend; drawing is recorded
        /// here instead.
        /// </summary>
        private readonly HeadlessBackend _inner = new();
        private readonly bool _multisampled;
        public readonly List<string> Calls = new();
        public readonly RecordingCanvas CanvasDevice;
        /// <summary>
        /// Null until the renderer asks for a scene device. A second request would replace it,
        /// which the test rules out by counting the "scene device" entries over two frames.
        /// </summary>
        public RecordingScene? Scene;

        public RecordingBackend(bool multisampled)
        {
            _multisampled = multisampled;
            CanvasDevice = new RecordingCanvas(Calls);
        }

        public bool HasWindow => true;
        public bool HasAudio => false;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool CloseRequested => false;
        public float NextFrameDelta() => _inner.NextFrameDelta();
        public void PollInput(InputFrame into) => _inner.PollInput(into);
        public void BeginDraw() => Calls.Add("begin draw");
        public void EndDraw() => Calls.Add("end draw");
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }

        bool IPlatformBackend.WindowMultisampled => _multisampled;
        ICanvasDevice IPlatformBackend.Canvas => CanvasDevice;
        ISceneDevice IPlatformBackend.CreateSceneDevice(GameLog log)
        {
            Calls.Add("scene device");
            return Scene = new RecordingScene(Calls);
        }
    }

    private sealed class RecordingScene(List<string> calls) : ISceneDevice
    {
        public bool Disposed;
        public void BeginWorld(bool offscreen, int width, int height) => calls.Add($"world {(offscreen ? "offscreen" : "on screen")} {width}x{height}");
        public void DrawView(CameraPlan plan, in FrameEnvironment env, int targetHeight, List<(Matrix4x4 World, float Alpha)> shadows,
            Texture? reflection, int flushWork) => calls.Add($"view {plan.Camera.Name} {plan.DrawCount} draws");
        public void EndWorld(bool offscreen, int screenWidth, int screenHeight, bool edgeSmoothing) => calls.Add("end world");
        public Texture RenderPicture(in PictureShot shot, List<DrawItem> opaque, List<DrawItem> transparent, string name)
        {
            // The count adds both lists, so it does not matter which one a part is sorted into: a
            // single box gives "of 1".
            calls.Add($"picture {shot.Width}x{shot.Height} of {opaque.Count + transparent.Count}");
            return new Texture(shot.Width, shot.Height, 7, name);
        }
        public uint UploadCubeMap(CubeMapFaces faces)
        {
            calls.Add($"cube map {faces.Size}");
            // A fixed id that the test expects again in "unload cube map 9", which shows that the
            // renderer gives back the id it was handed.
            return 9;
        }
        public void UnloadCubeMap(uint nativeId) => calls.Add($"unload cube map {nativeId}");
        public CubeMapFaces CaptureCubeMap(int size, in FrameEnvironment env, Func<CubeFace, CameraPlan> planFace)
        {
            // The caller's function plans each face, so it is called for all six: the renderer's
            // side of a capture runs even though the plans are dropped.
            for (var f = 0; f < 6; f++) planFace((CubeFace)f);
            calls.Add($"capture {size}");
            return new CubeMapFaces(size);
        }
        /// <summary>
        /// The "into" part is added only when ScreenWidth is above zero, so the text tells a
        /// stretched trial from one given no screen size.
        /// </summary>
        public void DrawTrial(in TrialShot shot, CameraPlan plan, in FrameEnvironment env, List<(Matrix4x4 World, float Alpha)> shadows,
            Texture? reflection) =>
            calls.Add($"trial {shot.Width}x{shot.Height}" + (shot.ScreenWidth > 0 ? $" into {shot.ScreenWidth}x{shot.ScreenHeight}" : ""));
        public void Dispose() => Disposed = true;
    }

    private sealed class RecordingCanvas(List<string> calls) : ICanvasDevice
    {
        /// <summary>
        /// Counted rather than added to Calls, so the length of a frame's list does not depend on
        /// how much the UI draws.
        /// </summary>
        public int Vertices;
        public void BeginCanvas() => calls.Add("canvas");
        public void EndCanvas() => calls.Add("end canvas");
        public (uint Texture, Vector2 Uv) SolidPixel() => (1, new Vector2(0.5f, 0.5f));
        public void BeginQuads(uint texture, int vertices) { }
        public void Vertex(Vector2 position, byte r, byte g, byte b, byte a, Vector2 uv) => Vertices++;
        public void EndQuads() { }
        public void SetClip(int x, int y, int width, int height) { }
        public void ClearClip() { }
        public FontAtlasData? LoadFont(byte[] ttf, int pixelSize, int[] codepoints) => null;
        public void UnloadTexture(uint texture) { }
    }

    [Theory]
    [InlineData(false, "world on screen 1280x720")]
    [InlineData(true, "world offscreen 1280x720")] // a multisampled window: the 3D view draws off-screen
    public void A_frame_reaches_the_window_only_through_the_backend_devices(bool multisampled, string world)
    {
        var backend = new RecordingBackend(multisampled);
        var rt = new Runtime(backend, new RuntimeOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N")), DeviceId = "test",
        });
        var rendering = rt.InstallRendering();
        rendering.Graphics.SetQualityLevel(2);
        // With this fixed, the backend's multisampled flag is the only input that differs between
        // the two cases, so it alone decides the expected world entry.
        rendering.Graphics.AntiAliasing = 0;
        rt.InstallUi();
        TestScene.Build();
        UiBuild.Panel(UiBuild.Canvas().Owner, "Panel", Color4.White);

        rt.RunFrame();
        rt.RunFrame();
        // The last entry is the second frame's "end draw", at Count - 1. Searching backwards from
        // Count - 2 skips it and finds the first frame's, and the entry after that opens the
        // second frame. Without the offset the slice would be empty. The first frame is left out
        // because it also holds set-up such as "scene device".
        var second = backend.Calls.Skip(backend.Calls.LastIndexOf("end draw", backend.Calls.Count - 2) + 1).ToList();
        Assert.Equal(8, second.Count);
        Assert.Equal(["begin draw", world], second[..2]);
        Assert.StartsWith("view Main Camera", second[2]);
        Assert.StartsWith("view Minimap Camera", second[3]);
        Assert.Equal(["end world", "canvas", "end canvas", "end draw"], second[4..]);
        Assert.Equal(1, backend.Calls.Count(c => c == "scene device"));
        Assert.True(backend.CanvasDevice.Vertices > 0, "the panel is drawn through the canvas device");

        var picture = rendering.RenderThumbnail(TestScene.Part("Subject", Mesh.Box(1f, 1f, 1f), Material.Lit(Color4.White), Vector3.Zero),
            new ThumbnailOptions(64, 40));
        Assert.Equal("picture 64x40 of 1", backend.Calls[^1]);
        Assert.True(picture.IsOnGpu);

        // A reflection map is drawn, uploaded and let go of through the device too.
        var probe = rt.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var cube = rendering.RenderCubeMap(probe, 8, "probe", supersample: 2);
        // Supersampling by 2 captures the faces at 8 x 2 = 16, while the map that is uploaded has
        // the requested size of 8.
        Assert.Equal(["capture 16", "cube map 8"], backend.Calls[^2..]);
        rendering.SetGlobalTexture(RenderSystem.ReflectionTexture, cube);
        // Putting null in the map's place is what makes the renderer release it, so the unload
        // must be the newest call and the texture must no longer count as being on the GPU.
        rendering.SetGlobalTexture(RenderSystem.ReflectionTexture, null);
        Assert.Equal("unload cube map 9", backend.Calls[^1]);
        Assert.False(cube.IsOnGpu);

        // Timing a view at a half-resolution level draws it off-screen and stretches it into a stand-in of the window.
        var half = GraphicsSettings.StandardLevels[0] with { ResolutionScale = 0.5f, AntiAliasing = 0 };
        Assert.NotNull(rendering.TimeView(probe, half, 1280, 720));
        // The level's scale of 0.5 gives 1280 x 0.5 = 640 and 720 x 0.5 = 360, while the screen
        // size stays whole.
        Assert.Equal("trial 640x360 into 1280x720", backend.Calls[^1]);

        rt.Dispose();
        Assert.True(backend.Scene!.Disposed, "the renderer lets its device go");
    }
}
