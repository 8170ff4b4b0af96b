/*
 * Turns a FLAC stream into interleaved float samples, one frame for each block the base class asks
 * for. The constructor parses the metadata once and sizes the channel buffers. Each DecodeBlock
 * then tops up a byte window from the stream, parses one frame from it with a fresh BitReader,
 * undoes prediction and stereo coding on integers, and scales the result into the base class's
 * block buffer. The window start moves only after a whole frame has decoded, so a frame that ran
 * out of bytes can be parsed again from its first byte. Ending or damage sets a flag that stops
 * further decoding.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Free Lossless Audio Codec, native container: constant, verbatim, fixed and LPC subframes with Rice residuals
/// and the four channel layouts, read a frame at a time through a window of the file. A damaged or cut stream
/// keeps the frames decoded before the damage.
/// </summary>
internal sealed class FlacDecoder : BlockSampleStream
{
    public static bool Sniff(ReadOnlySpan<byte> head) => StreamStart(head) >= 0;

    /// <summary>Offset of "fLaC", after an ID3v2 tag if one leads; -1 when absent.</summary>
    private static int StreamStart(ReadOnlySpan<byte> file)
    {
        var at = ID3Length(file);
        // A head too short to reach past its ID3 tag gives -1, since the marker itself has to be
        // visible.
        return file.Length >= at + 4 && file.Slice(at, 4).SequenceEqual("fLaC"u8) ? at : -1;
    }

    /// <summary>
    /// The tag's size is stored seven bits to a byte, without the 10-byte header. Size bytes 0, 0,
    /// 2, 1 give 2 * 128 + 1 = 257, so the audio starts at 267.
    /// </summary>
    private static int ID3Length(ReadOnlySpan<byte> file) =>
        file.Length >= 10 && file[..3].SequenceEqual("ID3"u8)
            ? 10 + ((file[6] & 0x7F) << 21 | (file[7] & 0x7F) << 14 | (file[8] & 0x7F) << 7 | (file[9] & 0x7F))
            : 0;

    /// <summary>A whole file held in memory.</summary>
    public static DecodedAudio Decode(byte[] file, long maxSamples)
    {
        using var flac = new FlacDecoder(new MemoryStream(file, writable: false));
        return flac.ReadAll(maxSamples, file.Length * 2L);
    }

    private readonly Stream _stream;
    private readonly StreamInfo _info;
    private byte[] _window = new byte[256 * 1024];
    private int _windowStart, _windowEnd; // valid bytes of the window
    private bool _streamEnded;
    /// <summary>
    /// One array per channel, in long because a 32-bit stream's side channel needs 33 bits.
    /// ReadFrame replaces the arrays when a block is larger, so they may be longer than the current
    /// block.
    /// </summary>
    private long[][] _block;
    private bool _ended;

    /// <summary>Reads the metadata; throws InvalidDataException when this is no FLAC stream. Owns the stream.</summary>
    public FlacDecoder(Stream stream)
    {
        _stream = stream;
        try
        {
            _info = ReadMetadata();
        }
        catch
        {
            // The caller gets no object to dispose when construction fails, so the stream is
            // closed here.
            stream.Dispose();
            throw;
        }
        Channels = _info.Channels;
        SampleRate = _info.SampleRate;
        // A total of 0 in the stream info means the length is unknown.
        FrameCount = _info.TotalFrames > 0 ? _info.TotalFrames : -1;
        _block = new long[Channels][];
        for (var c = 0; c < Channels; c++) _block[c] = new long[Math.Max(_info.MaxBlockSize, 16)];
    }

    private StreamInfo ReadMetadata()
    {
        Span<byte> head = stackalloc byte[10];
        var got = _stream.ReadAtLeast(head, 10, throwOnEndOfStream: false);
        // The 10 bytes just read are given back: the position returns to 0 without a tag, or moves
        // past the tag. The stream must be seekable.
        _stream.Position = ID3Length(head[..got]);
        Span<byte> magic = stackalloc byte[4];
        if (_stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4 || !magic.SequenceEqual("fLaC"u8))
            throw new InvalidDataException("not a FLAC stream");
        StreamInfo? info = null;
        Span<byte> block = stackalloc byte[4];
        Span<byte> body = stackalloc byte[34];
        while (true)
        {
            if (_stream.ReadAtLeast(block, 4, throwOnEndOfStream: false) < 4) throw new InvalidDataException("metadata cut short");
            var length = block[1] << 16 | block[2] << 8 | block[3];
            // Taken before the body is read, so the jump below lands on the next block however
            // much of this one was consumed.
            var next = _stream.Position + length;
            if ((block[0] & 0x7F) == 0)
            {
                if (length < 34 || _stream.ReadAtLeast(body, 34, throwOnEndOfStream: false) < 34)
                    throw new InvalidDataException("stream info cut short");
                info = ReadStreamInfo(body);
            }
            // Checked by hand because setting a position past the end need not throw.
            if (next > _stream.Length) throw new InvalidDataException("metadata cut short");
            _stream.Position = next;
            // The high bit of the type byte marks the last metadata block; audio frames follow it.
            if ((block[0] & 0x80) != 0) break;
        }
        return info ?? throw new InvalidDataException("no stream info");
    }

    /// <summary>
    /// The stream fixes the size of its frames, so wantFrames has no effect.
    /// </summary>
    protected override bool DecodeBlock(int wantFrames) => !_ended && DecodeFrame();

    // Keeps at least a frame's worth of the file in the window ahead of the read position.
    private void FillWindow(int wanted)
    {
        if (_streamEnded || _windowEnd - _windowStart >= wanted) return;
        // Twice the wanted size leaves room to read beyond the request, so one refill can serve
        // several frames.
        if (_window.Length < wanted * 2) Array.Resize(ref _window, wanted * 2);
        // Unread bytes move to the front; BlockCopy copes with the overlap.
        Buffer.BlockCopy(_window, _windowStart, _window, 0, _windowEnd - _windowStart);
        _windowEnd -= _windowStart;
        _windowStart = 0;
        while (_windowEnd < _window.Length)
        {
            // A stream may return fewer bytes than asked before its end, so only 0 counts as the
            // end.
            var got = _stream.Read(_window, _windowEnd, _window.Length - _windowEnd);
            if (got <= 0)
            {
                _streamEnded = true;
                break;
            }
            _windowEnd += got;
        }
    }

    private bool DecodeFrame()
    {
        var ahead = 128 * 1024;
        while (true)
        {
            FillWindow(ahead);
            if (_windowEnd - _windowStart <= 2)
            {
                _ended = true;
                return false;
            }
            var reader = new BitReader(_window, _windowStart, _windowEnd);
            int frames;
            try
            {
                frames = ReadFrame(reader, _info, ref _block);
            }
            catch (BitReader.EndOfDataException) when (!_streamEnded)
            {
                // A frame longer than the window: look further ahead and decode it again.
                ahead *= 2;
                // The look-ahead doubles from 128 KB and may reach 64 MB after nine doublings; the
                // tenth gives up.
                if (ahead > 64 * 1024 * 1024) return Damaged("a frame too large");
                continue;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return Damaged(e.Message);
            }
            if (frames < 0)
            {
                _ended = true;
                return false;
            }
            // The frame ended on a byte boundary, and BytePosition discounts bytes the reader had
            // only cached, so this is the first byte after the frame.
            _windowStart = reader.BytePosition;
            var channels = Channels;
            // Full scale maps to -1 up to just under 1: with 16 bits, -32768 becomes -1 and 32767
            // about 0.99997.
            var scale = 1.0 / (1L << (_info.BitsPerSample - 1));
            var samples = BlockBuffer(frames * channels);
            for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = (float)(_block[c][i] * scale);
            BlockDecoded(frames * channels);
            return true;
        }
    }

    /// <summary>
    /// Returns false so that callers can pass it on as the end of the stream; blocks already handed
    /// out are unaffected.
    /// </summary>
    private bool Damaged(string why)
    {
        Warning = "damaged stream: " + why;
        _ended = true;
        return false;
    }

    public override void Dispose() => _stream.Dispose();

    private sealed class StreamInfo
    {
        public int MaxBlockSize;
        public int SampleRate;
        public int Channels;
        public int BitsPerSample;
        public long TotalFrames;
    }

    private static StreamInfo ReadStreamInfo(ReadOnlySpan<byte> s)
    {
        var maxBlock = BinaryPrimitives.ReadUInt16BigEndian(s[2..]);
        // Eight bytes pack 20 bits of rate, 3 of channels less one, 5 of sample size less one and
        // 36 of total frames. Leading bytes 0A C4 42 F0 mean 44100 Hz, 2 channels and 16 bits.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(s[10..]);
        var info = new StreamInfo
        {
            MaxBlockSize = maxBlock,
            SampleRate = (int)(packed >> 44),
            Channels = (int)((packed >> 41) & 7) + 1,
            BitsPerSample = (int)((packed >> 36) & 31) + 1,
            TotalFrames = (long)(packed & 0xF_FFFF_FFFF),
        };
        if (info.SampleRate < 1) throw new InvalidDataException("sample rate 0");
        if (info.BitsPerSample < 4) throw new InvalidDataException($"{info.BitsPerSample}-bit samples");
        return info;
    }

    /// <summary>Decodes one frame into block; returns its sample count per channel, or -1 at the end.</summary>
    private static int ReadFrame(BitReader r, StreamInfo info, ref long[][] block)
    {
        // Frames start on a byte with the 14-bit sync code; skip anything else (tags, padding, garbage).
        r.AlignToByte();
        while (true)
        {
            if (r.AtEnd) return -1;
            var at = r.BytePosition;
            if (r.Read(8) == 0xFF && (r.Read(8) & 0xFE) == 0xF8) break;
            // Retries one byte further on, not two, because the second byte read may itself start
            // the sync code, as in FF FF F8.
            r.Seek(at + 1);
        }
        var blockCode = (int)r.Read(4);
        var rateCode = (int)r.Read(4);
        var layout = (int)r.Read(4);
        var sizeCode = (int)r.Read(3);
        r.Read(1);
        SkipCodedNumber(r);
        // Codes 6 and 7 store the size less one right after the frame number, so this must run
        // after SkipCodedNumber and before the rate bytes are read. Code 3 gives 576 << 1 = 1152,
        // code 12 gives 256 << 4 = 4096.
        var blockSize = blockCode switch
        {
            0 => throw new InvalidDataException("reserved block size"),
            1 => 192,
            >= 2 and <= 5 => 576 << (blockCode - 2),
            6 => (int)r.Read(8) + 1,
            7 => (int)r.Read(16) + 1,
            _ => 256 << (blockCode - 8),
        };
        // The extra rate bytes are read only to stay in step; SampleRate comes from the stream
        // info.
        switch (rateCode)
        {
            case 12: r.Read(8); break;
            case 13:
            case 14: r.Read(16); break;
            case 15: throw new InvalidDataException("invalid sample rate code");
        }
        var bits = sizeCode switch
        {
            0 => info.BitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new InvalidDataException("reserved sample size"),
        };
        // DecodeFrame scales by the stream info's sample size, so a frame of another size would
        // come out at the wrong level.
        if (bits != info.BitsPerSample) throw new InvalidDataException("sample size changes mid-stream");
        r.Read(8); // header CRC

        var channels = layout < 8 ? layout + 1 : layout <= 10 ? 2 : throw new InvalidDataException("reserved channel layout");
        if (channels != info.Channels) throw new InvalidDataException("channel count changes mid-stream");
        if (block[0].Length < blockSize)
            for (var c = 0; c < block.Length; c++) block[c] = new long[blockSize];

        for (var c = 0; c < channels; c++)
        {
            // The side channel of a stereo pair carries one more bit.
            var extra = (layout == 8 && c == 1) || (layout == 9 && c == 0) || (layout == 10 && c == 1) ? 1 : 0;
            ReadSubframe(r, block[c].AsSpan(0, blockSize), bits + extra);
        }
        r.AlignToByte();
        r.Read(16); // frame CRC

        // Needs both channels fully restored. Mono has no second array, and its layout code leaves
        // the samples untouched.
        Decorrelate(layout, block[0].AsSpan(0, blockSize), channels > 1 ? block[1].AsSpan(0, blockSize) : default);
        return blockSize;
    }

    /// <summary>
    /// The number is coded like UTF-8: the leading one bits of the first byte count the bytes in
    /// all. 0x45 stands alone, 0xC3 has one more byte, and a single leading one is a continuation
    /// byte, which cannot come first.
    /// </summary>
    private static void SkipCodedNumber(BitReader r)
    {
        var first = r.Read(8);
        var more = 0;
        while (more < 7 && (first & (0x80u >> more)) != 0) more++;
        if (more == 1) throw new InvalidDataException("bad frame number");
        for (var i = 1; i < more; i++) r.Read(8);
    }

    private static void ReadSubframe(BitReader r, Span<long> output, int bits)
    {
        if (r.Read(1) != 0) throw new InvalidDataException("bad subframe padding");
        var type = (int)r.Read(6);
        var wasted = 0;
        // The count is stored in unary, less one: bits 001 give 2 + 1 = 3. Samples are then read 3
        // bits narrower and shifted back at the end, after prediction, which works on the narrow
        // values.
        if (r.Read(1) == 1) wasted = r.ReadUnary() + 1;
        bits -= wasted;
        if (bits < 1) throw new InvalidDataException("more wasted bits than sample bits");

        // Type 0 is one value for the whole block, 1 is plain samples, 8 to 12 are fixed
        // predictors of order 0 to 4, and 32 to 63 are LPC of order 1 to 32.
        if (type == 0)
            output.Fill(r.ReadSigned64(bits));
        else if (type == 1)
            for (var i = 0; i < output.Length; i++) output[i] = r.ReadSigned64(bits);
        else if (type >= 8 && type <= 12)
            Fixed(r, output, type - 8, bits);
        else if (type >= 32)
            Lpc(r, output, type - 31, bits);
        else
            throw new InvalidDataException($"reserved subframe type {type}");

        if (wasted > 0)
            for (var i = 0; i < output.Length; i++) output[i] <<= wasted;
    }

    private static void Fixed(BitReader r, Span<long> s, int order, int bits)
    {
        if (order > s.Length) throw new InvalidDataException("predictor longer than the block");
        for (var i = 0; i < order; i++) s[i] = r.ReadSigned64(bits);
        // Residuals land in the output itself and the prediction is added in place. It must run
        // upwards, as each sample builds on restored ones: at order 2, samples 10 and 12 with
        // residual 1 give 1 + 24 - 10 = 15. Order 0 needs no further step.
        Residual(r, s, order);
        switch (order)
        {
            case 1:
                for (var i = 1; i < s.Length; i++) s[i] += s[i - 1];
                break;
            case 2:
                for (var i = 2; i < s.Length; i++) s[i] += 2 * s[i - 1] - s[i - 2];
                break;
            case 3:
                for (var i = 3; i < s.Length; i++) s[i] += 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3];
                break;
            case 4:
                for (var i = 4; i < s.Length; i++) s[i] += 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4];
                break;
        }
    }

    private static void Lpc(BitReader r, Span<long> s, int order, int bits)
    {
        if (order > s.Length) throw new InvalidDataException("predictor longer than the block");
        for (var i = 0; i < order; i++) s[i] = r.ReadSigned64(bits);
        var precision = (int)r.Read(4) + 1;
        if (precision == 16) throw new InvalidDataException("invalid coefficient precision");
        var shift = r.ReadSigned(5);
        if (shift < 0) throw new InvalidDataException("negative prediction shift");
        Span<long> coef = stackalloc long[order];
        for (var i = 0; i < order; i++) coef[i] = r.ReadSigned(precision);
        Residual(r, s, order);
        for (var i = order; i < s.Length; i++)
        {
            long sum = 0;
            // The first coefficient belongs to the newest sample. The sum is long because a
            // product alone can exceed 32 bits.
            for (var j = 0; j < order; j++) sum += coef[j] * s[i - 1 - j];
            s[i] += sum >> shift;
        }
    }

    private static void Residual(BitReader r, Span<long> s, int order)
    {
        var method = r.Read(2);
        if (method > 1) throw new InvalidDataException("reserved residual coding");
        var paramBits = method == 0 ? 4 : 5;
        // The parameter with all bits set (15 or 31) marks a partition of plain fixed-width
        // values.
        var escape = (1u << paramBits) - 1;
        var partitionOrder = (int)r.Read(4);
        var partitions = 1 << partitionOrder;
        var perPartition = s.Length >> partitionOrder;
        // The block must split evenly, and the first partition also covers the warm-up samples:
        // 4096 samples at partition order 3 make 8 partitions of 512, the first holding 510
        // residuals for a predictor of order 2.
        if (perPartition << partitionOrder != s.Length || perPartition < order)
            throw new InvalidDataException("bad residual partitions");
        var i = order;
        for (var p = 0; p < partitions; p++)
        {
            var end = (p + 1) * perPartition;
            var k = r.Read(paramBits);
            if (k == escape)
            {
                var raw = (int)r.Read(5);
                // A width of 0 reads no bits and fills the partition with zeros.
                for (; i < end; i++) s[i] = r.ReadSigned(raw);
                continue;
            }
            for (; i < end; i++)
            {
                var q = (ulong)r.ReadUnary();
                // Rice code: unary quotient, then k low bits, with the sign in the lowest bit. For
                // k = 2, bits 001 11 give 2 * 4 + 3 = 11, which unfolds to -6; 10 would give 5.
                var v = (q << (int)k) | r.Read((int)k);
                s[i] = (long)(v >> 1) ^ -(long)(v & 1);
            }
        }
    }

    private static void Decorrelate(int layout, Span<long> a, Span<long> b)
    {
        switch (layout)
        {
            case 8: // left, side
                for (var i = 0; i < a.Length; i++) b[i] = a[i] - b[i];
                break;
            case 9: // side, right
                for (var i = 0; i < a.Length; i++) a[i] += b[i];
                break;
            case 10: // mid, side
                for (var i = 0; i < a.Length; i++)
                {
                    var side = b[i];
                    // Mid lost the lowest bit of left + right when halved, but a sum and a
                    // difference share parity, so side restores it. Left 5 and right 2 are stored
                    // as mid 3, side 3: mid becomes 7, then (7 + 3) / 2 = 5 and (7 - 3) / 2 = 2.
                    var mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }
                break;
        }
    }
}
