using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Engine;

/// <summary>
/// One voice's read position in a streamed clip: a worker decodes chunks a few seconds ahead into a bounded
/// queue, and the mixer takes them in order. A jump (a seek, or a restart from the beginning) throws the queue
/// away and starts decoding again from there. Memory is the queue, whatever the length of the song.
/// </summary>
internal sealed class ClipCursor : IDisposable
{
    public const int ChunkFrames = 4096;
    private const int AheadChunks = 24;

    private readonly StreamedSound _sound;
    private readonly int _channels;
    private readonly ConcurrentBag<float[]> _spare = new();
    private Channel<Chunk> _queue = null!;
    private CancellationTokenSource _cancel = null!;
    private Chunk _current, _next;
    private bool _hasCurrent, _hasNext;
    private long _expected; // first frame the queue will hand out next
    private bool _disposed;

    private readonly record struct Chunk(float[] Samples, int Frames, long Start, bool Last)
    {
        public long End => Start + Frames;
    }

    public ClipCursor(StreamedSound sound, long startFrame)
    {
        _sound = sound;
        _channels = sound.Channels;
        Restart(startFrame);
    }

    /// <summary>The frame after the last one the stream holds, once its end has been reached; else -1.</summary>
    public long EndFrame { get; private set; } = -1;

    /// <summary>
    /// Makes the frame readable; false when its samples are not decoded yet (the mix holds still) or the frame
    /// lies past the stream's end (see EndFrame).
    /// </summary>
    public bool Reach(long frame)
    {
        if (_hasCurrent && frame >= _current.Start && frame < _current.End) return true;
        if (frame < (_hasCurrent ? _current.Start : _expected) || frame > _expected + 2L * ChunkFrames + (_hasCurrent ? _current.Frames : 0))
        {
            Restart(frame);
            return false;
        }
        while (true)
        {
            if (!TakeNext(out var chunk)) return false;
            Retire(chunk);
            if (frame < _current.End) return frame >= _current.Start;
        }
    }

    /// <summary>The sample of a reachable frame (after Reach), or of the frame after it when it is queued already.</summary>
    public float Sample(long frame, int channel)
    {
        if (frame >= _current.Start && frame < _current.End)
            return _current.Samples[(int)(frame - _current.Start) * _channels + channel];
        if (!_hasNext) _hasNext = _queue.Reader.TryRead(out _next);
        if (_hasNext && frame >= _next.Start && frame < _next.End)
            return _next.Samples[(int)(frame - _next.Start) * _channels + channel];
        return _current.Samples[(_current.Frames - 1) * _channels + channel];
    }

    private bool TakeNext(out Chunk chunk)
    {
        if (_hasNext)
        {
            chunk = _next;
            _hasNext = false;
            return true;
        }
        return _queue.Reader.TryRead(out chunk);
    }

    private void Retire(Chunk chunk)
    {
        if (_hasCurrent) _spare.Add(_current.Samples);
        _current = chunk;
        _hasCurrent = true;
        _expected = chunk.End;
        if (chunk.Last) EndFrame = chunk.End;
    }

    private void Restart(long frame)
    {
        if (_disposed) return;
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        _queue = Channel.CreateBounded<Chunk>(new BoundedChannelOptions(AheadChunks) { SingleReader = true, SingleWriter = true });
        _hasCurrent = _hasNext = false;
        _expected = Math.Max(0, frame);
        EndFrame = -1;
        var queue = _queue;
        var cancel = _cancel.Token;
        var start = _expected;
        _ = Task.Run(() => Produce(queue, start, cancel), CancellationToken.None);
    }

    private async Task Produce(Channel<Chunk> queue, long start, CancellationToken cancel)
    {
        SampleStream? stream = null;
        long at = 0;
        try
        {
            var (s, first, firstSamples) = _sound.OpenAtStart();
            stream = s;
            if (first != null && firstSamples > 0)
            {
                var frames = firstSamples / _channels;
                if (at + frames > start)
                    await queue.Writer.WriteAsync(new Chunk(first, frames, at, false), cancel);
                at += frames;
            }
            while (!cancel.IsCancellationRequested)
            {
                var buffer = _spare.TryTake(out var b) && b.Length == ChunkFrames * _channels ? b : new float[ChunkFrames * _channels];
                var read = stream.Read(buffer);
                var frames = read / _channels;
                if (frames == 0)
                {
                    // The end: an empty last chunk tells the mixer where the sound stops.
                    await queue.Writer.WriteAsync(new Chunk(buffer, 0, at, true), cancel);
                    break;
                }
                // Frames before the start of a seek are decoded and dropped.
                if (at + frames > start) await queue.Writer.WriteAsync(new Chunk(buffer, frames, at, false), cancel);
                else _spare.Add(buffer);
                at += frames;
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ObjectDisposedException)
        {
            // The file went away or broke while playing: the song ends where the samples do.
            queue.Writer.TryWrite(new Chunk([], 0, at, true));
        }
        finally
        {
            stream?.Dispose();
            queue.Writer.TryComplete();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel?.Cancel();
    }
}
