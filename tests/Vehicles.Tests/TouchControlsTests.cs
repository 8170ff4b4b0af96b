/*
 * Tests the on-screen driving controls by what they do to the shared input axes, and in the last
 * test by what the car then does. Each test starts a fresh UI engine, and most build the controls
 * through one helper that also runs the first frames. Buttons are worked in two ways: Press and
 * Release act on the axes at once, while simulated mouse input needs frames run after each move or
 * click before the result can be read.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class TouchControlsTests
{
    /// <summary>
    /// Frames run before the controls are returned, so the canvas can be laid out by the time a
    /// test reads a button's centre or the joystick's box.
    /// </summary>
    private static VehicleTouchControls Controls(UiEngine e, int mode = 0)
    {
        var canvas = UiBuild.Canvas("Driving Hud");
        var controls = VehicleTouchControls.Build(canvas.Owner, mode);
        e.Frames();
        return controls;
    }

    private static Vector2 Centre(UiHoldButton b) => b.Rect.ScreenBox.Center;

    private static float Axis(UiEngine e, string name) => e.Runtime.Input.GetAxis(name);

    [Fact]
    public void Mode_zero_shows_the_pedals_steering_and_handbrake()
    {
        using var e = new UiEngine();
        var c = Controls(e);
        Assert.Equal(0, c.MobileControlMode);
        Assert.Equal(VehicleTouchMode.TouchButtons, c.Mode);
        foreach (var b in new[] { c.Accelerator, c.BrakePedal, c.SteerLeft, c.SteerRight, c.HandbrakeButton })
            Assert.True(b!.Owner.ActiveInHierarchy, b.Owner.Name);
        Assert.False(c.Joystick!.Owner.ActiveInHierarchy);
        // Steering at the bottom left, pedals at the bottom right, all on screen.
        Assert.True(Centre(c.SteerLeft!).X < Centre(c.SteerRight!).X && Centre(c.SteerRight!).X < 640f);
        Assert.True(Centre(c.BrakePedal!).X < Centre(c.Accelerator!).X && Centre(c.BrakePedal!).X > 640f);
        // The test screen is 1280 by 720 with y growing downwards, so Y above 360 means the lower
        // half, as X above 640 means the right half.
        foreach (var b in new[] { c.Accelerator, c.BrakePedal, c.SteerLeft, c.SteerRight, c.HandbrakeButton })
            Assert.True(new UiBox(0, 0, 1280, 720).Contains(Centre(b!)) && Centre(b!).Y > 360f);
    }

    [Theory]
    [InlineData(VehicleTouchControls.AcceleratorName, InputState.Vertical, 1f)]
    [InlineData(VehicleTouchControls.BrakeName, InputState.Vertical, -1f)]
    [InlineData(VehicleTouchControls.SteerLeftName, InputState.Horizontal, -1f)]
    [InlineData(VehicleTouchControls.SteerRightName, InputState.Horizontal, 1f)]
    [InlineData(VehicleTouchControls.HandbrakeName, VehicleInputNames.Handbrake, 1f)]
    public void Holding_a_button_with_the_mouse_holds_its_axis(string button, string axis, float value)
    {
        using var e = new UiEngine();
        var c = Controls(e);
        var hold = c.Owner.GetComponentsInChildren<UiHoldButton>().Single(b => b.Owner.Name == button);
        // The pointer is moved and a frame run before the button goes down, so the press begins
        // over this control.
        e.MoveMouse(Centre(hold));
        e.Frames();
        e.MouseButton(true);
        e.Frames(10);
        Assert.True(hold.IsHeld);
        Assert.Equal(value, Axis(e, axis));
        e.MouseButton(false);
        e.Frames();
        Assert.Equal(0f, Axis(e, axis));
    }

    [Fact]
    public void Letting_go_of_one_pedal_gives_the_axis_back_to_the_other_still_held()
    {
        using var e = new UiEngine();
        var c = Controls(e);
        c.Accelerator!.Press();
        c.BrakePedal!.Press();
        // With both pedals held the latest press wins: the axis reads -1, not the sum 0. Releasing
        // the brake must then bring back 1, since the accelerator was never let go.
        Assert.Equal(-1f, Axis(e, InputState.Vertical));
        c.BrakePedal.Release();
        Assert.Equal(1f, Axis(e, InputState.Vertical));
        c.Accelerator.Release();
        Assert.Equal(0f, Axis(e, InputState.Vertical));

        c.SteerLeft!.Press();
        c.SteerRight!.Press();
        c.SteerRight.Release();
        Assert.Equal(-1f, Axis(e, InputState.Horizontal));
    }

    [Fact]
    public void The_modes_switch_between_buttons_joystick_and_nothing()
    {
        using var e = new UiEngine();
        var c = Controls(e);
        c.Accelerator!.Press();
        c.SetMobileControlMode(1);
        Assert.Equal(VehicleTouchMode.Joystick, c.Mode);
        // Hiding a held pedal lets go of it.
        Assert.Equal(0f, Axis(e, InputState.Vertical));
        Assert.False(c.Accelerator.Owner.ActiveInHierarchy);
        Assert.True(c.Joystick!.Owner.ActiveInHierarchy);
        // The handbrake stays available beside the joystick, which replaces only the pedals and
        // steering; mode 2 hides it too.
        Assert.True(c.HandbrakeButton!.Owner.ActiveInHierarchy);

        c.SetMobileControlMode(2);
        Assert.False(c.Joystick.Owner.ActiveInHierarchy);
        Assert.False(c.HandbrakeButton.Owner.ActiveInHierarchy);
        Assert.False(c.SteerLeft!.Owner.ActiveInHierarchy);

        // Modes outside 0 to 2 are ignored and the current one stays. The -1 shows they are not
        // clamped, as that would have given mode 0.
        c.SetMobileControlMode(7);
        c.SetMobileControlMode(-1);
        Assert.Equal(2, c.MobileControlMode);
        c.SetMobileControlMode(0);
        Assert.True(c.SteerLeft.Owner.ActiveInHierarchy);
        Assert.False(c.Joystick.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_joystick_drives_both_axes()
    {
        using var e = new UiEngine();
        var c = Controls(e, mode: 1);
        var box = c.Joystick!.Rect.ScreenBox;
        e.MoveMouse(box.Center);
        e.Frames();
        e.MouseButton(true);
        e.Frames();
        // Half the box's width from the centre is full deflection, so the axis should reach 1.
        e.MoveMouse(box.Center + new Vector2(box.Width / 2f, 0f));
        e.Frames();
        Assert.Equal(1f, Axis(e, InputState.Horizontal), 2);
        // Up on screen is a smaller y, and pushing up means forward, hence the minus for a
        // vertical axis of +1. The offset is taken from the centre again, not from the previous
        // position.
        e.MoveMouse(box.Center - new Vector2(0f, box.Height / 2f));
        e.Frames();
        Assert.Equal(1f, Axis(e, InputState.Vertical), 2);
        e.MouseButton(false);
        e.Frames();
        Assert.Equal(0f, Axis(e, InputState.Vertical));
    }

    [Fact]
    public void Copies_of_controls_built_in_a_template_share_axes_on_their_own()
    {
        using var e = new UiEngine();
        var template = new Template("Hud");
        VehicleTouchControls.Build(template.Root);
        var canvas = UiBuild.Canvas();
        // The controls were built on the template's root, so the copy must find its own buttons
        // and keep its own record of which are held. The press order below fails if releasing the
        // brake forgets the copy's accelerator.
        var copy = template.Instantiate(canvas.Transform).GetComponentInChildren<VehicleTouchControls>()!;
        e.Frames();
        Assert.Equal(0, copy.MobileControlMode);
        Assert.True(copy.Accelerator!.Owner.ActiveInHierarchy);
        copy.Accelerator.Press();
        copy.BrakePedal!.Press();
        copy.BrakePedal.Release();
        Assert.Equal(1f, Axis(e, InputState.Vertical));
    }

    [Fact]
    public void Holding_the_accelerator_on_screen_drives_the_car()
    {
        using var e = new UiEngine();
        e.Runtime.InstallPhysics();
        Ground();
        var car = Car(Vector3.Zero);
        var c = Controls(e);
        // Gives the car time to settle on its springs before the engine starts.
        e.Frames(60);
        car.StartEngine();
        car.CanControl = true;
        e.MoveMouse(Centre(c.Accelerator!));
        e.Frames();
        e.MouseButton(true);
        e.Frames(180);
        Assert.True(car.ForwardSpeedKmh > 25f, $"{car.ForwardSpeedKmh} km/h");
        e.MouseButton(false);
        e.MoveMouse(Centre(c.BrakePedal!));
        e.Frames();
        e.MouseButton(true);
        e.Frames(10);
        // The car is still rolling forward here, so a vertical axis of -1 has to act as the brake,
        // and nearly fully within ten frames.
        Assert.True(car.Brake > 0.99f);
    }
}
