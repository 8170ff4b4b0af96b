namespace Engine;

/// <summary>
/// The persistent data directory as a run may use it. When it cannot be written (read-only, or it cannot
/// be made) the run says so once and keeps nothing: writes are skipped, and what could be read stays in
/// memory. Every write of the game's files goes through here; one that fails reaches only the log.
/// </summary>
public sealed class DataStorage
{
    /// <summary>The stand-in file whose creation tells whether the directory takes writes.</summary>
    public const string ProbeName = "write-check";

    private readonly GameLog _log;

    public DataStorage(string directory, GameLog log)
    {
        Directory = directory;
        _log = log;
        Keeps = Probe(directory, out var why);
        if (!Keeps) log.Write($"The data directory {directory} cannot be written ({why}): nothing will be kept this run.");
        else AtomicFile.RemoveStaleTemporaries(Path.Combine(directory, ProbeName));
    }

    public string Directory { get; }

    /// <summary>Test hook: replaces the raw write of this storage's files, so a test breaks only its own run's writes.</summary>
    internal Action<FileStream, byte[]>? WriteOverride { get; set; }

    /// <summary>False when the directory takes no writes: nothing is written this run.</summary>
    public bool Keeps { get; }

    /// <summary>The first path from directory upwards that exists and is not a directory, or null when none is.</summary>
    public static string? FileInTheWay(string directory)
    {
        try
        {
            for (var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            {
                if (System.IO.Directory.Exists(path)) return null;
                if (File.Exists(path)) return path;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { }
        return null;
    }

    /// <summary>Makes a directory below the data directory; false (logged) when it cannot be made.</summary>
    public bool CreateDirectory(string path)
    {
        if (!Keeps) return System.IO.Directory.Exists(path);
        try
        {
            System.IO.Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e)
        {
            _log.Write($"Could not create {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces a file whole, atomically. False when the write was tried and failed (the old file stays and
    /// the failure is logged); a run that keeps nothing skips the write and gives true.
    /// </summary>
    public bool Write(string path, string text) => Guarded(path, () => AtomicFile.WriteAllText(path, text, WriteOverride));

    /// <summary>The same, with the text made inside the guard: a document that cannot be printed is a failed write too.</summary>
    public bool Write(string path, Func<string> text) => Guarded(path, () => AtomicFile.WriteAllText(path, text(), WriteOverride));

    /// <inheritdoc cref="Write(string, string)"/>
    public bool WriteBytes(string path, byte[] bytes) => Guarded(path, () => AtomicFile.WriteAllBytes(path, bytes, WriteOverride));

    /// <summary>Removes what writes to these files left behind when their process was killed.</summary>
    public void RemoveStaleTemporaries(params string[] paths)
    {
        if (!Keeps) return;
        foreach (var path in paths) AtomicFile.RemoveStaleTemporaries(path);
    }

    private bool Guarded(string path, Action write)
    {
        if (!Keeps) return true;
        try
        {
            write();
            return true;
        }
        catch (Exception e)
        {
            _log.Write($"Could not write {path}: {e.Message}");
            return false;
        }
    }

    private static bool Probe(string directory, out string why)
    {
        why = "";
        var probe = AtomicFile.TemporaryPath(Path.Combine(directory, ProbeName), Environment.ProcessId);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }
}
