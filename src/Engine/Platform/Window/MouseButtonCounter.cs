using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Counts every mouse-button press the window system delivers. raylib samples the buttons once a frame, so a
/// click pressed and released between two frames is lost there; its window library does see each event, in a
/// callback. raylib's native library keeps that library's functions internal, so they are found by name in the
/// library file's own symbol table, the callback is put in front of raylib's and raylib's runs after it as before.
/// </summary>
internal sealed class MouseButtonCounter
{
    private const int Press = 1;

    private readonly int[] _presses = new int[3];
    private readonly ButtonCallback _callback;
    private readonly ButtonCallback? _previous;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetCurrentContext();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetButtonCallback(nint window, nint callback);

    private MouseButtonCounter(nint window, SetButtonCallback set)
    {
        _callback = OnButton;
        var previous = set(window, Marshal.GetFunctionPointerForDelegate(_callback));
        if (previous != 0) _previous = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
    }

    /// <summary>Hooks the open window's button events; null (and why) where the library does not let itself be found.</summary>
    public static MouseButtonCounter? TryAttach(out string why)
    {
        why = "";
        try
        {
            if (!OperatingSystem.IsLinux()) { why = "only looked for on Linux"; return null; }
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var path = MappedFile(NativeLibrary.GetExport(lib, "InitWindow"));
            if (path == null) { why = "raylib's library file was not found"; return null; }
            var symbols = ElfSymbols.Read(path, "InitWindow", "IsMouseButtonDown", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 4) { why = "the window library's functions are not named in raylib's library"; return null; }
            var bias = NativeLibrary.GetExport(lib, "InitWindow") - (nint)symbols["InitWindow"];
            // A second exported function must agree, or the table does not describe the library loaded.
            if (NativeLibrary.GetExport(lib, "IsMouseButtonDown") - (nint)symbols["IsMouseButtonDown"] != bias)
            {
                why = "raylib's symbol table does not match the library loaded";
                return null;
            }
            var context = Marshal.GetDelegateForFunctionPointer<GetCurrentContext>(bias + (nint)symbols["glfwGetCurrentContext"]);
            var window = context();
            if (window == 0) { why = "no window is current"; return null; }
            var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            return new MouseButtonCounter(window, set);
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or FormatException
                                       or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Moves the presses counted since the last call into the frame's counts.</summary>
    public void TakeInto(int[] presses)
    {
        for (var i = 0; i < _presses.Length; i++)
        {
            presses[i] = _presses[i];
            _presses[i] = 0;
        }
    }

    // Called on the main thread while raylib polls the window's events.
    private void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && button >= 0 && button < _presses.Length) _presses[button]++;
        _previous?.Invoke(window, button, action, mods);
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            var from = Convert.ToUInt64(range[0], 16);
            var to = Convert.ToUInt64(range[1], 16);
            if (at >= from && at < to) return parts[5].Trim();
        }
        return null;
    }
}

/// <summary>Values of named functions in a 64-bit little-endian ELF file's symbol table, local ones included.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' ||
            data[4] != 2 || data[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        var span = data.AsSpan();
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Slice(span, sectionsAt + (long)s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entrySize < 24 || link >= sectionCount) continue;
            var strings = Slice(span, sectionsAt + (long)link * sectionSize, 64);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var table = Slice(span, stringsAt, stringsSize);
            for (long e = 0; e + entrySize <= size; e += entrySize)
            {
                var symbol = Slice(span, offset + e, 24);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt >= table.Length) continue;
                var rest = table[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long at, long length)
    {
        if (at < 0 || length < 0 || at + length > data.Length) throw new FormatException("the ELF file is cut short");
        return data.Slice((int)at, (int)length);
    }
}
