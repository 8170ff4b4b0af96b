namespace Engine;

/// <summary>
/// What the device plays: the mixer writes ahead into the ring on the main thread, the device's thread pulls
/// from it. A pull that finds too little while something is sounding is an underrun, an audible gap; it is
/// counted so that tests and diagnostics can tell the device was kept fed.
/// </summary>
internal sealed class OutputFeed
{
    private readonly SampleRing _ring;
    private bool _expecting;
    private long _framesPulled;
    private long _soundFramesPulled;
    private long _underruns;
    private long _missingFrames;
    private long _framesWritten;

    public OutputFeed(int capacityFrames) => _ring = new SampleRing(capacityFrames);

    public int Capacity => _ring.Capacity;

    /// <summary>Frames mixed and waiting for the device.</summary>
    public int Buffered => _ring.Count;

    /// <summary>
    /// Set by the mixer while sources sound, after writing their frames: a short pull then is a gap. Cleared
    /// when everything has fallen silent, so the tail running out is not one.
    /// </summary>
    public bool Expecting
    {
        get => Volatile.Read(ref _expecting);
        set => Volatile.Write(ref _expecting, value);
    }

    /// <summary>Frames the device asked for, silent or not.</summary>
    public long FramesPulled => Volatile.Read(ref _framesPulled);

    /// <summary>Frames the device got from the mixer.</summary>
    public long SoundFramesPulled => Volatile.Read(ref _soundFramesPulled);

    /// <summary>Pulls that came up short while something was sounding.</summary>
    public long Underruns => Volatile.Read(ref _underruns);

    /// <summary>Silent frames those pulls had to make up.</summary>
    public long MissingFrames => Volatile.Read(ref _missingFrames);

    /// <summary>Frames the mixer has written (main thread).</summary>
    public long FramesWritten => _framesWritten;

    /// <summary>Main thread: queues mixed frames; returns how many fitted.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        var n = _ring.Write(stereo);
        _framesWritten += n;
        return n;
    }

    /// <summary>Device thread: fills dest (interleaved stereo) with what is queued, silence for the rest.</summary>
    public void Pull(Span<float> dest)
    {
        var wanted = dest.Length / 2;
        var got = _ring.Read(dest);
        if (got < wanted)
        {
            dest[(2 * got)..].Clear();
            if (Expecting)
            {
                Volatile.Write(ref _underruns, _underruns + 1);
                Volatile.Write(ref _missingFrames, _missingFrames + (wanted - got));
            }
        }
        Volatile.Write(ref _soundFramesPulled, _soundFramesPulled + got);
        Volatile.Write(ref _framesPulled, _framesPulled + wanted);
    }
}
