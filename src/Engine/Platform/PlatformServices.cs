using System.Diagnostics;

namespace Engine;

/// <summary>What the game may ask of the machine: identity, memory, network, browser, quitting.</summary>
public sealed class PlatformServices
{
    private readonly Runtime _runtime;

    internal PlatformServices(Runtime runtime, string dataDirectory, string deviceId)
    {
        _runtime = runtime;
        PersistentDataPath = dataDirectory;
        DeviceUniqueIdentifier = deviceId;
        SystemMemoryMegabytes = ReadSystemMemoryMegabytes();
    }

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public string PersistentDataPath { get; }
    public string DeviceUniqueIdentifier { get; }
    public int SystemMemoryMegabytes { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Test hook: replaces the launch of the system browser.</summary>
    public Action<Uri>? BrowserOverride { get; set; }

    /// <summary>Forces the answer of <see cref="InternetReachable"/> (tests, offline play); <see cref="ReachabilityMode.Auto"/> asks the probe.</summary>
    public ReachabilityMode Reachability { get; set; } = ReachabilityMode.Auto;

    /// <summary>How the machine's route off itself is found; tests replace it with a fake.</summary>
    public Func<bool> ReachabilityProbe { get; set; } = NetworkReachability.MachineHasRoute;

    /// <summary>Whether the machine has a network route now (not whether any server answers); asked afresh each time.</summary>
    public bool InternetReachable => Reachability switch
    {
        ReachabilityMode.On => true,
        ReachabilityMode.Off => false,
        _ => ReachabilityProbe(),
    };

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _runtime.Log.Write($"Refused to open address: {address}");
            return false;
        }
        if (BrowserOverride != null) { BrowserOverride(uri); return true; }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _runtime.Log.Write($"Could not open browser: {e.Message}");
            return false;
        }
    }

    public void CollectGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static int ReadSystemMemoryMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                return (int)(kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}

/// <summary>Static access for game code.</summary>
public static class Platform
{
    public static PlatformServices Services => Runtime.Current.Platform;
    public static string PersistentDataPath => Services.PersistentDataPath;
    public static string DeviceUniqueIdentifier => Services.DeviceUniqueIdentifier;
    public static PreferenceStore Prefs => Runtime.Current.Prefs;
    public static DataStorage Storage => Runtime.Current.Storage;
}
