namespace Engine.Tests.Audio;

/// <summary>
/// The integer test signal held in the FLAC fixtures (see Fixtures/make-fixtures.sh): silence, then a stretch of
/// samples that are multiples of 4, then triangles with noise. Integer-only so every machine computes it alike.
/// </summary>
internal static class TestSignal
{
    public const int Frames = 30000;

    public static int Sample16(long i, int c)
    {
        if (i < 4096) return 0;
        long p = 100 + 37 * c;
        var phase = i % p;
        const long amp = 12000;
        var tri = phase < p / 2 ? -amp + 4 * amp * phase / p : 3 * amp - 4 * amp * phase / p;
        var noise = ((i * 1103515245 + 12345 * (c + 1)) >> 16) & 0x3FF;
        var v = (int)Math.Clamp(tri + noise - 512, -32768, 32767);
        return i < 12288 ? v & ~3 : v;
    }

    public static int Sample24(long i, int c) => Sample16(i, c) * 256 + (i < 12288 ? 0 : (int)((i * 7 + c) % 256));

    /// <summary>The folder of the encoded fixtures, found from this source file so no copy step is needed.</summary>
    public static string FixturePath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}
