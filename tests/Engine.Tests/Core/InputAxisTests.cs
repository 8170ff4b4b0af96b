/*
 * Checks how keys, gamepad sticks, virtual axes, touches and mouse drags become the values GetAxis
 * returns. Each test changes the backend's Injected input and then runs a frame, because Input
 * reads the device as a frame runs. Injected state stays set between frames, so a test must
 * release a button or clear a touch itself.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class InputAxisTests
{
    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void Keys_feed_the_movement_axes(Key key, string axis, float expected)
    {
        using var e = new TestEngine();
        e.Backend.Injected.Keys[(int)key] = true;
        e.Frames(1);
        Assert.Equal(expected, e.Runtime.Input.GetAxis(axis));
    }

    [Fact]
    public void A_finger_on_the_screen_is_remembered_and_a_mouse_press_is_no_touch()
    {
        using var e = new TestEngine();
        var device = e.Backend.Injected;
        device.MouseButtons[0] = true;
        e.Frames(2);
        // Two frames with the mouse button held, so neither the press nor the hold may count as a
        // touch.
        Assert.False(e.Runtime.Input.TouchSeen);
        device.MouseButtons[0] = false;
        device.TouchPoints = 2;
        e.Frames(1);
        Assert.Equal(2, e.Runtime.Input.TouchPoints);
        device.TouchPoints = 0;
        e.Frames(1);
        Assert.Equal(0, e.Runtime.Input.TouchPoints);
        // TouchPoints follows the current frame, while TouchSeen stays true after the fingers
        // lift.
        Assert.True(e.Runtime.Input.TouchSeen);
    }

    [Fact]
    public void Gamepad_stick_touch_and_keys_add_up_and_are_clamped()
    {
        using var e = new TestEngine();
        var pad = e.Backend.Injected;
        pad.GamepadConnected = true;
        pad.GamepadAxes[(int)GamepadAxis.LeftX] = 0.1f; // inside the dead zone
        // A negative LeftY is up, so the axis flips its sign and Vertical reads +0.6.
        pad.GamepadAxes[(int)GamepadAxis.LeftY] = -0.6f; // stick up
        e.Frames(1);
        Assert.Equal(0f, e.Runtime.Input.GetAxis("Horizontal"));
        Assert.Equal(0.6f, e.Runtime.Input.GetAxis("Vertical"), 4);

        // The sum would be 0.6 from the stick + 0.7 virtual + 1 from W = 2.3, which is clamped to
        // 1.
        e.Runtime.Input.SetVirtualAxis("Vertical", 0.7f);
        pad.Keys[(int)Key.W] = true;
        e.Frames(1);
        Assert.Equal(1f, e.Runtime.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_mouse_drag_outside_the_widgets_turns_into_touch_drag_for_that_frame_only()
    {
        using var e = new TestEngine();
        var m = e.Backend.Injected;
        m.MousePosition = new Vector2(600, 300);
        e.Frames(1);
        m.MouseButtons[0] = true;
        e.Frames(1);
        // The pointer moves 50 right and 20 up; at 0.1 per pixel, with Y flipped because screen Y
        // grows downwards, that gives 5 and 2.
        m.MousePosition = new Vector2(650, 280);
        e.Frames(1);
        Assert.Equal(5f, e.Runtime.Input.GetAxis("Touch X"), 3);
        Assert.Equal(2f, e.Runtime.Input.GetAxis("Touch Y"), 3);
        // The button is still down but the pointer has not moved, so the drag falls back to 0.
        e.Frames(1);
        Assert.Equal(0f, e.Runtime.Input.GetAxis("Touch X"));

        m.MouseButtons[0] = false;
        e.Frames(1);
        // Set before the new press, so the drag begins over the UI and the 50-pixel move that
        // follows must give nothing.
        e.Runtime.Input.PointerOverUi = true;
        m.MouseButtons[0] = true;
        e.Frames(1);
        m.MousePosition = new Vector2(700, 280);
        e.Frames(1);
        Assert.Equal(0f, e.Runtime.Input.GetAxis("Touch X"));
    }

    [Fact]
    public void The_right_stick_turns_the_camera_through_the_drag_axes()
    {
        using var e = new TestEngine();
        e.Backend.Injected.GamepadAxes[(int)GamepadAxis.RightX] = 1f;
        // Pushing the right stick down (positive RightY) must give a negative Touch Y, the same
        // sign as dragging the mouse down.
        e.Backend.Injected.GamepadAxes[(int)GamepadAxis.RightY] = 0.5f;
        e.Frames(1);
        Assert.True(e.Runtime.Input.GetAxis("Touch X") > 0f);
        Assert.True(e.Runtime.Input.GetAxis("Touch Y") < 0f);
    }
}
