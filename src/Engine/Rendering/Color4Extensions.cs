using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Conversions of <see cref="Color4"/> that drawing code and content files need.</summary>
public static class Color4Extensions
{
    extension(Color4)
    {
        /// <summary>Parses a hex colour ("#fa0", "#ffaa00", "#ffaa0080"); throws FormatException otherwise.</summary>
        public static Color4 FromHex(string text) =>
            Color4.TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a hex colour.");
    }

    public static Color4 WithAlpha(this Color4 c, float alpha) => c with { A = alpha };

    /// <summary>"#rrggbb", or "#rrggbbaa" when not opaque.</summary>
    public static string ToHex(this Color4 c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var rgb = string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}");
        return B(c.A) == 255 ? rgb : rgb + B(c.A).ToString("x2", CultureInfo.InvariantCulture);
    }

    public static Vector3 ToVector3(this Color4 c) => new(c.R, c.G, c.B);
    public static Vector4 ToVector4(this Color4 c) => new(c.R, c.G, c.B, c.A);

    public static Color4 Scale(this Color4 c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
