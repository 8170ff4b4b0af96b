/*
 * Drives the on-screen controls with an injected mouse and reads the result from the runtime's
 * input axes, as game code would. A mouse change counts only once a frame has run, so the tests
 * alternate changes with e.Frames(). They cover the stick, the drag area and the hold button,
 * including what happens to an axis when the control is released or hidden.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TouchControlTests
{
    // A 200-unit stick centred at (200, 500) on a 1280 × 720 screen.
    private static VirtualJoystick Stick(UiEngine e)
    {
        var stick = UiBuild.Joystick(UiBuild.Canvas().Owner, "Stick", 200f);
        stick.Rect.Place(Vector2.Zero, new Vector2(100f, 400f), new Vector2(200f, 200f));
        // Runs a frame so that the stick has been laid out before a test presses on it.
        e.Frames();
        return stick;
    }

    /// <summary>
    /// The axes are the pointer's offset from the centre over the radius of 100: x = 150 gives (150
    /// - 200) / 100 = -0.5. The point (400, 300) is about 283 away, so it is cut to length 1 and
    /// each axis gets 0.7071. The point (205, 503) is under 6 units away, which counts as no
    /// movement.
    /// </summary>
    [Theory]
    [InlineData(200f, 500f, 0f, 0f)]
    [InlineData(300f, 500f, 1f, 0f)]
    [InlineData(150f, 500f, -0.5f, 0f)]
    [InlineData(200f, 400f, 0f, 1f)] // up is positive
    [InlineData(200f, 650f, 0f, -1f)] // beyond the rim: clamped
    [InlineData(400f, 300f, 0.7071f, 0.7071f)]
    [InlineData(205f, 503f, 0f, 0f)] // inside the dead zone
    public void Dragging_the_stick_sets_the_axes(float x, float y, float h, float v)
    {
        using var e = new UiEngine();
        var stick = Stick(e);
        // The press is off centre on purpose: the expected values depend on where the pointer
        // ends, not on how far it moved from the press.
        e.MoveMouse(new Vector2(180f, 520f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        e.MoveMouse(new Vector2(x, y));
        e.Frames();
        Assert.Equal(h, e.Runtime.Input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(v, e.Runtime.Input.GetAxis(InputState.Vertical), 3);
        Assert.Equal(new Vector2(h, v).Length(), stick.Value.Length(), 3);

        e.MouseButton(false);
        e.Frames();
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.Horizontal));
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.Vertical));
    }

    [Fact]
    public void Hiding_a_held_stick_releases_its_axes()
    {
        using var e = new UiEngine();
        var stick = Stick(e);
        e.MoveMouse(new Vector2(290f, 500f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        Assert.Equal(0.9f, e.Runtime.Input.GetAxis(InputState.Horizontal), 3);
        stick.Owner.SetActive(false);
        // No frame runs between hiding and this check, so the axis has to be let go at once;
        // otherwise a hidden stick would keep steering.
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.Horizontal));
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Drag_areas_give_drag_per_frame_in_world_drag_units()
    {
        using var e = new UiEngine(1920, 1080);
        var canvas = UiBuild.Canvas();
        var area = UiBuild.Rect(canvas.Owner, "Touch").Stretch();
        var drag = area.Owner.AddComponent<TouchDragArea>();
        e.MoveMouse(new Vector2(900f, 500f));
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        e.MoveMouse(new Vector2(975f, 470f));
        e.Frames();
        // 75 px right and 30 px up at 1.5 × the reference height, 10 px a unit: 5 and 2.
        Assert.True(drag.IsDragging);
        Assert.Equal(5f, e.Runtime.Input.GetAxis(InputState.TouchX), 3);
        Assert.Equal(2f, e.Runtime.Input.GetAxis(InputState.TouchY), 3);
        // The pointer stays still in this frame, so the axis falls to zero although the button is
        // still down.
        e.Frames();
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.TouchX));
        e.MouseButton(false);
        e.Frames();
        Assert.False(drag.IsDragging);
    }

    [Fact]
    public void Hold_buttons_hold_an_axis_until_released_anywhere()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var pedal = UiBuild.Image(canvas.Owner, "Acelerador", Color4.White);
        // Anchored to the bottom right corner, the pedal spans x 1140 to 1260 and y 540 to 700, so
        // the press at (1200, 620) hits its middle.
        pedal.Rect.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(120f, 160f));
        var hold = pedal.Owner.AddComponent(new UiHoldButton { AxisName = "Vertical", AxisValue = 1f });
        var events = new List<string>();
        hold.OnPressed.AddListener(() => events.Add("press"));
        hold.OnReleased.AddListener(() => events.Add("release"));
        e.MoveMouse(new Vector2(1200f, 620f));
        e.Frames();
        e.MouseButton(true);
        // Thirty frames of 1/60 s make the half second expected from HeldSeconds.
        e.Frames(30);
        Assert.True(hold.IsHeld);
        Assert.Equal(0.5f, hold.HeldSeconds, 2);
        Assert.Equal(1f, e.Runtime.Input.GetAxis(InputState.Vertical));
        // Well outside the pedal: the hold belongs to the press, so only letting go of the button
        // ends it.
        e.MoveMouse(new Vector2(100f, 100f));
        e.Frames();
        Assert.True(hold.IsHeld);
        e.MouseButton(false);
        e.Frames();
        Assert.False(hold.IsHeld);
        Assert.Equal(0f, e.Runtime.Input.GetAxis(InputState.Vertical));
        Assert.Equal(["press", "release"], events);
    }
}
