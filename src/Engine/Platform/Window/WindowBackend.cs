namespace Engine;

/// <summary>The native window backend the engine is built with, as hosts choose it: the one place that names it.</summary>
public static class WindowBackend
{
    /// <summary>Whether a native window can be opened here; the reason in one line when not.</summary>
    public static bool DisplayAvailable(out string reason) => RaylibBackend.DisplayAvailable(out reason);

    public static IPlatformBackend Open(string title, int width, int height, WindowSettings settings) =>
        RaylibBackend.Open(title, width, height, settings);
}
