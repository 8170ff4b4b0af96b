namespace Engine;

/// <summary>
/// Guesses, before any window exists, whether OpenGL will be drawn by the CPU (Mesa's llvmpipe and the
/// like): on Linux when software drawing is forced, or when there is no GPU device for a driver to use.
/// </summary>
public static class SoftwareRasterizer
{
    /// <summary>The guess for this machine and environment.</summary>
    public static bool Likely() => Likely(
        OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, HasGpuDevice);

    /// <summary>The rule itself, with the machine's facts passed in (tests).</summary>
    public static bool Likely(bool linux, Func<string, string?> environment, Func<bool> hasGpuDevice)
    {
        if (!linux) return false;
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { } forced && forced != "" && forced != "0" &&
            !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        return !hasGpuDevice();
    }

    /// <summary>A render node (Mesa and most drivers) or the proprietary driver's control device.</summary>
    private static bool HasGpuDevice()
    {
        try
        {
            if (File.Exists("/dev/nvidiactl")) return true;
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
