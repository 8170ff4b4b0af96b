namespace Engine;

internal static class RaylibColor
{
    /// <summary>The colour as raylib's 8-bit one, rounded.</summary>
    public static Raylib_cs.Color ToRaylib(this Color4 c)
    {
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
