using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Asks the X server named by a display string whether it answers, the way the window library will. raylib
/// crashes the process natively when its window cannot be made, so the display is opened here first, with a
/// plain X call that simply fails.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    // The answering connection stays open until the window has its own: an X server left with no client
    // resets itself (Xvfb does), and a window opened during that reset fails. Held per process, as the one window is.
    private static readonly object Gate = new();
    private static (string Display, IntPtr Connection)? _held;

    /// <summary>Whether an X server answers on display; otherwise why not, in words for one line.</summary>
    public static bool TryOpen(string display, out string reason)
    {
        reason = "";
        lock (Gate)
        {
            if (_held?.Display == display) return true;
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
            Release();
            _held = (display, connection);
            return true;
        }
    }

    /// <summary>Closes the connection kept by <see cref="TryOpen"/>; called once the window holds its own.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held is { } held) XCloseDisplay(held.Connection);
            _held = null;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
