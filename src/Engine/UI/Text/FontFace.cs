using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Advance widths and vertical metrics of a TrueType face, read from the file itself so that text measures the
/// same with and without a window. Sizes follow the drawing backend: a size of 1 is the distance from the
/// ascender to the descender.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallbackAdvance;
    // A face read on demand (a fallback of tens of thousands of glyphs): code point to advance, 0 when not covered.
    private readonly Func<int, float>? _lazyAdvance;

    private FontFace(string name, byte[]? data, float ascent, float descent, float lineGap, Dictionary<int, float> adv,
        float fallback)
    {
        Name = name;
        Data = data;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _advances = adv;
        _fallbackAdvance = fallback;
    }

    public string Name { get; }
    /// <summary>The font file, or null for the built-in approximation used when the file is missing.</summary>
    public byte[]? Data { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public bool IsApproximate => Data == null;

    /// <summary>Whether the face draws this code point; others draw as '?' (or in a fallback face).</summary>
    public bool Covers(int codepoint) => TryLookup(codepoint, out _);

    /// <summary>Advance of a code point at size 1; characters outside the loaded set measure as '?'.</summary>
    public float Advance(int codepoint)
    {
        if (TryLookup(codepoint, out var a)) return a;
        return _advances.TryGetValue('?', out var q) && q >= 0f ? q : _fallbackAdvance;
    }

    // Advances of covered code points; a face read on demand remembers misses as -1.
    private bool TryLookup(int codepoint, out float advance)
    {
        if (!_advances.TryGetValue(codepoint, out advance))
        {
            if (_lazyAdvance == null) return false;
            advance = _lazyAdvance(codepoint);
            _advances[codepoint] = advance;
        }
        return advance >= 0f;
    }

    private FontFace(string name, byte[] data, float ascent, float descent, float lineGap, Func<int, float> lazy)
        : this(name, data, ascent, descent, lineGap, new Dictionary<int, float>(), 0.5f)
    {
        _lazyAdvance = lazy;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value);
        return w * size;
    }

    /// <summary>A rough face for when no font file is at hand: half an em per letter.</summary>
    public static FontFace Approximate(string name, IReadOnlyList<int> codepoints)
    {
        var adv = new Dictionary<int, float>();
        foreach (var cp in codepoints) adv[cp] = cp == ' ' || cp == 0xA0 ? 0.27f : char.IsUpper((char)cp) ? 0.6f : 0.5f;
        return new FontFace(name, null, 0.8f, 0.2f, 0f, adv, 0.5f);
    }

    /// <summary>
    /// A face whose glyphs are looked up as text asks for them, for a large fallback font (CJK, emoji); null if the
    /// file is unusable. Not for use from several threads at once.
    /// </summary>
    public static FontFace? FromTrueTypeOnDemand(string name, byte[] data)
    {
        try
        {
            if (ReadMetrics(data) is not { } m) return null;
            return new FontFace(name, data, m.Ascent, m.Descent, m.LineGap, cp =>
            {
                try
                {
                    var glyph = m.Lookup(cp);
                    return glyph == 0 ? -1f : m.Advance(data, glyph);
                }
                catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
                {
                    return -1f;
                }
            });
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Reads the metrics of the given code points from a TrueType file; null if the file is unusable.</summary>
    public static FontFace? FromTrueType(string name, byte[] data, IReadOnlyList<int> codepoints)
    {
        try
        {
            if (ReadMetrics(data) is not { } m) return null;
            var adv = new Dictionary<int, float>();
            foreach (var cp in codepoints)
            {
                var glyph = m.Lookup(cp);
                if (glyph != 0) adv[cp] = m.Advance(data, glyph);
            }
            return new FontFace(name, data, m.Ascent, m.Descent, m.LineGap, adv, 0.5f);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    // What both ways of reading a face need from its header: line metrics as shares of the line height,
    // the character-to-glyph lookup and where the advances are.
    private sealed record Metrics(float Ascent, float Descent, float LineGap, float Height, int Hmtx, int NumHMetrics, Func<int, int> Lookup)
    {
        public float Advance(byte[] data, int glyph) => U16(data, Hmtx + Math.Min(glyph, NumHMetrics - 1) * 4) / Height;
    }

    private static Metrics? ReadMetrics(byte[] data)
    {
        var tables = ReadTables(data);
        if (!tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            return null;
        var ascender = I16(data, hhea + 4);
        var descender = I16(data, hhea + 6);
        var lineGap = I16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        var height = (float)(ascender - descender);
        if (height <= 0 || numHMetrics == 0) return null;
        var lookup = CmapLookup(data, cmap);
        if (lookup == null) return null;
        return new Metrics(ascender / height, -descender / height, lineGap / height, height, hmtx, numHMetrics, lookup);
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(d, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = (int)U32(d, rec + 8);
        }
        return tables;
    }

    private static Func<int, int>? CmapLookup(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best4 = -1, best12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            var offset = cmap + (int)U32(d, rec + 4);
            int format = U16(d, offset);
            var unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
            if (!unicode) continue;
            if (format == 12) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        if (best12 >= 0)
        {
            var sub = best12;
            var groups = (int)U32(d, sub + 12);
            return cp =>
            {
                for (var g = 0; g < groups; g++)
                {
                    var rec = sub + 16 + g * 12;
                    var start = U32(d, rec);
                    var end = U32(d, rec + 4);
                    if (cp >= start && cp <= end) return (int)(U32(d, rec + 8) + (cp - start));
                }
                return 0;
            };
        }
        if (best4 < 0) return null;
        var f4 = best4;
        var segCount = U16(d, f4 + 6) / 2;
        var ends = f4 + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var ranges = deltas + segCount * 2;
        return cp =>
        {
            if (cp > 0xFFFF) return 0;
            for (var s = 0; s < segCount; s++)
            {
                if (cp > U16(d, ends + s * 2)) continue;
                int start = U16(d, starts + s * 2);
                if (cp < start) return 0;
                var delta = I16(d, deltas + s * 2);
                int rangeOffset = U16(d, ranges + s * 2);
                if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
                var at = ranges + s * 2 + rangeOffset + (cp - start) * 2;
                int g = U16(d, at);
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        };
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
