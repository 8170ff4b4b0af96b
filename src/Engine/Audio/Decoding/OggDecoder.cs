using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis through the managed NVorbis decoder.</summary>
internal static class OggDecoder
{
    public static bool Sniff(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels < 1 || rate < 1) throw new InvalidDataException("no Vorbis stream");
        long hint;
        try { hint = reader.TotalSamples * channels; }
        catch (Exception e) when (e is not OutOfMemoryException) { hint = 0; }
        var buffer = new SampleBuffer(hint > 0 ? hint + 4096 : file.Length * 8L, maxSamples);
        string? warning = null;
        try
        {
            while (!buffer.Full)
            {
                var room = buffer.Reserve(channels * 4096);
                var read = reader.ReadSamples(room);
                if (read <= 0) break;
                buffer.Commit(read - read % channels);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged or cut stream keeps what decoded before the damage.
            warning = "damaged stream: " + e.Message;
        }
        return DecodedAudio.From(buffer, channels, rate, warning);
    }
}
