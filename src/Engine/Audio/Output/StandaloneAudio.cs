using Raylib_cs;

namespace Engine;

/// <summary>
/// The sound device for a host without a window (a windowless tool, or headless with sound), where no window
/// backend opened it. Every call checks the device first: raylib crashes on audio calls without one.
/// </summary>
internal static class StandaloneAudio
{
    /// <summary>Opens the device unless it is open already; <paramref name="opened"/> says whether this call did (and so must close it).</summary>
    public static bool TryOpenDevice(out bool opened)
    {
        opened = false;
        if (Raylib.IsAudioDeviceReady()) return true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        opened = true;
        return true;
    }

    public static IAudioOutput? OpenOutput(int fallbackRate) => RaylibAudioOutput.TryOpen(fallbackRate);

    public static void CloseDevice()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
