using NLayer;

namespace Engine;

/// <summary>MPEG audio layers 1 to 3 through the managed NLayer decoder.</summary>
internal static class Mp3Decoder
{
    /// <summary>An ID3v2 tag, or an MPEG audio frame header (sync, a valid layer, bitrate and rate).</summary>
    public static bool Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return true;
        return head.Length >= 4 && IsFrameHeader(head);
    }

    private static bool IsFrameHeader(ReadOnlySpan<byte> h) =>
        h[0] == 0xFF && (h[1] & 0xE0) == 0xE0 &&
        ((h[1] >> 3) & 3) != 1 && // MPEG version: 1 is reserved
        ((h[1] >> 1) & 3) != 0 && // layer: 0 is reserved
        (h[2] >> 4) != 15 && ((h[2] >> 2) & 3) != 3;

    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var mpeg = new MpegFile(new MemoryStream(file, writable: false));
        var channels = mpeg.Channels;
        var rate = mpeg.SampleRate;
        if (channels < 1 || rate < 1) throw new InvalidDataException("no MPEG audio frames");
        long hint;
        try { hint = mpeg.Length / sizeof(float); }
        catch (Exception e) when (e is not OutOfMemoryException) { hint = 0; }
        // Without a length, about 6 samples per byte of a 128 kbit/s stream; the buffer grows if that is short.
        var buffer = new SampleBuffer(hint > 0 ? hint + 4096 : file.Length * 6L, maxSamples);
        string? warning = null;
        try
        {
            while (!buffer.Full)
            {
                var room = buffer.Reserve(channels * 1152 * 4);
                var read = mpeg.ReadSamples(room);
                if (read <= 0) break;
                buffer.Commit(read - read % channels);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            warning = "damaged stream: " + e.Message;
        }
        if (buffer.Count == 0) throw new InvalidDataException("no MPEG audio frames");
        return DecodedAudio.From(buffer, channels, rate, warning);
    }
}
