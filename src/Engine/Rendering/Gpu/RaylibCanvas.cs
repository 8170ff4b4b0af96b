/*
 * Draws the UI as textured quads through raylib's shared batch. Quads go between BeginCanvas and
 * EndCanvas, each run opened by BeginQuads, filled by Vertex and closed by EndQuads. Flat shapes
 * use the same path by sampling the texel from SolidPixel. LoadFont hands out a glyph atlas by
 * texture id, which the caller gives back through UnloadTexture.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>The UI's 2D drawing through raylib's immediate batch (rlgl quads), scissor mode and font loading.</summary>
internal sealed unsafe class RaylibCanvas : ICanvasDevice
{
    private Texture2D _white;
    private Vector2 _whiteUv;
    private bool _whiteReady;

    public void BeginCanvas()
    {
        // The batch is drawn with the GL state at flush time, so anything pending must go out
        // before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void EndCanvas()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public (uint Texture, Vector2 Uv) SolidPixel()
    {
        if (!_whiteReady)
        {
            _white = Raylib.GetShapesTexture();
            var rec = Raylib.GetShapesTextureRectangle();
            // Aims at the rectangle's centre, where filtering stays clear of its edges: X 10 and
            // width 4 in a 128-wide texture give 12 / 128 = 0.09375.
            _whiteUv = _white.Width > 0
                ? new Vector2((rec.X + rec.Width * 0.5f) / _white.Width, (rec.Y + rec.Height * 0.5f) / _white.Height)
                : new Vector2(0.5f, 0.5f);
            _whiteReady = true;
        }
        return (_white.Id, _whiteUv);
    }

    // Texture before mode, both unchanged between shapes, as raylib's own drawing does; switching the batch's
    // mode would reset its texture.
    public void BeginQuads(uint texture, int vertices)
    {
        // May flush a full batch, so it comes before the quads are begun.
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    public void Vertex(Vector2 position, byte r, byte g, byte b, byte a, Vector2 uv)
    {
        // rlgl stores the current colour and texture coordinate with a vertex when Vertex2f is
        // called, so both are set first.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    public void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void SetClip(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);

    public void ClearClip() => Raylib.EndScissorMode();

    public FontAtlasData? LoadFont(byte[] ttf, int pixelSize, int[] codepoints)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, pixelSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var glyphs = new FontGlyph[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var g = font.Glyphs[i];
            glyphs[i] = new FontGlyph(g.Value, rec.X, rec.Y, rec.Width, rec.Height, g.OffsetX, g.OffsetY);
        }
        var data = new FontAtlasData(font.Texture.Id, font.Texture.Width, font.Texture.Height, font.BaseSize, font.GlyphPadding, glyphs);
        // Text is only drawn from the texture: raylib's glyph images and tables are not needed once copied.
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        // Frees only raylib's CPU tables; the atlas texture lives on for the returned data.
        Raylib.MemFree(font.Recs);
        return data;
    }

    public void UnloadTexture(uint texture)
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
    }
}
