using NLayer;

namespace Engine;

/// <summary>
/// MPEG audio layers 1 to 3 through the managed NLayer decoder. Only data with a run of well-formed frames counts
/// as MPEG audio: a frame header is only two bytes of sync, which any file of random bytes holds somewhere.
/// </summary>
internal sealed class Mp3Decoder : SampleStream
{
    /// <summary>Consecutive frames, each where the one before says it ends, that make data MPEG audio.</summary>
    public const int FramesToTrust = 4;

    /// <summary>How far into the data (after an ID3 tag) the first frame of such a run may start.</summary>
    public const int SearchBytes = 64 * 1024;

    private readonly MpegFile _mpeg;

    /// <summary>An ID3v2 tag or a frame header at the very start: worth a closer look with <see cref="HasFrameRun"/>.</summary>
    public static bool Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return true;
        return head.Length >= 4 && FrameLength(head) > 0;
    }

    /// <summary>Whether a run of <see cref="FramesToTrust"/> frames of one stream starts near the beginning.</summary>
    public static bool HasFrameRun(ReadOnlySpan<byte> data)
    {
        var start = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
            start = 10 + ((data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F));
        var limit = Math.Min(data.Length - 4, (long)start + SearchBytes);
        for (var at = start; at <= limit; at++)
        {
            if (data[at] != 0xFF || FrameLength(data[at..]) <= 0) continue;
            var key = Key(data[at..]);
            var p = at;
            var run = 0;
            while (run < FramesToTrust && p + 4 <= data.Length && FrameLength(data[p..]) is > 0 and var length && Key(data[p..]) == key)
            {
                run++;
                p += length;
            }
            // A short file may hold fewer frames than that, but then every byte of it must be frames.
            if (run >= FramesToTrust || (run > 0 && p == data.Length)) return true;
        }
        return false;
    }

    // Version, layer and sample rate: the same in every frame of one stream.
    private static int Key(ReadOnlySpan<byte> h) => (h[1] & 0x1E) << 8 | (h[2] & 0x0C);

    private static readonly int[,] BitratesV1 =
    {
        { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 }, // layer I
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 }, // layer II
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 }, // layer III
    };

    private static readonly int[,] BitratesV2 =
    {
        { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 }, // layer I
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 }, // layers II and III
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };

    /// <summary>Bytes of the frame whose header starts h; 0 when h is no valid header (free format included).</summary>
    internal static int FrameLength(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return 0;
        var version = (h[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layerBits = (h[1] >> 1) & 3; // 3: I, 2: II, 1: III
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return 0;
        var layer = 4 - layerBits;
        var rate = new[] { 44100, 48000, 32000 }[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var kbps = version == 3 ? BitratesV1[layer - 1, bitrateIndex] : BitratesV2[layer - 1, bitrateIndex];
        var padding = (h[2] >> 1) & 1;
        if (layer == 1) return (12 * kbps * 1000 / rate + padding) * 4;
        var perFrame = layer == 3 && version != 3 ? 72 : 144;
        return perFrame * kbps * 1000 / rate + padding;
    }

    /// <summary>A whole file held in memory.</summary>
    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var mp3 = new Mp3Decoder(new MemoryStream(file, writable: false));
        // Without a length, about 6 samples per byte of a 128 kbit/s stream; the buffer grows if that is short.
        var decoded = mp3.ReadAll(maxSamples, file.Length * 6L);
        if (decoded.FrameCount == 0) throw new InvalidDataException("no MPEG audio frames");
        return decoded;
    }

    /// <summary>Opens the stream (which it then owns); throws InvalidDataException when it holds no MPEG audio.</summary>
    public Mp3Decoder(Stream stream)
    {
        try
        {
            _mpeg = new MpegFile(stream);
            Channels = _mpeg.Channels;
            SampleRate = _mpeg.SampleRate;
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            stream.Dispose();
            throw new InvalidDataException("no MPEG audio frames: " + e.Message);
        }
        if (Channels < 1 || SampleRate < 1)
        {
            _mpeg.Dispose();
            throw new InvalidDataException("no MPEG audio frames");
        }
        try
        {
            var length = _mpeg.Length;
            if (length > 0) FrameCount = length / sizeof(float) / Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    public override int Read(Span<float> dest)
    {
        if (Warning != null) return 0;
        try
        {
            var read = _mpeg.ReadSamples(dest[..(dest.Length / Channels * Channels)]);
            return read <= 0 ? 0 : read - read % Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Warning = "damaged stream: " + e.Message;
            return 0;
        }
    }

    public override void Dispose() => _mpeg.Dispose();
}
