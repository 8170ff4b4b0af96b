/*
 * Builds complete WAV files in memory for tests. Build turns a sample function into interleaved
 * data and passes it to Assemble, which writes the headers around it. Assemble can also be called
 * directly with data that is already encoded. The calls share no state, and each returns a new
 * array.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Writes RIFF WAVE files byte by byte, so the decoder is checked against the format, not against itself.</summary>
public static class WavWriter
{
    public enum Encoding { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

    /// <summary>A WAV of the given encoding; sample(frame, channel) gives values in -1..1.</summary>
    public static byte[] Build(Encoding enc, int channels, int rate, int frames, Func<int, int, double> sample,
        bool extensible = false, bool extraChunk = false)
    {
        // Bytes per sample and the WAVE format tag: 1 is integer PCM, 3 is IEEE float.
        var (width, tag) = enc switch
        {
            Encoding.Pcm8 => (1, 1),
            Encoding.Pcm16 => (2, 1),
            Encoding.Pcm24 => (3, 1),
            Encoding.Pcm32 => (4, 1),
            Encoding.Float32 => (4, 3),
            _ => (8, 3),
        };
        var data = new byte[frames * channels * width];
        for (var i = 0; i < frames; i++)
        for (var c = 0; c < channels; c++)
        {
            var s = Math.Clamp(sample(i, c), -1.0, 1.0);
            // Byte offset of an interleaved sample: in 16-bit stereo, frame 3 of channel 1 starts
            // at (3 * 2 + 1) * 2 = 14.
            var at = (i * channels + c) * width;
            switch (enc)
            {
                // 8-bit WAV samples are unsigned around 128: -1 becomes 1, 0 becomes 128 and 1
                // becomes 255.
                case Encoding.Pcm8: data[at] = (byte)Math.Round(s * 127 + 128); break;
                case Encoding.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(at), (short)Math.Round(s * 32767)); break;
                case Encoding.Pcm24:
                    // The low three bytes are stored lowest first: -1 gives -8388607, stored as 01
                    // 00 80.
                    var v = (int)Math.Round(s * 8388607);
                    data[at] = (byte)v;
                    data[at + 1] = (byte)(v >> 8);
                    data[at + 2] = (byte)(v >> 16);
                    break;
                case Encoding.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), (int)Math.Round(s * int.MaxValue)); break;
                case Encoding.Float32: BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(at), (float)s); break;
                default: BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(at), s); break;
            }
        }
        return Assemble(tag, channels, rate, width * 8, data, extensible, extraChunk);
    }

    /// <summary>
    /// The data is written as given, so tag, channels and bits must describe it; the block size and
    /// byte rate are derived from them.
    /// </summary>
    public static byte[] Assemble(int tag, int channels, int rate, int bits, byte[] data, bool extensible = false,
        bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var width = bits / 8;
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // A LIST chunk of odd length: readers must skip it and its pad byte.
            w.Write("LIST"u8);
            // The size leaves out the pad byte. A reader that skips only 5 bytes lands on the
            // zero, not on "fmt ".
            w.Write(5);
            w.Write("INFOx"u8);
            w.Write((byte)0);
        }
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes: a 2-byte size and the 22 bytes it counts.
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : tag));
        // The casts pick the two-byte overload; a plain int would write four bytes and shift every
        // later field.
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * width);
        w.Write((ushort)(channels * width));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0); // channel mask
            // The real format tag opens the 16-byte sub-format identifier, since the main tag
            // field holds 0xFFFE.
            w.Write((ushort)tag);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size excludes its own 8-byte header: a plain file with 4 data bytes is 48 long
        // and stores 40.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Peaks at 0.5; the channel number shifts the phase by that many radians, so channels differ
    /// even at one pitch.
    /// </summary>
    public static double Sine(int frame, int channel, int rate, double hz = 440) =>
        0.5 * Math.Sin(2 * Math.PI * hz * frame / rate + channel);
}
