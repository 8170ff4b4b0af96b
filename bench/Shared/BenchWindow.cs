using Engine;

namespace Bench.Shared;

/// <summary>The window a benchmark draws in: 1280 × 720, no vsync, or the headless backend without <c>--window</c>.</summary>
public static class BenchWindow
{
    /// <summary>A window with these settings; null, with the reason on standard error, when there is no display.</summary>
    public static IPlatformBackend? TryOpen(string title, WindowSettings settings)
    {
        if (!RaylibBackend.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return null;
        }
        return RaylibBackend.Open(title, 1280, 720, settings);
    }

    /// <summary>Headless, or with <c>--window</c> an uncapped window (null when there is no display).</summary>
    public static IPlatformBackend? Backend(string[] args, string title) =>
        args.Contains("--window") ? TryOpen(title, new WindowSettings(Msaa: false, VSync: false, TargetFps: 0, Audio: false)) : new HeadlessBackend();
}
