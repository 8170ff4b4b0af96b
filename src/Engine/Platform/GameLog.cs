namespace Engine;

/// <summary>The platform log: plain text lines to standard output, a file and any attached listeners.</summary>
public sealed class GameLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _sinks = new();
    private StreamWriter? _file;

    public bool ToStandardOutput { get; set; } = true;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
                    { AutoFlush = true };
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
            if (ToStandardOutput) Console.Out.WriteLine(line);
            _file?.WriteLine(line);
            foreach (var s in _sinks) s(line);
        }
    }

    public void Exception(Exception e, string where) => Write($"Exception in {where}: {e.GetType().Name}: {e.Message}");

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Static access to the running engine's log, for game code.</summary>
public static class Log
{
    public static void Write(string line) => Runtime.Current.Log.Write(line);
    public static void Write(object? value) => Runtime.Current.Log.Write(value?.ToString() ?? "Null");
}
