/*
 * Writes a 44-byte header followed by a sine tone, one 16-bit sample per frame.
 */
namespace Game.Tests.Support;

/// <summary>Writes small 16-bit mono PCM WAV files for tests.</summary>
public static class WavFile
{
    public static void Write(string path, float seconds, float frequency, int rate = 22050)
    {
        var frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: one second at 22050 has 44100 data
        // bytes, giving 44136.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)(Math.Sin(2 * Math.PI * frequency * i / rate) * 12000));
    }
}
