using System.Numerics;
using Engine.Tests.Support;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>A real window and engine for a windowed scenario (runs only in the child process).</summary>
internal sealed class WindowedEngine : IDisposable
{
    public WindowedEngine(int width = 1280, int height = 720)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-windowed", Guid.NewGuid().ToString("N"));
        Backend = RaylibBackend.Open("Engine test", width, height, new WindowSettings(Audio: false, TargetFps: 0));
        Runtime = new Runtime(Backend, new RuntimeOptions { DataDirectory = DataDir, DeviceId = "test", LogToStandardOutput = true });
        Rendering = Runtime.InstallRendering();
    }

    public string DataDir { get; }
    public RaylibBackend Backend { get; }
    public Runtime Runtime { get; }
    public RenderSystem Rendering { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame();
    }

    /// <summary>
    /// Bytes this thread allocated while running <paramref name="n"/> frames. Both counter readings are kept in
    /// locals: optimised code may allocate a box for a report's argument before the second reading, which would count it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public long BytesAllocatedByFrames(int n)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(n);
        var after = GC.GetAllocatedBytesForCurrentThread();
        return after - before;
    }

    /// <summary>Draws one more frame and saves it as a PNG.</summary>
    public string Shot(string path)
    {
        var saved = false;
        void Save(Runtime rt) => saved = rt.Backend.SaveScreenshot(path);
        Runtime.FrameDrawn += Save;
        Runtime.RunFrame();
        Runtime.FrameDrawn -= Save;
        if (!saved) throw new InvalidOperationException($"Screenshot {path} was not written.");
        return path;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}

/// <summary>Reads pixels of a saved PNG (CPU only, no window needed).</summary>
internal sealed class Picture : IDisposable
{
    private Image _image;

    public Picture(string path)
    {
        _image = Raylib.LoadImage(path);
        if (_image.Width == 0) throw new IOException($"Cannot read {path}");
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public Color4 At(int x, int y)
    {
        var c = Raylib.GetImageColor(_image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color4.FromBytes(c.R, c.G, c.B, c.A);
    }

    public Color4 At(Vector3 screen) => At((int)screen.X, (int)screen.Y);

    /// <summary>Mean colour of a square around a point.</summary>
    public Color4 Mean(int cx, int cy, int half)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
        for (var x = cx - half; x <= cx + half; x++)
        {
            var c = At(x, y);
            r += c.R; g += c.G; b += c.B; n++;
        }
        return new Color4(r / n, g / n, b / n);
    }

    public Color4 Mean(Vector3 screen, int half) => Mean((int)screen.X, (int)screen.Y, half);

    /// <summary>Sum over a region of the absolute colour difference from another picture of the same size.</summary>
    public float Difference(Picture other, int x0, int y0, int w, int h)
    {
        float sum = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
        {
            var a = At(x, y);
            var b = other.At(x, y);
            sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        }
        return sum;
    }

    /// <summary>Mean squared brightness change between horizontal neighbours (x1000): high for crisp edges, low for blurred or scaled-up pictures.</summary>
    public float Detail(int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            var prev = Luma(At(x0, y));
            for (var x = x0 + 1; x < x0 + w; x++)
            {
                var l = Luma(At(x, y));
                sum += (l - prev) * (l - prev);
                prev = l;
            }
        }
        return (float)(sum * 1000.0 / (w * h));
    }

    public static float Luma(Color4 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public void Dispose() => Raylib.UnloadImage(_image);
}
