namespace Engine;

/// <summary>
/// A decoder that decodes a block of frames at a time (a FLAC frame, some WAV blocks) and hands the block's
/// samples out over as many reads as it takes.
/// </summary>
internal abstract class BlockSampleStream : SampleStream
{
    private float[] _pending = [];
    private int _pendingAt, _pendingCount;

    /// <summary>Decodes the next block, about <paramref name="wantFrames"/> frames if the format allows; false at the end.</summary>
    protected abstract bool DecodeBlock(int wantFrames);

    /// <summary>Room for the next block's samples; what the block holds is then told to <see cref="BlockDecoded"/>.</summary>
    protected Span<float> BlockBuffer(int samples)
    {
        if (_pending.Length < samples) _pending = new float[samples];
        return _pending.AsSpan(0, samples);
    }

    protected void BlockDecoded(int samples)
    {
        _pendingAt = 0;
        _pendingCount = samples;
    }

    public sealed override int Read(Span<float> dest)
    {
        var written = 0;
        while (written + Channels <= dest.Length)
        {
            if (_pendingCount > 0)
            {
                var n = Math.Min(_pendingCount, (dest.Length - written) / Channels * Channels);
                _pending.AsSpan(_pendingAt, n).CopyTo(dest[written..]);
                _pendingAt += n;
                _pendingCount -= n;
                written += n;
                continue;
            }
            if (!DecodeBlock((dest.Length - written) / Channels)) break;
        }
        return written;
    }
}
