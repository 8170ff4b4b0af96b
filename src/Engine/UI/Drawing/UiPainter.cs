using System.Numerics;

namespace Engine;

/// <summary>
/// Draws UI shapes, pictures and text through the window's immediate 2D batch. Shapes are given in a widget's own
/// units and pass through Transform (own space to screen pixels), so scaled and turned widgets draw correctly.
/// Only exists while a window is open.
/// </summary>
public sealed class UiPainter
{
    private readonly UiFonts _fonts;
    private readonly List<Vector2> _path = new();
    private readonly List<Vector2> _inner = new();
    private readonly Dictionary<(string Text, float Size, bool Bold), TextLayout> _strings = new();
    private readonly List<Vector2> _core = new();
    private readonly List<Vector2> _fringe = new();
    private readonly List<Vector2> _innerCore = new();
    private readonly List<Vector2> _innerFringe = new();
    private UiBox? _clip;
    private bool _clipActive;
    private readonly ICanvasDevice _canvas;
    private uint _white;
    private Vector2 _whiteUv;
    private bool _whiteReady;

    internal UiPainter(UiFonts fonts, ICanvasDevice canvas)
    {
        _fonts = fonts;
        _canvas = canvas;
    }

    public UiFonts Fonts => _fonts;
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
    /// <summary>Multiplies every colour's alpha (canvas groups).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Screen pixels per unit of the current transform.</summary>
    public float PixelScale => MathF.Sqrt(Transform.M11 * Transform.M11 + Transform.M12 * Transform.M12);

    public void FillRect(UiBox b, Color4 c)
    {
        if (Invisible(c)) return;
        BeginSolid(4);
        Quad(b, c, c, c, c, _whiteUv, _whiteUv, _whiteUv, _whiteUv);
        End();
    }

    /// <summary>A box with a colour per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public void FillGradient(UiBox b, Color4 tl, Color4 tr, Color4 br, Color4 bl)
    {
        BeginSolid(4);
        Quad(b, tl, tr, br, bl, _whiteUv, _whiteUv, _whiteUv, _whiteUv);
        End();
    }

    public void FillRoundedRect(UiBox b, float radius, Color4 c)
    {
        if (Invisible(c)) return;
        if (radius <= 0.01f) { FillRect(b, c); return; }
        UiShapes.RoundedRect(b, radius, CornerSegments(radius), _path);
        FillConvex(_path, b.Center, c);
    }

    /// <summary>An outline drawn inside the box's edge.</summary>
    public void StrokeRoundedRect(UiBox b, float radius, float width, Color4 c)
    {
        if (Invisible(c) || width <= 0f) return;
        var segs = CornerSegments(radius);
        UiShapes.RoundedRect(b, radius, segs, _path);
        var r = MathF.Min(MathF.Max(0f, radius), MathF.Min(b.Width, b.Height) * 0.5f);
        UiShapes.RoundedRect(b.Inset(width), MathF.Max(0f, r - width), r > 0.01f ? segs : 0, _inner);
        if (_inner.Count != _path.Count) UiShapes.RoundedRect(b.Inset(width), MathF.Max(0.02f, r - width), segs, _inner);
        Ring(_path, _inner, c);
    }

    public void FillEllipse(UiBox b, Color4 c)
    {
        if (Invisible(c)) return;
        UiShapes.Ellipse(b, CircleSegments(MathF.Max(b.Width, b.Height) * 0.5f), _path);
        FillConvex(_path, b.Center, c);
    }

    public void StrokeEllipse(UiBox b, float width, Color4 c)
    {
        if (Invisible(c) || width <= 0f) return;
        var segs = CircleSegments(MathF.Max(b.Width, b.Height) * 0.5f);
        UiShapes.Ellipse(b, segs, _path);
        UiShapes.Ellipse(b.Inset(width), segs, _inner);
        Ring(_path, _inner, c);
    }

    /// <summary>Draws part of a picture (uv in 0..1 of the texture) into a box.</summary>
    public void DrawTexture(Texture texture, UiBox dest, UiBox uv, Color4 tint)
    {
        if (!texture.IsOnGpu || Invisible(tint)) return;
        var (u0, v0, u1, v1) = Uv(texture, uv);
        Begin(texture.NativeId, 4);
        Quad(dest, tint, tint, tint, tint, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
        End();
    }

    /// <summary>A clock-hand fill from twelve o'clock, clockwise, of a colour or a picture.</summary>
    public void FillRadial(UiBox b, float amount, Color4 c, Texture? texture = null, bool ellipse = false)
    {
        if (Invisible(c)) return;
        UiShapes.RadialFill(b, amount, _path, ellipse);
        if (_path.Count < 3) return;
        var gpu = texture is { IsOnGpu: true };
        var (u0, v0, u1, v1) = gpu ? Uv(texture!, new UiBox(0, 0, 1, 1)) : (0f, 0f, 0f, 0f);
        Vector2 UvOf(Vector2 p) => gpu
            ? new Vector2(u0 + (u1 - u0) * (p.X - b.X) / b.Width, v0 + (v1 - v0) * (p.Y - b.Y) / b.Height)
            : _whiteUv;
        if (gpu) Begin(texture!.NativeId, (_path.Count - 2) * 4);
        else BeginSolid((_path.Count - 2) * 4);
        for (var i = 1; i < _path.Count - 1; i++)
            Tri(_path[0], _path[i + 1], _path[i], c, UvOf(_path[0]), UvOf(_path[i + 1]), UvOf(_path[i]));
        End();
        if (ellipse && !gpu) ArcFringe(_path, b, c);
    }

    /// <summary>
    /// A sector of a ring inside the circle inscribed in the box: from startDegrees clockwise from twelve o'clock
    /// through sweepDegrees, between innerFraction of the radius and the rim. The curved edges fade over a pixel.
    /// </summary>
    public void FillRingSector(UiBox b, float innerFraction, float startDegrees, float sweepDegrees, Color4 c)
    {
        if (Invisible(c) || sweepDegrees <= 0f) return;
        var radius = MathF.Min(b.Width, b.Height) * 0.5f;
        var segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments(radius) * MathF.Min(sweepDegrees, 360f) / 360f));
        UiShapes.RingSectorArcs(b, innerFraction, startDegrees, sweepDegrees, segments, _path, _inner);
        var n = _path.Count;
        if (n < 2) return;
        var centre = b.Center;
        var px = PixelScale;
        var h = px <= 1e-6f ? 0f : MathF.Min(0.5f / px, radius * 0.125f);
        var clear = c with { A = 0f };
        BeginSolid((n - 1) * 12);
        for (var i = 0; i < n - 1; i++)
        {
            var o0 = _path[i];
            var o1 = _path[i + 1];
            var i0 = _inner[i];
            var i1 = _inner[i + 1];
            var d0 = Vector2.Normalize(o0 - centre);
            var d1 = Vector2.Normalize(o1 - centre);
            // Clockwise on screen: outer i, inner i, inner i+1, outer i+1 in raylib's corner order.
            V(o0 - d0 * h, c, _whiteUv); V(i0 + d0 * h, c, _whiteUv); V(i1 + d1 * h, c, _whiteUv); V(o1 - d1 * h, c, _whiteUv);
            Band(o0 - d0 * h, o0 + d0 * h, o1 + d1 * h, o1 - d1 * h, c, clear);
            Band(i1 + d1 * h, i1 - d1 * h, i0 - d0 * h, i0 + d0 * h, c, clear);
        }
        End();
    }

    // The fading band outside a round fill's arc (the path is its centre, then the arc).
    private void ArcFringe(List<Vector2> path, UiBox b, Color4 c)
    {
        var px = PixelScale;
        if (px <= 1e-6f || b.Width <= 0f || b.Height <= 0f) return;
        var h = MathF.Min(0.5f / px, MathF.Min(b.Width, b.Height) * 0.125f);
        var centre = path[0];
        var clear = c with { A = 0f };
        BeginSolid((path.Count - 2) * 4);
        for (var i = 1; i < path.Count - 1; i++)
        {
            var a = path[i];
            var d = path[i + 1];
            var na = Outwards(a - centre, b);
            var nd = Outwards(d - centre, b);
            Band(a - na * h, a + na * h, d + nd * h, d - nd * h, c, clear);
        }
        End();
    }

    // The outward normal of an ellipse filling the box at a point given from its centre.
    private static Vector2 Outwards(Vector2 fromCentre, UiBox b)
    {
        var n = new Vector2(fromCentre.X / (b.Width * b.Width), fromCentre.Y / (b.Height * b.Height));
        var len = n.Length();
        return len < 1e-9f ? Vector2.Zero : n / len;
    }

    /// <summary>One line of plain text with its top-left corner at a point; the layout is kept for the next frames.</summary>
    public void DrawString(string text, Vector2 topLeft, float size, Color4 c, bool bold = false)
    {
        var key = (text, size, bold);
        if (!_strings.TryGetValue(key, out var layout))
        {
            // Labels that change every frame would grow this without end; start over now and then.
            if (_strings.Count >= MaxCachedStrings) _strings.Clear();
            layout = TextLayout.Build([new TextSpan(text, Bold: bold)], size, _fonts, 0f, wrap: false);
            _strings[key] = layout;
        }
        DrawLayout(layout, new UiBox(topLeft.X, topLeft.Y, layout.Width, layout.Height), TextAlign.TopLeft, c);
    }

    private const int MaxCachedStrings = 256;

    /// <summary>Draws laid-out text aligned inside a box; markup colours replace the given one unless told not to.</summary>
    public void DrawLayout(TextLayout layout, UiBox box, TextAlign align, Color4 color, bool spanColors = true)
    {
        var (fx, fy) = TextLayout.AlignFractions(align);
        var y0 = box.Y + (box.Height - layout.Height) * fy;
        var px = PixelScale;
        FontAtlas? atlas = null;
        var atlasBold = false;
        var atlasSize = -1f;
        var glyphs = layout.GlyphSpan;
        foreach (var line in layout.LineSpan)
        {
            var x0 = box.X + (box.Width - line.Width) * fx;
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (g.Codepoint == ' ' || g.Codepoint == 0xA0) continue;
                var c = spanColors && g.Color is { } gc ? gc with { A = gc.A * color.A } : color;
                if (Invisible(c)) continue;
                if (g.Face != 0)
                {
                    // A character of a fallback face: its own atlas, not the one in use for the run.
                    if (_fonts.FallbackAtlas(g.Face, g.Size * px) is not { } fallback) continue;
                    if (fallback.TryGlyph(g.Codepoint, out var fsrc, out var fox, out var foy))
                        DrawGlyph(fallback, fsrc, fox, foy, x0 + g.X, y0 + g.Y, g.Size, c);
                    continue;
                }
                if (atlas == null || atlasBold != g.Bold || atlasSize != g.Size)
                {
                    atlas = _fonts.Atlas(g.Bold, g.Size * px);
                    atlasBold = g.Bold;
                    atlasSize = g.Size;
                    if (atlas == null) return;
                }
                if (!atlas.TryGlyph(g.Codepoint, out var src, out var ox, out var oy)) continue;
                var s = g.Size / atlas.BaseSize;
                var dest = new UiBox(x0 + g.X + ox * s, y0 + g.Y + oy * s, src.Width * s, src.Height * s);
                float tw = atlas.TextureWidth, th = atlas.TextureHeight;
                Begin(atlas.TextureId, 4);
                Quad(dest, c, c, c, c, new(src.X / tw, src.Y / th), new((src.X + src.Width) / tw, src.Y / th),
                    new((src.X + src.Width) / tw, (src.Y + src.Height) / th), new(src.X / tw, (src.Y + src.Height) / th));
                End();
            }
        }
    }

    private void DrawGlyph(FontAtlas atlas, UiBox src, float ox, float oy, float x, float y, float size, Color4 c)
    {
        var s = size / atlas.BaseSize;
        var dest = new UiBox(x + ox * s, y + oy * s, src.Width * s, src.Height * s);
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        Begin(atlas.TextureId, 4);
        Quad(dest, c, c, c, c, new(src.X / tw, src.Y / th), new((src.X + src.Width) / tw, src.Y / th),
            new((src.X + src.Width) / tw, (src.Y + src.Height) / th), new(src.X / tw, (src.Y + src.Height) / th));
        End();
    }

    /// <summary>Limits drawing to a screen rectangle (null for the whole screen).</summary>
    internal void SetClip(UiBox? clip)
    {
        if (clip == _clip && _clipActive == clip.HasValue) return;
        _clip = clip;
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            _canvas.SetClip(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
            _clipActive = true;
        }
        else if (_clipActive)
        {
            _canvas.ClearClip();
            _clipActive = false;
        }
    }

    internal void BeginFrame()
    {
        _fonts.BeginFrame();
        if (!_whiteReady)
        {
            (_white, _whiteUv) = _canvas.SolidPixel();
            _whiteReady = true;
        }
        Transform = Matrix3x2.Identity;
        Alpha = 1f;
        _clip = null;
        _clipActive = false;
    }

    internal void EndFrame() => SetClip(null);

    private int CornerSegments(float radius) => Math.Clamp((int)(radius * PixelScale / 3f), 2, 16);
    private int CircleSegments(float radius) => Math.Clamp((int)(radius * PixelScale / 1.5f), 16, 96);

    private bool Invisible(Color4 c) => c.A * Alpha <= 0.001f;

    private static (float, float, float, float) Uv(Texture t, UiBox uv)
    {
        float u0 = uv.X, u1 = uv.Right, v0 = uv.Y, v1 = uv.Bottom;
        if (t.FlippedVertically) (v0, v1) = (1f - v0, 1f - v1);
        return (u0, v0, u1, v1);
    }

    // Curved edges get a one-pixel band fading to transparent, centred on the true edge, so round corners and
    // circles look smooth without a multisampled window.
    private void FillConvex(List<Vector2> path, Vector2 centre, Color4 c)
    {
        var n = path.Count;
        if (n < 3) return;
        var h = FringeHalfWidth(path);
        UiShapes.Offset(path, -h, _core);
        UiShapes.Offset(path, h, _fringe);
        var clear = c with { A = 0f };
        BeginSolid(n * 8);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Tri(centre, _core[j], _core[i], c, _whiteUv, _whiteUv, _whiteUv);
            Band(_core[i], _fringe[i], _fringe[j], _core[j], c, clear);
        }
        End();
    }

    private void Ring(List<Vector2> outer, List<Vector2> inner, Color4 c)
    {
        var n = Math.Min(outer.Count, inner.Count);
        if (n < 3) return;
        var h = MathF.Min(FringeHalfWidth(outer), FringeHalfWidth(inner));
        UiShapes.Offset(outer, -h, _core);
        UiShapes.Offset(outer, h, _fringe);
        UiShapes.Offset(inner, h, _innerCore);
        UiShapes.Offset(inner, -h, _innerFringe);
        var clear = c with { A = 0f };
        BeginSolid(n * 12);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            // outer i, inner i, inner j, outer j: one quad per segment, then the fading bands on both edges.
            V(_core[i], c, _whiteUv); V(_innerCore[i], c, _whiteUv); V(_innerCore[j], c, _whiteUv); V(_core[j], c, _whiteUv);
            Band(_core[i], _fringe[i], _fringe[j], _core[j], c, clear);
            Band(_innerCore[j], _innerFringe[j], _innerFringe[i], _innerCore[i], c, clear);
        }
        End();
    }

    // Half a screen pixel in the shape's own units, less for shapes only a few pixels across.
    private float FringeHalfWidth(List<Vector2> path)
    {
        var px = PixelScale;
        if (px <= 1e-6f) return 0f;
        var min = path[0];
        var max = path[0];
        foreach (var p in path)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = MathF.Min(max.X - min.X, max.Y - min.Y);
        return MathF.Min(0.5f / px, size * 0.25f);
    }

    // A quad from an opaque edge (a, d) out to a clear one (b, c), in the batch's corner order.
    private void Band(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color4 solid, Color4 clear)
    {
        V(a, solid, _whiteUv);
        V(b, clear, _whiteUv);
        V(c, clear, _whiteUv);
        V(d, solid, _whiteUv);
    }

    private void BeginSolid(int vertices) => Begin(_white, vertices);

    private void Begin(uint texture, int vertices) => _canvas.BeginQuads(texture, vertices);

    private void End() => _canvas.EndQuads();

    // Corners in the batch's order: top-left, bottom-left, bottom-right, top-right.
    private void Quad(UiBox b, Color4 tl, Color4 tr, Color4 br, Color4 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl)
    {
        V(new(b.X, b.Y), tl, uvTl);
        V(new(b.X, b.Bottom), bl, uvBl);
        V(new(b.Right, b.Bottom), br, uvBr);
        V(new(b.Right, b.Y), tr, uvTr);
    }

    // A triangle as a quad with its last corner repeated.
    private void Tri(Vector2 a, Vector2 b, Vector2 c, Color4 color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        V(a, color, ua);
        V(b, color, ub);
        V(c, color, uc);
        V(c, color, uc);
    }

    private void V(Vector2 p, Color4 c, Vector2 uv)
    {
        var s = Vector2.Transform(p, Transform);
        _canvas.Vertex(s, Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * Alpha), uv);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
