using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis through the managed NVorbis decoder.</summary>
internal sealed class OggDecoder : SampleStream
{
    private readonly VorbisReader _reader;

    public static bool Sniff(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <summary>A whole file held in memory.</summary>
    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var ogg = new OggDecoder(new MemoryStream(file, writable: false));
        return ogg.ReadAll(maxSamples, file.Length * 8L);
    }

    /// <summary>Opens the stream (which it then owns); throws InvalidDataException when it holds no Vorbis stream.</summary>
    public OggDecoder(Stream stream)
    {
        try
        {
            _reader = new VorbisReader(stream, closeOnDispose: true);
            Channels = _reader.Channels;
            SampleRate = _reader.SampleRate;
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            stream.Dispose();
            throw new InvalidDataException("no Vorbis stream: " + e.Message);
        }
        if (Channels < 1 || SampleRate < 1)
        {
            _reader.Dispose();
            throw new InvalidDataException("no Vorbis stream");
        }
        try
        {
            if (_reader.TotalSamples > 0) FrameCount = _reader.TotalSamples;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    public override int Read(Span<float> dest)
    {
        if (Warning != null) return 0;
        try
        {
            var read = _reader.ReadSamples(dest[..(dest.Length / Channels * Channels)]);
            return read <= 0 ? 0 : read - read % Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged or cut stream keeps what decoded before the damage.
            Warning = "damaged stream: " + e.Message;
            return 0;
        }
    }

    public override void Dispose() => _reader.Dispose();
}
