using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// glFlush, which raylib does not wrap: it hands the commands sent so far to the driver. Mesa's CPU
/// rasteriser then starts drawing them on its worker threads while the main thread sends the rest,
/// instead of doing all of it at the buffer swap. Also glFinish, which waits until everything sent has been
/// drawn (timing a trial frame). No-ops where the library or entry point is missing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Find("glFlush");
    private static readonly delegate* unmanaged<void> FinishEntry = Find("glFinish");

    public static bool Available => Entry != null;

    public static void Now()
    {
        if (Entry != null) Entry();
    }

    public static void Finish()
    {
        if (FinishEntry != null) FinishEntry();
    }

    private static delegate* unmanaged<void> Find(string entry)
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, entry, out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
