using System.Diagnostics;

namespace Engine.Tests.Support;

/// <summary>
/// Makes a directory tree take no writes, as a read-only data directory does. Permissions do it for a normal
/// user; root ignores them, so as root the tree gets the immutable attribute instead (chattr).
/// </summary>
public static class ReadOnlyDirectory
{
    private static readonly Lazy<string?> Unsupported = new(Probe);

    /// <summary>Why trees cannot be made read-only here, or null when they can.</summary>
    public static string? WhyNot => Unsupported.Value;

    public static void Lock(string dir)
    {
        if (IsRoot) Chattr("+i", dir);
        else if (!OperatingSystem.IsWindows()) SetModes(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute, UnixFileMode.UserRead);
    }

    public static void Unlock(string dir)
    {
        if (IsRoot) Chattr("-i", dir);
        else if (!OperatingSystem.IsWindows()) SetModes(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool IsRoot => Environment.UserName == "root";

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void SetModes(string dir, UnixFileMode dirMode, UnixFileMode fileMode)
    {
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(f, fileMode);
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, dirMode);
        File.SetUnixFileMode(dir, dirMode);
    }

    private static void Chattr(string flag, string dir)
    {
        var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-R", flag, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"chattr {flag} {dir}: {errors.Trim()}");
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "skipped: no read-only directories on Windows here";
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", "readonly-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            try { Lock(dir); }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
            {
                return $"skipped: cannot make a directory read-only here ({e.Message})";
            }
            try
            {
                File.WriteAllText(Path.Combine(dir, "x"), "x");
                return "skipped: a locked directory still takes writes here";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        finally
        {
            try { Unlock(dir); } catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception) { }
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>A fact that needs a read-only directory; skipped with the reason where none can be made.</summary>
public sealed class ReadOnlyDirectoryFactAttribute : FactAttribute
{
    public ReadOnlyDirectoryFactAttribute()
    {
        if (ReadOnlyDirectory.WhyNot is { } why) Skip = why;
    }
}
