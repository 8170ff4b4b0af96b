namespace Game.Tests.Acquisition;

/// <summary>Steady menu frames with the showroom open allocate nothing on the main thread (headless).</summary>
public class ShowroomAllocationTests
{
    // Three windows of 120 frames after a warm-up: what a frame allocates shows in every window.
    private static long[] Windows(MenuRig m)
    {
        m.WaitForAdNetwork();
        m.Game.Frames(300);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            m.Game.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return windows;
    }

    [Theory]
    [InlineData(3, false, false)] // the event panel with its countdown
    [InlineData(3, false, true)]  // the spinner turning while a video is on its way
    [InlineData(0, true, false)]  // a starter, turned by a held drag
    public void Steady_frames_with_the_showroom_open_allocate_nothing(int car, bool dragging, bool spinning)
    {
        using var m = new MenuRig(fill: "0");
        m.ShowCar(car);
        if (dragging) m.Runtime.Input.SetScriptAxis(Engine.InputState.TouchX, 3f);
        if (spinning) m.Showcase.loadIcon!.SetActive(true);
        var bytes = Windows(m);
        Assert.True(m.Showcase.IsOpen);
        Assert.True(bytes[1] + bytes[2] == 0, $"showroom: {string.Join(", ", bytes)} bytes in three windows");
    }
}

/// <summary>Steady frames of the menu's list panels allocate nothing either (headless).</summary>
public class MenuListAllocationTests
{
    [Theory]
    [InlineData("btn_Loja")]
    [InlineData("btn_GaragemMenu")]
    [InlineData("btn_Opcoes")]
    public void Steady_frames_with_a_panel_open_allocate_nothing(string open)
    {
        using var m = new MenuRig(fill: "0");
        m.Go(open);
        m.WaitForAdNetwork();
        m.Game.Frames(300);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            m.Game.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows[1] + windows[2] == 0, $"{open}: {string.Join(", ", windows)} bytes in three windows");
    }
}
