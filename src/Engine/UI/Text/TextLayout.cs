namespace Engine;

public enum TextAlign
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>Text broken into lines and placed glyph by glyph, in canvas units, before alignment.</summary>
public sealed class TextLayout
{
    /// <summary>One character placed; Face is 0 for the UI face, else the fallback face that draws it (see UiFonts.FaceFor).</summary>
    public readonly record struct Glyph(int Codepoint, float X, float Y, float Size, Color4? Color, bool Bold, int Face = 0);
    public readonly record struct Line(int FirstGlyph, int GlyphCount, float Top, float Width, float Height);

    private readonly List<Glyph> _glyphs = new();
    private readonly List<Line> _lines = new();

    public IReadOnlyList<Glyph> Glyphs => _glyphs;
    public IReadOnlyList<Line> Lines => _lines;

    // For drawing every frame without an enumerator per call.
    internal ReadOnlySpan<Glyph> GlyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
    internal ReadOnlySpan<Line> LineSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lines);
    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lines' text, for tests and logs.</summary>
    public IEnumerable<string> LineTexts => _lines.Select(l =>
        string.Concat(Enumerable.Range(l.FirstGlyph, l.GlyphCount).Select(i => char.ConvertFromUtf32(_glyphs[i].Codepoint))));

    private readonly record struct Item(int Codepoint, float Advance, float Size, Color4? Color, bool Bold, int Face);

    public const int Ellipsis = 0x2026;

    /// <summary>
    /// Lays spans out; with wrapping, lines break at spaces (or inside a word longer than the width). Without
    /// wrapping and with ellipsize, a single line wider than maxWidth is cut and ends with "…".
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float size, UiFonts fonts, float maxWidth, bool wrap,
        float lineSpacing = 1f, bool ellipsize = false)
    {
        var layout = new TextLayout();
        var items = new List<Item>();
        foreach (var s in spans)
        {
            var sz = s.Size ?? size;
            foreach (var r in s.Text.EnumerateRunes())
            {
                var cp = r.Value == '\t' ? ' ' : r.Value;
                if (cp == '\r' || IsInvisible(cp)) continue;
                var faceIndex = cp == '\n' ? 0 : fonts.FaceFor(cp, s.Bold);
                fonts.Want(faceIndex, cp);
                var face = fonts.FaceAt(faceIndex, s.Bold);
                items.Add(new Item(cp, cp == '\n' ? 0f : face.Advance(cp) * sz, sz, s.Color, s.Bold, faceIndex));
            }
        }
        if (ellipsize && !wrap && maxWidth > 0 && float.IsFinite(maxWidth)) Ellipsize(items, maxWidth, fonts);

        var limit = wrap && maxWidth > 0 ? maxWidth : float.PositiveInfinity;
        var lineStart = 0;
        var top = 0f;
        while (lineStart <= items.Count)
        {
            // Find where this line ends: a newline, the end, or the last space before the width runs out.
            var end = lineStart;
            var width = 0f;
            var lastBreak = -1;
            var forced = false;
            while (end < items.Count)
            {
                var it = items[end];
                if (it.Codepoint == '\n') { forced = true; break; }
                if (width + it.Advance > limit + 1e-3f && end > lineStart && !IsSpace(it.Codepoint))
                {
                    if (lastBreak >= 0) end = lastBreak + 1;
                    break;
                }
                width += it.Advance;
                if (IsSpace(it.Codepoint)) lastBreak = end;
                end++;
            }
            AddLine(layout, items, lineStart, end, ref top, size, fonts, lineSpacing);
            if (end >= items.Count && !forced) break;
            lineStart = forced ? end + 1 : end;
            if (!forced)
                while (lineStart < items.Count && IsSpace(items[lineStart].Codepoint)) lineStart++;
            if (lineStart >= items.Count && !forced) break;
        }
        layout.Height = top;
        return layout;
    }

    private static void AddLine(TextLayout layout, List<Item> items, int start, int end, ref float top, float baseSize,
        UiFonts fonts, float lineSpacing)
    {
        var ascent = 0f;
        var height = 0f;
        for (var i = start; i < end; i++)
        {
            var f = fonts.FaceAt(items[i].Face, items[i].Bold);
            ascent = MathF.Max(ascent, f.Ascent * items[i].Size);
            height = MathF.Max(height, fonts.LineHeight(items[i].Size, items[i].Bold));
        }
        if (end == start)
        {
            ascent = fonts.Regular.Ascent * baseSize;
            height = fonts.LineHeight(baseSize);
        }
        var x = 0f;
        var visibleWidth = 0f;
        var first = layout._glyphs.Count;
        for (var i = start; i < end; i++)
        {
            var it = items[i];
            var f = fonts.FaceAt(it.Face, it.Bold);
            layout._glyphs.Add(new Glyph(it.Codepoint, x, top + ascent - f.Ascent * it.Size, it.Size, it.Color, it.Bold, it.Face));
            x += it.Advance;
            if (!IsSpace(it.Codepoint)) visibleWidth = x;
        }
        var lineHeight = height * lineSpacing;
        layout._lines.Add(new Line(first, end - start, top, visibleWidth, lineHeight));
        layout.Width = MathF.Max(layout.Width, visibleWidth);
        top += lineHeight;
    }

    private static bool IsSpace(int cp) => cp == ' ';

    // Joiners, variation selectors and the like shape other characters and draw nothing themselves.
    private static bool IsInvisible(int cp) =>
        cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF;

    // Cuts a line that is too wide to what fits with "…" after it (the first line only: labels cut are single lines).
    private static void Ellipsize(List<Item> items, float maxWidth, UiFonts fonts)
    {
        var lineEnd = items.FindIndex(it => it.Codepoint == '\n');
        if (lineEnd < 0) lineEnd = items.Count;
        var width = 0f;
        for (var i = 0; i < lineEnd; i++) width += items[i].Advance;
        if (width <= maxWidth + 1e-3f) return;
        var last = lineEnd > 0 ? items[lineEnd - 1] : items[0];
        var dots = new Item(Ellipsis, fonts.Face(last.Bold).Advance(Ellipsis) * last.Size, last.Size, last.Color, last.Bold, 0);
        var keep = 0;
        var used = 0f;
        while (keep < lineEnd && used + items[keep].Advance + dots.Advance <= maxWidth + 1e-3f) used += items[keep++].Advance;
        while (keep > 0 && IsSpace(items[keep - 1].Codepoint)) keep--; // no space before the dots
        items.RemoveRange(keep, items.Count - keep);
        items.Add(dots with { Color = keep > 0 ? items[keep - 1].Color : dots.Color });
    }

    /// <summary>Fractions (0, 0.5, 1) of the free space to the left and above for an alignment.</summary>
    public static (float X, float Y) AlignFractions(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0f, 0f), TextAlign.TopCenter => (0.5f, 0f), TextAlign.TopRight => (1f, 0f),
        TextAlign.MiddleLeft => (0f, 0.5f), TextAlign.Center => (0.5f, 0.5f), TextAlign.MiddleRight => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f), TextAlign.BottomCenter => (0.5f, 1f), _ => (1f, 1f),
    };
}
