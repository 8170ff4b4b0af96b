using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Asks the X server named by a display string whether it answers, the way the window library will. raylib
/// crashes the process natively when its window cannot be made, so the display is opened (and closed) here
/// first, with a plain X call that simply fails.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Whether an X server answers on display; otherwise why not, in words for one line.</summary>
    public static bool TryOpen(string display, out string reason)
    {
        reason = "";
        IntPtr connection;
        try { connection = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"cannot open the X display {display}: the X11 client library ({Library}) is not installed";
            return false;
        }
        if (connection == IntPtr.Zero)
        {
            reason = $"cannot open the X display {display}: no X server answers there";
            return false;
        }
        XCloseDisplay(connection);
        return true;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
