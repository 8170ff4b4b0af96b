/*
 * Stores colour channels and converts them from hex text and bytes, and to and from hue,
 * saturation and value. Hex parsing reads each channel with Hex and scales it through FromBytes,
 * while ToHsv and FromHsv are inverse trips around a colour wheel cut into six sectors. The
 * constructor does not clamp its arguments.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with float channels, 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static Color4 White => new(1f, 1f, 1f, 1f);
    public static Color4 Black => new(0f, 0f, 0f, 1f);
    public static Color4 Clear => new(0f, 0f, 0f, 0f);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" (the "#" may be left out).</summary>
    public static bool TryParseHex(string? text, out Color4 color)
    {
        // A failed parse leaves transparent black, since default skips the constructor's alpha of
        // 1.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        // Checking the digits first keeps int.Parse in Hex from throwing on signs, inner spaces or
        // a second "#".
        foreach (var ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (s.Length)
        {
            case 3 or 4:
                color = FromBytes(Hex(s, 0, 1), Hex(s, 1, 1), Hex(s, 2, 1), s.Length == 4 ? Hex(s, 3, 1) : (byte)255);
                return true;
            case 6 or 8:
                color = FromBytes(Hex(s, 0, 2), Hex(s, 2, 2), Hex(s, 4, 2), s.Length == 8 ? Hex(s, 6, 2) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    // One hex digit is repeated ("a" means "aa").
    private static byte Hex(ReadOnlySpan<char> s, int at, int digits)
    {
        // Multiplying by 17 fills both halves of the byte: "a" is 10, and 10 * 17 = 170 = 0xAA.
        var v = int.Parse(s.Slice(at, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (byte)(digits == 1 ? v * 17 : v);
    }

    /// <summary>Channel-wise interpolation; t is clamped to 0..1.</summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Hue as a fraction of the colour wheel (0..1, red at 0), saturation and value 0..1.</summary>
    public (float H, float S, float V) ToHsv()
    {
        var max = MathF.Max(R, MathF.Max(G, B));
        var min = MathF.Min(R, MathF.Min(G, B));
        var delta = max - min;
        // Greys have no hue; they keep 0, which also avoids dividing by a zero delta.
        float h = 0f;
        if (delta > 0f)
        {
            // Hue is counted in sixths from the largest channel. Magenta (1, 0, 1) gives -1, then
            // -1/6, which wraps to 5/6.
            if (max == R) h = (G - B) / delta;
            else if (max == G) h = 2f + (B - R) / delta;
            else h = 4f + (R - G) / delta;
            h /= 6f;
            if (h < 0f) h += 1f;
        }
        var sat = max > 0f ? delta / max : 0f;
        return (h, sat, max);
    }

    /// <summary>Colour from hue (0..1, wraps), saturation and value (0..1).</summary>
    public static Color4 FromHsv(float h, float s, float v, float a = 1f)
    {
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        // A tiny negative hue can round to exactly 1 above, giving sector 6, which the remainder
        // returns to red. Hue 0.5 at full saturation and value is sector 3 with f = 0, so (p, q,
        // v) is cyan (0, 1, 1).
        return (i % 6) switch
        {
            0 => new Color4(v, t, p, a),
            1 => new Color4(q, v, p, a),
            2 => new Color4(p, v, t, a),
            3 => new Color4(p, q, v, a),
            4 => new Color4(t, p, v, a),
            _ => new Color4(v, p, q, a),
        };
    }
}
