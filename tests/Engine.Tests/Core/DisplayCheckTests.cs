namespace Engine.Tests.Core;

/// <summary>The window library crashes the process natively without an X server, so the host asks one first.</summary>
public class DisplayCheckTests
{
    /// <summary>A display number no X server here listens on.</summary>
    public static string FreeDisplay()
    {
        var n = 4271;
        while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        return ":" + n;
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "WAYLAND_DISPLAY")]
    [InlineData("free", null, "no X server answers")]
    [InlineData("free", "wayland-0", "no X server answers")]
    [InlineData("not a display", null, "cannot open the X display")]
    public void A_display_without_an_x_server_is_refused_with_one_line(string? display, string? wayland, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (display == "free") display = FreeDisplay();
        Assert.False(RaylibBackend.DisplayAvailable(display, wayland, out var reason));
        Assert.Contains(says, reason);
        Assert.DoesNotContain('\n', reason);
    }
}
