using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>
/// Encoders for the compressed WAVE encodings, written from the published algorithms, so that the decoder is
/// checked against files of each kind: G.711 µ-law and A-law, IMA ADPCM and Microsoft ADPCM.
/// </summary>
public static class CompressedWav
{
    public enum Kind { MuLaw, ALaw, ImaAdpcm, MsAdpcm }

    /// <summary>A file of that kind holding blocks × (samples per block) frames of sample(frame, channel).</summary>
    public static (byte[] File, int Frames) Build(Kind kind, int channels, int rate, int blocks, Func<int, int, double> sample)
    {
        short Pcm(int f, int c) => (short)Math.Round(Math.Clamp(sample(f, c), -1, 1) * 32767);
        switch (kind)
        {
            case Kind.MuLaw:
            case Kind.ALaw:
            {
                var frames = blocks * 256;
                var data = new byte[frames * channels];
                for (var f = 0; f < frames; f++)
                for (var c = 0; c < channels; c++)
                    data[f * channels + c] = kind == Kind.MuLaw ? MuLaw(Pcm(f, c)) : ALaw(Pcm(f, c));
                return (Assemble(kind == Kind.MuLaw ? 7 : 6, channels, rate, channels, 8, [], data), frames);
            }
            case Kind.ImaAdpcm:
            {
                var blockAlign = 256 * channels;
                var perBlock = (blockAlign - 4 * channels) * 2 / channels + 1;
                var data = new byte[blocks * blockAlign];
                var index = new int[channels];
                for (var b = 0; b < blocks; b++)
                {
                    var block = data.AsSpan(b * blockAlign, blockAlign);
                    var first = b * perBlock;
                    var predictor = new int[channels];
                    for (var c = 0; c < channels; c++)
                    {
                        predictor[c] = Pcm(first, c);
                        BinaryPrimitives.WriteInt16LittleEndian(block[(4 * c)..], (short)predictor[c]);
                        block[4 * c + 2] = (byte)index[c];
                    }
                    for (var g = 0; 1 + g * 8 < perBlock; g++)
                    for (var c = 0; c < channels; c++)
                    for (var k = 0; k < 8; k++)
                    {
                        var nibble = ImaNibble(Pcm(first + 1 + g * 8 + k, c), ref predictor[c], ref index[c]);
                        block[4 * channels + (g * channels + c) * 4 + k / 2] |= (byte)(nibble << ((k & 1) * 4));
                    }
                }
                var extra = new byte[2];
                BinaryPrimitives.WriteUInt16LittleEndian(extra, (ushort)perBlock);
                return (Assemble(0x11, channels, rate, blockAlign, 4, extra, data), blocks * perBlock);
            }
            default:
            {
                var blockAlign = 256 * channels;
                var perBlock = (blockAlign - 7 * channels) * 2 / channels + 2;
                var data = new byte[blocks * blockAlign];
                for (var b = 0; b < blocks; b++)
                {
                    var block = data.AsSpan(b * blockAlign, blockAlign);
                    var first = b * perBlock;
                    var delta = new int[channels];
                    var s1 = new int[channels];
                    for (var c = 0; c < channels; c++)
                    {
                        delta[c] = 16;
                        s1[c] = Pcm(first + 1, c);
                        block[c] = 0; // the first coefficient pair: 256, 0 (the last sample again)
                        BinaryPrimitives.WriteInt16LittleEndian(block[(channels + 2 * c)..], (short)delta[c]);
                        BinaryPrimitives.WriteInt16LittleEndian(block[(3 * channels + 2 * c)..], (short)s1[c]);
                        BinaryPrimitives.WriteInt16LittleEndian(block[(5 * channels + 2 * c)..], Pcm(first, c));
                    }
                    for (var n = 0; n < (perBlock - 2) * channels; n++)
                    {
                        var c = n % channels;
                        var target = Pcm(first + 2 + n / channels, c);
                        var q = (int)Math.Clamp(Math.Round((target - s1[c]) / (double)delta[c]), -8, 7);
                        s1[c] = Math.Clamp(s1[c] + q * delta[c], -32768, 32767);
                        var nibble = q & 0x0F;
                        delta[c] = Math.Max(16, MsAdaptation[nibble] * delta[c] / 256);
                        block[7 * channels + n / 2] |= (byte)(n % 2 == 0 ? nibble << 4 : nibble);
                    }
                }
                var extra = new byte[4 + 7 * 4];
                BinaryPrimitives.WriteUInt16LittleEndian(extra, (ushort)perBlock);
                BinaryPrimitives.WriteUInt16LittleEndian(extra.AsSpan(2), 7);
                short[] coefficients = [256, 0, 512, -256, 0, 0, 192, 64, 240, 0, 460, -208, 392, -232];
                for (var i = 0; i < coefficients.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(extra.AsSpan(4 + 2 * i), coefficients[i]);
                return (Assemble(2, channels, rate, blockAlign, 4, extra, data), blocks * perBlock);
            }
        }
    }

    private static readonly int[] MsAdaptation = [230, 230, 230, 230, 307, 409, 512, 614, 768, 614, 512, 409, 307, 230, 230, 230];
    private static readonly int[] ImaIndex = [-1, -1, -1, -1, 2, 4, 6, 8];
    private static readonly int[] ImaSteps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428,
        4871, 5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350,
        22385, 24623, 27086, 29794, 32767,
    ];

    private static int ImaNibble(int sample, ref int predictor, ref int index)
    {
        var step = ImaSteps[index];
        var diff = sample - predictor;
        var nibble = 0;
        if (diff < 0)
        {
            nibble = 8;
            diff = -diff;
        }
        var rebuilt = step >> 3;
        if (diff >= step) { nibble |= 4; diff -= step; rebuilt += step; }
        step >>= 1;
        if (diff >= step) { nibble |= 2; diff -= step; rebuilt += step; }
        step >>= 1;
        if (diff >= step) { nibble |= 1; rebuilt += step; }
        predictor = Math.Clamp((nibble & 8) != 0 ? predictor - rebuilt : predictor + rebuilt, -32768, 32767);
        index = Math.Clamp(index + ImaIndex[nibble & 7], 0, 88);
        return nibble;
    }

    private static byte MuLaw(short pcm)
    {
        int s = pcm;
        var sign = s < 0 ? 0x80 : 0;
        if (s < 0) s = -s;
        s = Math.Min(s, 32635) + 0x84;
        var exponent = 7;
        for (var mask = 0x4000; (s & mask) == 0 && exponent > 0; mask >>= 1) exponent--;
        var mantissa = (s >> (exponent + 3)) & 0x0F;
        return (byte)~(sign | exponent << 4 | mantissa);
    }

    private static byte ALaw(short pcm)
    {
        int s = pcm;
        var sign = s >= 0 ? 0x80 : 0;
        if (s < 0) s = Math.Min(-s, 32767);
        int exponent = 0, mantissa;
        if (s >= 256)
        {
            exponent = 1;
            while (s >> (exponent + 8) > 0 && exponent < 7) exponent++;
            mantissa = (s >> (exponent + 3)) & 0x0F;
        }
        else mantissa = s >> 4;
        return (byte)((sign | exponent << 4 | mantissa) ^ 0x55);
    }

    private static byte[] Assemble(int tag, int channels, int rate, int blockAlign, int bits, byte[] extra, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(18 + extra.Length);
        w.Write((ushort)tag);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * blockAlign / Math.Max(1, channels));
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        w.Write((ushort)extra.Length);
        w.Write(extra);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
