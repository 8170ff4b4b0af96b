using System.Globalization;
using Engine;

namespace Game.State;

/// <summary>
/// Each owned car's paint, kept in the preference store by catalogue index: the body colour and the glow,
/// as "#rrggbbaa" under "pintura.{index}.cor" and "pintura.{index}.brilho". A glow is light added to the
/// shaded paint (the lit shader's emission), at <see cref="GlowStrength"/> of the chosen colour, so the body
/// keeps its light and shade.
/// </summary>
public static class CarPaints
{
    public const string KeyPrefix = "pintura.";
    /// <summary>How much of the chosen glow colour the paint gives off: enough to glow at dusk, never a flat colour.</summary>
    public const float GlowStrength = 0.35f;
    /// <summary>The paint material's colour property that holds the chosen glow; its light goes into the emission.</summary>
    public const string GlowProperty = "_Brilho";

    public readonly record struct Paint(Color4 Body, Color4 Glow);

    public static string BodyKey(int index) => string.Create(CultureInfo.InvariantCulture, $"{KeyPrefix}{index}.cor");
    public static string GlowKey(int index) => string.Create(CultureInfo.InvariantCulture, $"{KeyPrefix}{index}.brilho");

    /// <summary>The saved paint of a car; false when it was never repainted (or the entry is unreadable).</summary>
    public static bool TryLoad(PreferenceStore prefs, int index, out Paint paint)
    {
        paint = default;
        if (!Color4.TryParseHex(prefs.GetString(BodyKey(index)), out var body)) return false;
        var glow = Color4.TryParseHex(prefs.GetString(GlowKey(index)), out var g) ? g : Color4.Black;
        paint = new Paint(body, glow);
        return true;
    }

    public static void Save(PreferenceStore prefs, int index, Paint paint)
    {
        prefs.SetString(BodyKey(index), Hex(paint.Body));
        prefs.SetString(GlowKey(index), Hex(paint.Glow));
    }

    /// <summary>The paint a material shows now.</summary>
    public static Paint Of(Material m) => new(m.GetColor(MaterialProperty.Color), GlowOf(m));

    /// <summary>The glow colour chosen for a material (black when none was).</summary>
    public static Color4 GlowOf(Material m) => m.TryGetColor(GlowProperty, out var g) ? g with { A = 1f } : Color4.Black;

    public static void Apply(Material m, Paint paint)
    {
        m.SetColor(MaterialProperty.Color, paint.Body);
        m.SetColor(GlowProperty, paint.Glow);
        m.SetColor(MaterialProperty.EmissionColor, ToEmission(paint.Glow));
    }

    /// <summary>Puts a car's saved paint on its material; false (and nothing changed) when it has none.</summary>
    public static bool ApplySaved(PreferenceStore prefs, int index, Material? m)
    {
        if (m == null || !TryLoad(prefs, index, out var paint)) return false;
        Apply(m, paint);
        return true;
    }

    /// <summary>The light a glow colour adds to the shaded paint.</summary>
    public static Color4 ToEmission(Color4 glow) => new(glow.R * GlowStrength, glow.G * GlowStrength, glow.B * GlowStrength, 1f);

    private static string Hex(Color4 c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}{Byte(c.A):x2}");

    private static int Byte(float v) => (int)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
