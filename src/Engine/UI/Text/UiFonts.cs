
namespace Engine;

/// <summary>
/// The UI's fonts: a regular and a bold face shipped with the engine, and fallback faces for what they cannot
/// draw (CJK scripts, then symbols and emoji). Metrics come from the font files (or an approximation when they
/// are missing) so layout works headless; glyph atlases are made only when a window exists, lazily, one per size
/// step that is actually drawn. A fallback's atlas holds just the characters that text has asked it for.
/// </summary>
public sealed class UiFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Fallback faces, in the order they are tried.</summary>
    public static readonly string[] FallbackFiles = ["WenQuanYiMicroHei-CJK.ttf", "Symbola-Emoji.ttf"];

    private readonly FontFace?[] _fallbacks = new FontFace?[FallbackFiles.Length];
    private readonly bool[] _fallbackTried = new bool[FallbackFiles.Length];
    private readonly HashSet<int>[] _wanted = FallbackFiles.Select(_ => new HashSet<int>()).ToArray();
    private readonly Dictionary<(int face, int size), (FontAtlas? atlas, int wantedCount, long frame)> _fallbackAtlases = new();

    /// <summary>Printable ASCII, Latin-1 (Portuguese accents) and typographic punctuation.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>An atlas not drawn with for this many drawing passes and this long is unloaded (a logo that zoomed in once).</summary>
    public int AtlasUnloadPasses { get; set; } = 600;
    public TimeSpan AtlasUnloadTime { get; set; } = TimeSpan.FromSeconds(10);

    private readonly string _directory;
    private readonly Func<bool> _hasWindow;
    private readonly Dictionary<(bool bold, int size), FontAtlas?> _atlases = new();
    private readonly List<int> _loadedRegular = new(), _loadedBold = new();
    private readonly AtlasSizePolicy _sizes = new();
    private FontFace? _regular, _bold;
    private long _frame;

    /// <summary>The window's 2D drawing that rasterises atlases; without it there are none.</summary>
    internal ICanvasDevice? Device { get; set; }

    public UiFonts(string? directory = null, Func<bool>? hasWindow = null)
    {
        _directory = directory ?? DefaultDirectory;
        _hasWindow = hasWindow ?? (() => false);
    }

    /// <summary>Content/fonts beside the executable, where the engine project copies its fonts.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "fonts");

    public FontFace Regular => _regular ??= Load(RegularFile);
    public FontFace Bold => _bold ??= Load(BoldFile);
    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// Which face draws a code point: 0 for the regular or bold face (also when no face has it, so it shows as
    /// '?'), else 1 + the index of the first fallback that has it.
    /// </summary>
    public int FaceFor(int codepoint, bool bold)
    {
        if (codepoint < 0x250 || Face(bold).Covers(codepoint)) return 0;
        for (var i = 0; i < FallbackFiles.Length; i++)
            if (Fallback(i) is { } f && f.Covers(codepoint)) return i + 1;
        return 0;
    }

    /// <summary>The face FaceFor named.</summary>
    public FontFace FaceAt(int face, bool bold) => face == 0 ? Face(bold) : Fallback(face - 1) ?? Face(bold);

    /// <summary>Notes a character that a fallback face will have to draw, so its next atlas holds it.</summary>
    internal void Want(int face, int codepoint)
    {
        if (face > 0) _wanted[face - 1].Add(codepoint);
    }

    private FontFace? Fallback(int index)
    {
        if (_fallbackTried[index]) return _fallbacks[index];
        _fallbackTried[index] = true;
        var path = Path.Combine(_directory, FallbackFiles[index]);
        try
        {
            if (File.Exists(path)) _fallbacks[index] = FontFace.FromTrueTypeOnDemand(FallbackFiles[index], File.ReadAllBytes(path));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return _fallbacks[index];
    }

    /// <summary>The atlas of a fallback face holding every character asked of it so far; null without a window.</summary>
    internal FontAtlas? FallbackAtlas(int face, float pixelSize)
    {
        if (!_hasWindow() || Device is not { } device || face <= 0 || Fallback(face - 1) is not { Data: not null } f) return null;
        var size = Math.Clamp((int)MathF.Round(pixelSize / 2f) * 2, 8, 256);
        var wanted = _wanted[face - 1];
        if (_fallbackAtlases.TryGetValue((face, size), out var known) && known.wantedCount == wanted.Count) return known.atlas;
        // New characters came in: make the atlas again with them, once a drawing pass at most, so that a list of
        // new titles coming into view costs one atlas (the characters still missing show in the next pass).
        if (known.atlas != null && known.frame == _frame) return known.atlas;
        known.atlas?.Unload();
        var atlas = wanted.Count == 0 ? null : FontAtlas.Create(device, f, size, wanted.Order().ToArray());
        _fallbackAtlases[(face, size)] = (atlas, wanted.Count, _frame);
        return atlas;
    }

    public float Measure(string text, float size, bool bold = false) => Face(bold).Measure(text, size);

    public float LineHeight(float size, bool bold = false)
    {
        var f = Face(bold);
        return (f.Ascent + f.Descent + f.LineGap) * size;
    }

    private FontFace Load(string file)
    {
        var path = Path.Combine(_directory, file);
        try
        {
            if (File.Exists(path) && FontFace.FromTrueType(file, File.ReadAllBytes(path), Codepoints) is { } face)
                return face;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return FontFace.Approximate(file, Codepoints);
    }

    /// <summary>The atlas to draw text of this many screen pixels with; null without a window or font file.</summary>
    internal FontAtlas? Atlas(bool bold, float pixelSize)
    {
        if (!_hasWindow() || Device is not { } device) return null;
        var loaded = bold ? _loadedBold : _loadedRegular;
        var size = _sizes.Choose(bold, pixelSize, loaded, _frame, System.Diagnostics.Stopwatch.GetTimestamp());
        if (!_atlases.TryGetValue((bold, size), out var atlas))
        {
            atlas = FontAtlas.Create(device, Face(bold), size);
            // A face that cannot be rasterised is remembered as null, so it is not tried every frame.
            _atlases[(bold, size)] = atlas;
            if (atlas != null) loaded.Add(size);
        }
        atlas?.MarkUsed(_frame);
        return atlas;
    }

    public int LoadedAtlasCount => _atlases.Count(a => a.Value != null);

    /// <summary>
    /// Called once per drawing pass: unloads atlases that nothing has drawn with for
    /// <see cref="AtlasUnloadPasses"/> passes and <see cref="AtlasUnloadTime"/>.
    /// </summary>
    internal void BeginFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (key, atlas) in _atlases)
        {
            if (atlas == null || !atlas.UnusedSince(_frame - AtlasUnloadPasses, now, AtlasUnloadTime)) continue;
            atlas.Unload();
            // Removing while enumerating is allowed for Dictionary; the entry is made again if the size comes back.
            _atlases.Remove(key);
            (key.bold ? _loadedBold : _loadedRegular).Remove(key.size);
        }
        _sizes.Forget(_frame - 2);
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a?.Unload();
        _atlases.Clear();
        foreach (var (a, _, _) in _fallbackAtlases.Values) a?.Unload();
        _fallbackAtlases.Clear();
        _loadedRegular.Clear();
        _loadedBold.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Quotes, dashes, ellipsis, bullet, euro.
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC]);
        return list.ToArray();
    }
}

/// <summary>Glyphs of one face rasterised at one pixel size on the GPU.</summary>
internal sealed class FontAtlas
{
    private readonly Dictionary<int, int> _index = new();
    private readonly ICanvasDevice _device;
    private readonly FontAtlasData _data;
    private readonly int _fallback;

    private readonly bool _hasFallback;

    private FontAtlas(ICanvasDevice device, FontAtlasData data)
    {
        _device = device;
        _data = data;
        var glyphs = data.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            _index[glyphs[i].Codepoint] = i;
            if (glyphs[i].Codepoint != '?') continue;
            _fallback = i;
            _hasFallback = true;
        }
    }

    public int BaseSize => _data.BaseSize;
    public uint TextureId => _data.Texture;
    public int TextureWidth => _data.TextureWidth;
    public int TextureHeight => _data.TextureHeight;

    private long _lastUsedFrame;
    private long _lastUsedTimestamp;

    public static FontAtlas? Create(ICanvasDevice device, FontFace face, int size, int[]? codepoints = null)
    {
        if (face.Data == null) return null;
        codepoints ??= UiFonts.Codepoints;
        return device.LoadFont(face.Data, size, codepoints) is { } data ? new FontAtlas(device, data) : null;
    }

    public void MarkUsed(long frame)
    {
        if (_lastUsedFrame == frame) return;
        _lastUsedFrame = frame;
        _lastUsedTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public bool UnusedSince(long frame, long now, TimeSpan time) =>
        _lastUsedFrame < frame && System.Diagnostics.Stopwatch.GetElapsedTime(_lastUsedTimestamp, now) > time;

    /// <summary>Source rectangle in the atlas and placement offsets at the atlas size, padding included.</summary>
    public bool TryGlyph(int codepoint, out UiBox source, out float offsetX, out float offsetY)
    {
        if (!_index.TryGetValue(codepoint, out var i))
        {
            if (!_hasFallback)
            {
                source = default;
                offsetX = offsetY = 0f;
                return false;
            }
            i = _fallback;
        }
        var g = _data.Glyphs[i];
        float pad = _data.Padding;
        source = new UiBox(g.X - pad, g.Y - pad, g.Width + 2 * pad, g.Height + 2 * pad);
        offsetX = g.OffsetX - pad;
        offsetY = g.OffsetY - pad;
        return g.Width > 0 && g.Height > 0;
    }

    public void Unload() => _device.UnloadTexture(_data.Texture);
}
