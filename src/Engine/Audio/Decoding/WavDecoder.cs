using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// RIFF WAVE: integer PCM of 8, 16, 24 and 32 bits, float of 32 and 64, µ-law, A-law, IMA ADPCM and Microsoft
/// ADPCM, any channel count and rate. The samples are read a block at a time from the stream.
/// </summary>
internal sealed class WavDecoder : BlockSampleStream
{
    private const ushort FormatPcm = 1;
    private const ushort FormatMsAdpcm = 2;
    private const ushort FormatFloat = 3;
    private const ushort FormatALaw = 6;
    private const ushort FormatMuLaw = 7;
    private const ushort FormatImaAdpcm = 0x11;
    private const ushort FormatExtensible = 0xFFFE;

    private readonly Stream _stream;
    private readonly WavBlockCodec _codec;
    private long _dataLeft;
    private byte[] _bytes = [];

    public static bool Sniff(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>A whole file held in memory.</summary>
    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var wav = new WavDecoder(new MemoryStream(file, writable: false));
        return wav.ReadAll(maxSamples, file.Length / 2);
    }

    /// <summary>Reads the header; throws InvalidDataException for a file this cannot play. Owns the stream.</summary>
    public WavDecoder(Stream stream)
    {
        _stream = stream;
        try { _codec = ReadHeader(); }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private WavBlockCodec ReadHeader()
    {
        Span<byte> head = stackalloc byte[12];
        if (_stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !Sniff(head))
            throw new InvalidDataException("not a RIFF WAVE file");
        WavFormat? format = null;
        Span<byte> chunk = stackalloc byte[8];
        while (_stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var available = _stream.Length - _stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk too short");
                var body = new byte[(int)Math.Min(Math.Min(size, (uint)available), 4096)];
                _stream.ReadExactly(body);
                format = ParseFormat(body);
                _stream.Position += Math.Min(size, available) - body.Length + (size & 1);
                continue;
            }
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("data before format");
                // Streaming writers leave the size at 0 or all ones; truncated files promise more than they hold.
                _dataLeft = size == 0 || size > available ? available : size;
                if (_dataLeft < size) Warning = $"truncated: {_dataLeft} of {size} data bytes";
                Channels = f.Channels;
                SampleRate = f.Rate;
                var codec = WavBlockCodec.Create(f);
                FrameCount = _dataLeft / codec.BlockBytes * codec.FramesPerBlock + codec.FramesInPartialBlock(_dataLeft % codec.BlockBytes);
                return codec;
            }
            if (size > available) break;
            _stream.Position += size + (size & 1);
        }
        throw new InvalidDataException(format != null ? "no sample data" : "no format chunk");
    }

    private static WavFormat ParseFormat(ReadOnlySpan<byte> fmt)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
        var blockAlign = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = (int)BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible && fmt.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first bytes of the sub-format GUID
        var extra = fmt.Length > 18 ? fmt[18..].ToArray() : [];
        if (channels < 1 || channels > 32) throw new InvalidDataException($"{channels} channels");
        if (rate < 1 || rate > 1_536_000) throw new InvalidDataException($"sample rate {rate}");
        var encoding = tag switch
        {
            FormatPcm => WavEncoding.Pcm,
            FormatFloat => WavEncoding.Float,
            FormatALaw => WavEncoding.ALaw,
            FormatMuLaw => WavEncoding.MuLaw,
            FormatImaAdpcm => WavEncoding.ImaAdpcm,
            FormatMsAdpcm => WavEncoding.MsAdpcm,
            _ => throw new InvalidDataException($"WAVE encoding {tag} is not supported"),
        };
        return new WavFormat(encoding, channels, rate, blockAlign, bits, extra);
    }


    // Decodes about the wanted frames' worth of whole blocks into the pending samples.
    protected override bool DecodeBlock(int wantFrames)
    {
        if (_dataLeft <= 0) return false;
        var blocks = Math.Max(1, wantFrames / _codec.FramesPerBlock);
        var bytes = (int)Math.Min(_dataLeft, (long)blocks * _codec.BlockBytes);
        if (_bytes.Length < bytes) _bytes = new byte[bytes];
        var got = _stream.ReadAtLeast(_bytes.AsSpan(0, bytes), bytes, throwOnEndOfStream: false);
        _dataLeft = got < bytes ? 0 : _dataLeft - got;
        var frames = got / _codec.BlockBytes * _codec.FramesPerBlock + _codec.FramesInPartialBlock(got % _codec.BlockBytes);
        if (frames == 0) return false;
        var made = _codec.Decode(_bytes.AsSpan(0, got), BlockBuffer(frames * Channels));
        BlockDecoded(made);
        return made > 0;
    }

    public override void Dispose() => _stream.Dispose();
}
