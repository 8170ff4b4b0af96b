using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the text goes to a temporary file
/// beside the target, is flushed to disk, then renamed over the target, and the directory is flushed so
/// that the rename itself survives a power cut. A temporary file left by a process that was killed
/// mid-write is removed by <see cref="RemoveStaleTemporaries"/>.
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A temporary file of a live writer is never this old; an older one is stale whoever made it.</summary>
    private static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(1);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes, null);

    internal static void WriteAllText(string path, string text, Action<FileStream, byte[]>? rawWrite) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), rawWrite);

    /// <param name="rawWrite">Replaces the raw write into the temporary file (tests cut it short or count it).</param>
    internal static void WriteAllBytes(string path, byte[] bytes, Action<FileStream, byte[]>? rawWrite)
    {
        var temp = TemporaryPath(path, Environment.ProcessId);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (rawWrite != null) rawWrite(fs, bytes);
                else fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushDirectory(Path.GetDirectoryName(temp)!);
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    /// <summary>The temporary file a process writes before renaming it over path: hidden, beside it, named by the process.</summary>
    public static string TemporaryPath(string path, int processId)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!,
            "." + Path.GetFileName(full) + "." + processId.ToString(CultureInfo.InvariantCulture) + ".tmp");
    }

    /// <summary>
    /// Deletes the temporary files of writes to path that can no longer finish: their process is gone, or
    /// they are older than any write takes. Returns how many went; files that cannot be deleted stay.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = "." + Path.GetFileName(full) + ".";
        var removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(temp).AsSpan(prefix.Length);
                middle = middle[..^".tmp".Length];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (ProcessRuns(pid) && DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) < StaleAge) continue;
                if (TryDelete(temp)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Flushes a directory's entries to disk where the platform allows it; false when it could not.</summary>
    public static bool FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var fd = Posix.open(directory, 0);
            if (fd < 0) return false;
            try { return Posix.fsync(fd) == 0; }
            finally { Posix.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static bool ProcessRuns(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static partial class Posix
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int close(int fd);
    }
}
