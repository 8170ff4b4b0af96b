namespace Engine;

/// <summary>
/// The platform log: plain text lines to standard output, a file and any attached listeners. Lines are
/// buffered and written out at the end of each frame (and when the log closes), so that thousands of lines in
/// one frame cost a copy each rather than a system call each; listeners hear every line at once.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Buffered characters past which the log writes out without waiting for the frame's end.</summary>
    public const int FlushThreshold = 64 * 1024;

    private readonly object _gate = new();
    private readonly List<Action<string>> _sinks = new();
    private StreamWriter? _file;
    private TextWriter? _stdout;
    private readonly System.Text.StringBuilder _pending = new();

    public GameLog() => AppDomain.CurrentDomain.ProcessExit += FlushOnExit;

    private void FlushOnExit(object? sender, EventArgs e) => Flush();

    public bool ToStandardOutput { get; set; } = true;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            FlushLocked();
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"Log file unavailable: {e.Message}");
            }
        }
    }

    public void AddSink(Action<string> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<string> sink) { lock (_gate) _sinks.Remove(sink); }

    public void Write(string line)
    {
        lock (_gate)
        {
            _pending.Append(line).Append('\n');
            foreach (var s in _sinks) s(line);
            if (_pending.Length >= FlushThreshold) FlushLocked();
        }
    }

    /// <summary>Writes the buffered lines out to standard output and the file.</summary>
    public void Flush()
    {
        lock (_gate) FlushLocked();
    }

    private void FlushLocked()
    {
        if (_pending.Length == 0) return;
        try
        {
            if (ToStandardOutput)
            {
                // Console.Out flushes every line; a writer of our own flushes once per batch.
                _stdout ??= new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 16 * 1024);
                foreach (var chunk in _pending.GetChunks()) _stdout.Write(chunk.Span);
                _stdout.Flush();
            }
            if (_file != null)
            {
                foreach (var chunk in _pending.GetChunks()) _file.Write(chunk.Span);
                _file.Flush();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk or a closed pipe must not take the game down; the lines are dropped.
        }
        _pending.Clear();
    }

    public void Exception(Exception e, string where) => Write($"Exception in {where}: {e.GetType().Name}: {e.Message}");

    public void Dispose()
    {
        lock (_gate)
        {
            FlushLocked();
            _file?.Dispose();
            _file = null;
            _stdout = null;
        }
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
    }
}

/// <summary>Static access to the running engine's log, for game code.</summary>
public static class Log
{
    public static void Write(string line) => Runtime.Current.Log.Write(line);
    public static void Write(object? value) => Runtime.Current.Log.Write(value?.ToString() ?? "Null");
}
