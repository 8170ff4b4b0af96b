namespace Engine;

/// <summary>
/// A decoder that hands out a sound a piece at a time: interleaved float samples in -1..1, in order, from a stream
/// it owns. A song streams through one of these while it plays; a short sound is read through one whole.
/// </summary>
internal abstract class SampleStream : IDisposable
{
    public int Channels { get; protected set; }
    public int SampleRate { get; protected set; }

    /// <summary>Frames the whole sound holds, as its header tells; -1 when it does not say.</summary>
    public long FrameCount { get; protected set; } = -1;

    /// <summary>What went wrong part of the way (damage, a cut file); null while all is well.</summary>
    public string? Warning { get; protected set; }

    /// <summary>
    /// Fills the start of dest with whole frames; returns the samples written (a multiple of Channels), 0 at the end.
    /// Damage after some sound ends the stream (with a Warning) rather than throwing.
    /// </summary>
    public abstract int Read(Span<float> dest);

    public virtual void Dispose() { }

    /// <summary>Reads everything (up to maxSamples) into one buffer, as a short sound is loaded.</summary>
    public DecodedAudio ReadAll(long maxSamples, long sizeHint, CancellationToken cancel = default)
    {
        var hint = FrameCount > 0 ? FrameCount * Channels : sizeHint;
        var buffer = new SampleBuffer(hint, maxSamples);
        var block = Math.Max(Channels * 4096, Channels);
        while (!buffer.Full)
        {
            cancel.ThrowIfCancellationRequested();
            var room = buffer.Reserve(block);
            var read = Read(room[..(room.Length - room.Length % Channels)]);
            if (read <= 0) break;
            buffer.Commit(read);
        }
        var warning = Warning;
        if (warning == null && !buffer.Full && FrameCount > 0 && buffer.Count / Channels < FrameCount)
            warning = $"truncated: {buffer.Count / Channels} of {FrameCount} frames";
        return DecodedAudio.From(buffer, Channels, SampleRate, warning);
    }
}
