using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>The layouts of <see cref="VehicleTouchControls"/>, by their mode number.</summary>
public enum VehicleTouchMode
{
    /// <summary>Mode 0: accelerator and brake pedals, left and right steering buttons, the handbrake.</summary>
    TouchButtons = 0,
    /// <summary>Mode 1: one on-screen stick for steering and pedals (the stand-in for tilting), and the handbrake.</summary>
    Joystick = 1,
    /// <summary>Mode 2: nothing on screen, for keyboard or gamepad driving.</summary>
    Hidden = 2,
}

/// <summary>
/// The on-screen driving controls. The pedals hold "Vertical" at +1 (accelerator) and −1 (brake), the steering
/// buttons hold "Horizontal" at −1 and +1, the handbrake holds the "Handbrake" axis at 1, all while pressed
/// (with a finger or the mouse). The mode picks which of them show; see <see cref="VehicleTouchMode"/>.
/// </summary>
public sealed class VehicleTouchControls : Component
{
    public const string AcceleratorName = "Accelerator";
    public const string BrakeName = "Brake";
    public const string SteerLeftName = "Steer Left";
    public const string SteerRightName = "Steer Right";
    public const string HandbrakeName = "Handbrake";
    public const string JoystickName = "Joystick";

    private static readonly Color4 ButtonColor = new(0.08f, 0.09f, 0.11f, 0.45f);
    private static readonly Color4 AcceleratorColor = new(0.12f, 0.36f, 0.18f, 0.55f);
    private static readonly Color4 BrakeColor = new(0.45f, 0.1f, 0.08f, 0.55f);
    private static readonly Color4 MarkColor = new(1f, 1f, 1f, 0.75f);

    private int _mode;
    private SceneObject? _buttonGroup;
    private SceneObject? _joystickGroup;
    private UiHoldButton? _accelerator, _brake, _steerLeft, _steerRight, _handbrake;
    private VirtualJoystick? _joystick;

    /// <summary>The mode now shown: 0 touch buttons, 1 joystick, 2 hidden.</summary>
    public int MobileControlMode => _mode;
    public VehicleTouchMode Mode => (VehicleTouchMode)_mode;

    public UiHoldButton? Accelerator => _accelerator;
    public UiHoldButton? BrakePedal => _brake;
    public UiHoldButton? SteerLeft => _steerLeft;
    public UiHoldButton? SteerRight => _steerRight;
    public UiHoldButton? HandbrakeButton => _handbrake;
    public VirtualJoystick? Joystick => _joystick;

    /// <summary>Shows the controls of a mode (0 touch buttons, 1 joystick, 2 hidden); other numbers change nothing.</summary>
    public void SetMobileControlMode(int mode)
    {
        if (mode < (int)VehicleTouchMode.TouchButtons || mode > (int)VehicleTouchMode.Hidden) return;
        _mode = mode;
        Apply();
    }

    public void SetMobileControlMode(VehicleTouchMode mode) => SetMobileControlMode((int)mode);

    /// <summary>Builds the controls under a UI object (inside a canvas), filling it, in the given mode.</summary>
    public static VehicleTouchControls Build(SceneObject parent, int mode = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiBuild.Rect(parent, "Vehicle Touch Controls").Stretch();
        var buttons = UiBuild.Rect(root.Owner, "Touch Buttons").Stretch();
        var left = Hold(buttons.Owner, SteerLeftName, new Vector2(40f, -40f), new Vector2(150f, 150f), Vector2.UnitY,
            ButtonColor, InputState.Horizontal, -1f);
        Label(left.Owner, "<", 72f);
        var right = Hold(buttons.Owner, SteerRightName, new Vector2(210f, -40f), new Vector2(150f, 150f), Vector2.UnitY,
            ButtonColor, InputState.Horizontal, 1f);
        Label(right.Owner, ">", 72f);
        var brake = Hold(buttons.Owner, BrakeName, new Vector2(-200f, -40f), new Vector2(130f, 130f), Vector2.One,
            BrakeColor, InputState.Vertical, -1f);
        Ridges(brake.Owner, 3);
        var accelerator = Hold(buttons.Owner, AcceleratorName, new Vector2(-40f, -40f), new Vector2(130f, 190f), Vector2.One,
            AcceleratorColor, InputState.Vertical, 1f);
        Ridges(accelerator.Owner, 5);

        var stickGroup = UiBuild.Rect(root.Owner, "Joystick Controls").Stretch();
        var stick = UiBuild.Joystick(stickGroup.Owner, JoystickName, 240f);
        stick.Rect.Place(Vector2.UnitY, new Vector2(60f, -40f), new Vector2(240f, 240f));

        var handbrake = Hold(root.Owner, HandbrakeName, new Vector2(-200f, -190f), new Vector2(130f, 80f), Vector2.One,
            ButtonColor, VehicleInputNames.Handbrake, 1f);
        Label(handbrake.Owner, "P", 44f);

        var controls = root.Owner.AddComponent(new VehicleTouchControls
        {
            _buttonGroup = buttons.Owner,
            _joystickGroup = stickGroup.Owner,
            _accelerator = accelerator,
            _brake = brake,
            _steerLeft = left,
            _steerRight = right,
            _handbrake = handbrake,
            _joystick = stick,
        });
        controls.SetMobileControlMode(mode);
        return controls;
    }

    protected override void OnCreate()
    {
        // Two buttons share each axis: letting go of one while the other is still held gives the axis back to it.
        Share(_accelerator, _brake);
        Share(_brake, _accelerator);
        Share(_steerLeft, _steerRight);
        Share(_steerRight, _steerLeft);
        Apply();
    }

    private void Share(UiHoldButton? released, UiHoldButton? other)
    {
        if (released == null || other == null) return;
        released.OnReleased.AddListener(() =>
        {
            if (other.IsHeld && other.AxisName != null) Runtime.Input.SetVirtualAxis(other.AxisName, other.AxisValue);
        });
    }

    private void Apply()
    {
        _buttonGroup?.SetActive(_mode == (int)VehicleTouchMode.TouchButtons);
        _joystickGroup?.SetActive(_mode == (int)VehicleTouchMode.Joystick);
        _handbrake?.Owner.SetActive(_mode != (int)VehicleTouchMode.Hidden);
    }

    private static UiHoldButton Hold(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2 anchor,
        Color4 color, string axis, float value)
    {
        var image = UiBuild.Image(parent, name, color);
        image.CornerRadius = 16f;
        image.Rect.Place(anchor, position, size);
        return image.Owner.AddComponent(new UiHoldButton { AxisName = axis, AxisValue = value });
    }

    private static void Label(SceneObject button, string text, float size)
    {
        var label = UiBuild.Text(button, "Text", text, size, TextAlign.Center, MarkColor);
        label.Bold = true;
        label.Rect.Stretch();
    }

    /// <summary>The grip lines of a pedal.</summary>
    private static void Ridges(SceneObject pedal, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var ridge = UiBuild.Image(pedal, "Ridge", MarkColor with { A = 0.35f });
            ridge.CatchesPointer = false;
            ridge.CornerRadius = 3f;
            ridge.Rect.AnchorMin = new Vector2(0.2f, (i + 0.7f) / (count + 0.4f));
            ridge.Rect.AnchorMax = new Vector2(0.8f, (i + 0.7f) / (count + 0.4f));
            ridge.Rect.Size = new Vector2(0f, 6f);
        }
    }
}
