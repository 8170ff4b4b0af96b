using System.Buffers.Binary;

namespace Engine;

internal enum WavEncoding { Pcm, Float, ALaw, MuLaw, ImaAdpcm, MsAdpcm }

/// <summary>The format chunk as far as decoding needs it; Extra is what follows the 18 standard bytes.</summary>
internal sealed record WavFormat(WavEncoding Encoding, int Channels, int Rate, int BlockAlign, int Bits, byte[] Extra);

/// <summary>Turns whole blocks of a WAVE data chunk into interleaved float samples.</summary>
internal abstract class WavBlockCodec(int channels, int blockBytes, int framesPerBlock)
{
    public int Channels { get; } = channels;
    public int BlockBytes { get; } = blockBytes;
    public int FramesPerBlock { get; } = framesPerBlock;

    /// <summary>Frames a cut block at the end still gives (none for the compressed ones).</summary>
    public virtual int FramesInPartialBlock(long bytes) => 0;

    /// <summary>Decodes whole blocks; returns the samples written.</summary>
    public abstract int Decode(ReadOnlySpan<byte> blocks, Span<float> dest);

    public static WavBlockCodec Create(WavFormat f) => f.Encoding switch
    {
        WavEncoding.Pcm or WavEncoding.Float => PcmCodec.Create(f),
        WavEncoding.ALaw or WavEncoding.MuLaw => new G711Codec(f.Channels, f.Encoding == WavEncoding.ALaw),
        WavEncoding.ImaAdpcm => ImaAdpcmCodec.Create(f),
        _ => MsAdpcmCodec.Create(f),
    };

    protected static int SamplesPerBlock(WavFormat f, int computed)
    {
        var fromHeader = f.Extra.Length >= 2 ? BinaryPrimitives.ReadUInt16LittleEndian(f.Extra) : 0;
        return fromHeader > 0 && fromHeader <= computed ? fromHeader : computed;
    }
}

internal sealed class PcmCodec(int channels, int width, bool isFloat) : WavBlockCodec(channels, width * channels, 1)
{
    public static new PcmCodec Create(WavFormat f)
    {
        var isFloat = f.Encoding == WavEncoding.Float;
        // The container width per sample: bits rounded up to bytes (20-bit audio sits in 3 bytes).
        var width = (f.Bits + 7) / 8;
        if (f.BlockAlign >= f.Channels && f.BlockAlign % f.Channels == 0 && f.BlockAlign / f.Channels >= width)
            width = f.BlockAlign / f.Channels;
        if (isFloat ? width is not (4 or 8) : width is < 1 or > 4)
            throw new InvalidDataException($"{f.Bits}-bit {(isFloat ? "float" : "integer")} samples are not supported");
        return new PcmCodec(f.Channels, width, isFloat);
    }

    public override int FramesInPartialBlock(long bytes) => 0;

    public override int Decode(ReadOnlySpan<byte> blocks, Span<float> dest)
    {
        var frames = blocks.Length / BlockBytes;
        // Samples narrower than their container are left-justified, so reading the whole container scales right.
        PcmConvert.FromBytes(blocks[..(frames * BlockBytes)], dest, width, isFloat);
        return frames * Channels;
    }
}

/// <summary>ITU G.711 µ-law and A-law: one byte a sample, expanded to 14 or 13 bits.</summary>
internal sealed class G711Codec(int channels, bool aLaw) : WavBlockCodec(channels, channels, 1)
{
    private static readonly float[] MuLaw = Table(MuLawSample);
    private static readonly float[] ALaw = Table(ALawSample);

    public override int Decode(ReadOnlySpan<byte> blocks, Span<float> dest)
    {
        var table = aLaw ? ALaw : MuLaw;
        var n = blocks.Length / Channels * Channels;
        for (var i = 0; i < n; i++) dest[i] = table[blocks[i]];
        return n;
    }

    private static float[] Table(Func<byte, int> expand)
    {
        var t = new float[256];
        for (var b = 0; b < 256; b++) t[b] = expand((byte)b) / 32768f;
        return t;
    }

    internal static int MuLawSample(byte b)
    {
        var u = ~b & 0xFF;
        var magnitude = ((((u & 0x0F) << 3) + 0x84) << ((u >> 4) & 7)) - 0x84;
        return (u & 0x80) != 0 ? -magnitude : magnitude;
    }

    internal static int ALawSample(byte b)
    {
        var a = b ^ 0x55;
        var exponent = (a >> 4) & 7;
        var mantissa = a & 0x0F;
        var magnitude = exponent == 0 ? (mantissa << 4) + 8 : ((mantissa << 4) + 0x108) << (exponent - 1);
        return (a & 0x80) != 0 ? magnitude : -magnitude;
    }
}

/// <summary>IMA (DVI) ADPCM: 4 bits a sample in blocks that each start from a stored sample and step index.</summary>
internal sealed class ImaAdpcmCodec(int channels, int blockBytes, int framesPerBlock) : WavBlockCodec(channels, blockBytes, framesPerBlock)
{
    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8];
    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428,
        4871, 5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350,
        22385, 24623, 27086, 29794, 32767,
    ];

    public static new ImaAdpcmCodec Create(WavFormat f)
    {
        if (f.Bits != 4) throw new InvalidDataException($"{f.Bits}-bit IMA ADPCM is not supported");
        var header = 4 * f.Channels;
        if (f.BlockAlign <= header || (f.BlockAlign - header) % header != 0)
            throw new InvalidDataException($"IMA ADPCM block of {f.BlockAlign} bytes");
        return new ImaAdpcmCodec(f.Channels, f.BlockAlign, SamplesPerBlock(f, (f.BlockAlign - header) * 2 / f.Channels + 1));
    }

    public override int Decode(ReadOnlySpan<byte> blocks, Span<float> dest)
    {
        var ch = Channels;
        var written = 0;
        Span<int> predictor = stackalloc int[ch];
        Span<int> index = stackalloc int[ch];
        for (var b = 0; b + BlockBytes <= blocks.Length; b += BlockBytes)
        {
            var block = blocks.Slice(b, BlockBytes);
            var out0 = dest[written..];
            for (var c = 0; c < ch; c++)
            {
                predictor[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(4 * c)..]);
                index[c] = Math.Clamp((int)block[4 * c + 2], 0, 88);
                out0[c] = predictor[c] / 32768f;
            }
            // Then groups of four bytes per channel in turn, eight samples each, low nibble first.
            var data = block[(4 * ch)..];
            for (var g = 0; (g + 1) * 4 * ch <= data.Length; g++)
            for (var c = 0; c < ch; c++)
            {
                var group = data.Slice((g * ch + c) * 4, 4);
                for (var k = 0; k < 8; k++)
                {
                    var frame = 1 + g * 8 + k;
                    if (frame >= FramesPerBlock) break;
                    var nibble = (group[k / 2] >> ((k & 1) * 4)) & 0x0F;
                    out0[frame * ch + c] = Step(nibble, ref predictor[c], ref index[c]) / 32768f;
                }
            }
            written += FramesPerBlock * ch;
        }
        return written;
    }

    private static int Step(int nibble, ref int predictor, ref int index)
    {
        var step = StepTable[index];
        var diff = step >> 3;
        if ((nibble & 1) != 0) diff += step >> 2;
        if ((nibble & 2) != 0) diff += step >> 1;
        if ((nibble & 4) != 0) diff += step;
        predictor = Math.Clamp((nibble & 8) != 0 ? predictor - diff : predictor + diff, -32768, 32767);
        index = Math.Clamp(index + IndexTable[nibble & 7], 0, 88);
        return predictor;
    }
}

/// <summary>Microsoft ADPCM: 4 bits a sample predicted from the two before with one of a set of coefficient pairs.</summary>
internal sealed class MsAdpcmCodec(int channels, int blockBytes, int framesPerBlock, short[] coefficients)
    : WavBlockCodec(channels, blockBytes, framesPerBlock)
{
    private static readonly int[] Adaptation = [230, 230, 230, 230, 307, 409, 512, 614, 768, 614, 512, 409, 307, 230, 230, 230];
    private static readonly short[] StandardCoefficients = [256, 0, 512, -256, 0, 0, 192, 64, 240, 0, 460, -208, 392, -232];

    public static new MsAdpcmCodec Create(WavFormat f)
    {
        if (f.Bits != 4) throw new InvalidDataException($"{f.Bits}-bit MS ADPCM is not supported");
        var header = 7 * f.Channels;
        if (f.BlockAlign <= header) throw new InvalidDataException($"MS ADPCM block of {f.BlockAlign} bytes");
        var coefficients = StandardCoefficients;
        if (f.Extra.Length >= 4)
        {
            var count = BinaryPrimitives.ReadUInt16LittleEndian(f.Extra.AsSpan(2));
            if (count > 0 && f.Extra.Length >= 4 + count * 4)
            {
                coefficients = new short[count * 2];
                for (var i = 0; i < coefficients.Length; i++)
                    coefficients[i] = BinaryPrimitives.ReadInt16LittleEndian(f.Extra.AsSpan(4 + i * 2));
            }
        }
        return new MsAdpcmCodec(f.Channels, f.BlockAlign, SamplesPerBlock(f, (f.BlockAlign - header) * 2 / f.Channels + 2), coefficients);
    }

    public override int Decode(ReadOnlySpan<byte> blocks, Span<float> dest)
    {
        var ch = Channels;
        var written = 0;
        Span<int> c1 = stackalloc int[ch];
        Span<int> c2 = stackalloc int[ch];
        Span<int> delta = stackalloc int[ch];
        Span<int> s1 = stackalloc int[ch];
        Span<int> s2 = stackalloc int[ch];
        var pairs = coefficients.Length / 2;
        for (var b = 0; b + BlockBytes <= blocks.Length; b += BlockBytes)
        {
            var block = blocks.Slice(b, BlockBytes);
            var out0 = dest[written..];
            for (var c = 0; c < ch; c++)
            {
                var p = Math.Min((int)block[c], pairs - 1);
                c1[c] = coefficients[2 * p];
                c2[c] = coefficients[2 * p + 1];
                delta[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(ch + 2 * c)..]);
                s1[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(3 * ch + 2 * c)..]);
                s2[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(5 * ch + 2 * c)..]);
                out0[c] = s2[c] / 32768f;
                if (FramesPerBlock > 1) out0[ch + c] = s1[c] / 32768f;
            }
            // Nibbles, high one first, go to the channels in turn.
            var data = block[(7 * ch)..];
            var total = (FramesPerBlock - 2) * ch;
            for (var n = 0; n < total && n / 2 < data.Length; n++)
            {
                var c = n % ch;
                var nibble = n % 2 == 0 ? data[n / 2] >> 4 : data[n / 2] & 0x0F;
                var signed = nibble >= 8 ? nibble - 16 : nibble;
                var predicted = Math.Clamp((s1[c] * c1[c] + s2[c] * c2[c]) / 256 + signed * delta[c], -32768, 32767);
                s2[c] = s1[c];
                s1[c] = predicted;
                delta[c] = Math.Max(16, Adaptation[nibble] * delta[c] / 256);
                out0[2 * ch + n] = predicted / 32768f;
            }
            written += FramesPerBlock * ch;
        }
        return written;
    }
}
