using System.Buffers.Binary;

namespace Engine;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 and 32 bits, float of 32 and 64, any channel count and rate.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool Sniff(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedAudio Decode(ReadOnlySpan<byte> file, long maxSamples)
    {
        if (!Sniff(file)) throw new InvalidDataException("not a RIFF WAVE file");
        var pos = 12;
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var isFloat = false;
        var haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            var available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk too short");
                var fmt = file.Slice(body, (int)Math.Min(size, (uint)available));
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == FormatExtensible && fmt.Length >= 26)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first bytes of the sub-format GUID
                isFloat = tag switch
                {
                    FormatPcm => false,
                    FormatFloat => true,
                    _ => throw new InvalidDataException($"WAVE encoding {tag} is not supported"),
                };
                if (channels < 1 || channels > 32) throw new InvalidDataException($"{channels} channels");
                if (rate < 1 || rate > 1_536_000) throw new InvalidDataException($"sample rate {rate}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before format");
                // Streaming writers leave the size at 0 or all ones; truncated files promise more than they hold.
                var length = size == 0 || size > available ? available : (int)size;
                return Samples(file.Slice(body, length), channels, rate, bits, blockAlign, isFloat, maxSamples,
                    length < size ? $"truncated: {length} of {size} data bytes" : null);
            }
            if (size > available) break;
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no sample data" : "no format chunk");
    }

    private static DecodedAudio Samples(ReadOnlySpan<byte> data, int channels, int rate, int bits, int blockAlign,
        bool isFloat, long maxSamples, string? warning)
    {
        // The container width per sample: bits rounded up to bytes (20-bit audio sits in 3 bytes).
        var width = (bits + 7) / 8;
        if (blockAlign >= channels && blockAlign % channels == 0 && blockAlign / channels >= width) width = blockAlign / channels;
        if (isFloat ? width is not (4 or 8) : width is < 1 or > 4)
            throw new InvalidDataException($"{bits}-bit {(isFloat ? "float" : "integer")} samples are not supported");
        var frameBytes = width * channels;
        long frames = data.Length / frameBytes;
        if (frames * channels > maxSamples)
        {
            frames = maxSamples / channels;
            warning = "too long: cut at the decoding limit";
        }
        var samples = new float[frames * channels];
        // Samples narrower than their container are left-justified, so reading the whole container scales right.
        PcmConvert.FromBytes(data[..(int)(frames * frameBytes)], samples, width, isFloat);
        return new DecodedAudio(samples, (int)frames, channels, rate, warning);
    }
}
