namespace Engine;

/// <summary>
/// Interleaved stereo frames passed from the mixer (one writing thread) to the device (one reading thread)
/// without locks: each side only moves its own counter, published with a release write.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] _samples;
    private readonly int _mask;
    private long _written; // frames, moved only by the writer
    private long _read;    // frames, moved only by the reader

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public SampleRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        var capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacityFrames);
        _samples = new float[capacity * 2];
        _mask = capacity - 1;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Frames written and not yet read. Exact on either side for what that side may do next.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the writer may add now.</summary>
    public int Free => Capacity - Count;

    /// <summary>Writer only: appends whole frames from stereo; returns how many fitted.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        var w = _written;
        var frames = Math.Min(stereo.Length / 2, Capacity - (int)(w - Volatile.Read(ref _read)));
        if (frames <= 0) return 0;
        var start = (int)(w & _mask);
        var first = Math.Min(frames, Capacity - start);
        stereo[..(2 * first)].CopyTo(_samples.AsSpan(2 * start));
        stereo.Slice(2 * first, 2 * (frames - first)).CopyTo(_samples);
        Volatile.Write(ref _written, w + frames);
        return frames;
    }

    /// <summary>Reader only: fills the front of dest with the oldest frames; returns how many there were.</summary>
    public int Read(Span<float> dest)
    {
        var r = _read;
        var frames = Math.Min(dest.Length / 2, (int)(Volatile.Read(ref _written) - r));
        if (frames <= 0) return 0;
        var start = (int)(r & _mask);
        var first = Math.Min(frames, Capacity - start);
        _samples.AsSpan(2 * start, 2 * first).CopyTo(dest);
        _samples.AsSpan(0, 2 * (frames - first)).CopyTo(dest[(2 * first)..]);
        Volatile.Write(ref _read, r + frames);
        return frames;
    }
}
