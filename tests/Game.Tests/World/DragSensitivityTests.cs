/*
 * Runs DragSensitivity in a bare engine at several screen widths and checks the threshold it sets
 * on both the event dispatcher and the UI system.
 */
using Engine;
using Project.Player;

namespace Game.Tests.World;

public class DragSensitivityTests
{
    [Theory]
    [InlineData(720, 11)]
    [InlineData(1000, 15)]
    [InlineData(1080, 17)]
    [InlineData(1280, 20)]
    [InlineData(1920, 29)]
    public void The_drag_threshold_is_one_and_a_half_percent_of_the_screen_width_rounded_up(int width, int expected)
    {
        // For example, 1280 * 0.015 = 19.2 becomes 20, while 1000 gives exactly 15 and stays
        // there.
        using var e = new WorldEngine(width: width, height: 720);
        e.Runtime.InstallUi();
        var dispatcher = new SceneObject(DragSensitivity.DispatcherObject).AddComponent<UiEventDispatcher>();
        new SceneObject("Ajuste").AddComponent<DragSensitivity>();
        e.Frames(1);
        Assert.Equal(expected, dispatcher.DragThreshold);
        Assert.Equal(expected, e.Runtime.RequireService<UiSystem>().DragThreshold);
    }
}
