using System.Numerics;

namespace Engine;

/// <summary>
/// The window's 2D drawing as the UI uses it: quads from a texture into an immediate batch, a clip rectangle
/// and font atlases. Only a windowed backend has one.
/// </summary>
internal interface ICanvasDevice
{
    /// <summary>Sends what the 3D view left in the batch and sets up flat drawing (no depth test, both faces).</summary>
    void BeginCanvas();

    /// <summary>Sends the canvas's quads and restores the window's usual state.</summary>
    void EndCanvas();

    /// <summary>A texture with a white texel and that texel's coordinates, for untextured shapes.</summary>
    (uint Texture, Vector2 Uv) SolidPixel();

    /// <summary>Starts quads from a texture, with room for this many vertices.</summary>
    void BeginQuads(uint texture, int vertices);

    /// <summary>One corner in screen pixels; every four make a quad (top-left, bottom-left, bottom-right, top-right).</summary>
    void Vertex(Vector2 position, byte r, byte g, byte b, byte a, Vector2 uv);

    void EndQuads();

    /// <summary>Limits drawing to a rectangle of screen pixels until <see cref="ClearClip"/>.</summary>
    void SetClip(int x, int y, int width, int height);

    void ClearClip();

    /// <summary>Rasterises a TrueType face at a pixel size into an atlas on the GPU; null when it cannot.</summary>
    FontAtlasData? LoadFont(byte[] ttf, int pixelSize, int[] codepoints);

    void UnloadTexture(uint texture);
}

/// <summary>A font atlas on the GPU and where each glyph sits in it.</summary>
internal sealed record FontAtlasData(uint Texture, int TextureWidth, int TextureHeight, int BaseSize, int Padding, FontGlyph[] Glyphs);

/// <summary>A glyph's rectangle in its atlas (without padding) and its placement offsets at the atlas size.</summary>
internal readonly record struct FontGlyph(int Codepoint, float X, float Y, float Width, float Height, float OffsetX, float OffsetY);
