namespace Engine;

/// <summary>
/// The source of a streamed clip: opens a fresh decoder for each voice that plays it. The decoder that checked the
/// file when it was loaded, with its first chunk already decoded, goes to the first voice that starts at the
/// beginning, so the song starts without waiting for the disk.
/// </summary>
internal sealed class StreamedSound(Func<SampleStream> open, SampleStream primed, float[] firstChunk, int firstSamples)
{
    private readonly object _gate = new();
    private SampleStream? _primed = primed;
    private float[]? _firstChunk = firstChunk;

    public int Channels { get; } = primed.Channels;

    /// <summary>A decoder positioned at the start and, when it is the primed one, the samples it already gave.</summary>
    public (SampleStream Stream, float[]? First, int FirstSamples) OpenAtStart()
    {
        lock (_gate)
        {
            if (_primed is { } s)
            {
                _primed = null;
                var first = _firstChunk;
                _firstChunk = null;
                return (s, first, firstSamples);
            }
        }
        return (open(), null, 0);
    }

    /// <summary>Closes the primed decoder if no voice took it.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _primed?.Dispose();
            _primed = null;
            _firstChunk = null;
        }
    }
}
