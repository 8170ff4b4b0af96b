namespace Engine;

/// <summary>
/// A picture on the GPU (loaded file or render target) or only its size when there is no window.
/// Widgets and materials hold these; the backend's drawing code reads the native handle.
/// </summary>
public sealed class Texture
{
    internal Texture(int width, int height, uint nativeId, string? source, bool flipped = false, bool cubeMap = false)
    {
        IsCubeMap = cubeMap;
        Width = width;
        Height = height;
        NativeId = nativeId;
        Source = source;
        FlippedVertically = flipped;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where it came from (a file path or a description), for logs.</summary>
    public string? Source { get; }
    /// <summary>Render targets are stored upside down.</summary>
    public bool FlippedVertically { get; }
    /// <summary>The backend's name for the picture on the GPU; 0 when it has none.</summary>
    internal uint NativeId { get; private set; }

    /// <summary>Lets go of the GPU copy (the owner unloaded it): drawing then treats it as missing.</summary>
    internal void Release() => NativeId = 0;
    public bool IsOnGpu => NativeId > 0;
    /// <summary>Six square faces looked up by direction (a reflection map) rather than a flat picture.</summary>
    public bool IsCubeMap { get; }

    /// <summary>A texture known only by size (headless runs, tests).</summary>
    public static Texture Placeholder(int width, int height, string? source = null) => new(width, height, 0, source);

    /// <summary>A cube map known only by its face size (headless runs, tests).</summary>
    public static Texture PlaceholderCube(int size, string? source = null) => new(size, size, 0, source, cubeMap: true);

    public override string ToString() => $"Texture {Width}x{Height} {Source}";
}
