using System.Globalization;
using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// A small speed and gear readout ("87 km/h", "3"). It shows <see cref="Vehicle"/>, or the active player
/// vehicle of <see cref="ActiveVehicleRegistry"/> when none is set. Texts change only when the numbers do.
/// </summary>
public sealed class VehicleHud : Component
{
    private UiText? _speed;
    private UiText? _gear;
    private int _shownSpeed = -1;
    private int _shownGear = int.MinValue;
    // Each speed's text is made once: a speed wavering across a whole number makes no garbage a frame.
    private string?[] _speedTexts = new string?[MaxCachedSpeed + 1];
    private string _speedTextsUnit = "";
    private const int MaxCachedSpeed = 500;

    public VehicleController? Vehicle { get; set; }

    /// <summary>Written after the speed, with a space.</summary>
    public string SpeedUnit { get; set; } = "km/h";

    public string SpeedText => _speed?.Text ?? "";
    public string GearText => _gear?.Text ?? "";

    /// <summary>Builds the readout in the bottom middle of a UI object (inside a canvas).</summary>
    public static VehicleHud Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UiBuild.Image(parent, "Vehicle Hud", new Color4(0.05f, 0.06f, 0.08f, 0.55f));
        panel.CornerRadius = 14f;
        panel.CatchesPointer = false;
        panel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(260f, 70f));
        var speed = UiBuild.Text(panel.Owner, "Speed", "0 km/h", 34f, TextAlign.MiddleLeft);
        speed.Bold = true;
        speed.Rect.Stretch(20f, 0f, 80f, 0f);
        var gear = UiBuild.Text(panel.Owner, "Gear", "N", 38f, TextAlign.Center, new Color4(1f, 0.8f, 0.3f));
        gear.Bold = true;
        gear.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(56f, 56f));
        return panel.Owner.AddComponent(new VehicleHud { _speed = speed, _gear = gear });
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Brings the texts up to date now.</summary>
    public void Refresh()
    {
        var v = Vehicle is { IsAlive: true } own ? own : ActiveVehicleRegistry.Of(Runtime).Vehicle;
        var speed = v == null ? 0 : (int)MathF.Round(v.SpeedKmh);
        var gear = v?.CurrentGear ?? VehicleController.NeutralGear;
        if (speed != _shownSpeed && _speed != null)
        {
            _shownSpeed = speed;
            _speed.Text = SpeedLabel(speed);
        }
        if (gear != _shownGear && _gear != null)
        {
            _shownGear = gear;
            _gear.Text = v?.GearLabel ?? "N";
        }
    }

    private string SpeedLabel(int speed)
    {
        if (!ReferenceEquals(_speedTextsUnit, SpeedUnit))
        {
            Array.Clear(_speedTexts);
            _speedTextsUnit = SpeedUnit;
        }
        if ((uint)speed > MaxCachedSpeed) return speed.ToString(CultureInfo.InvariantCulture) + " " + SpeedUnit;
        return _speedTexts[speed] ??= speed.ToString(CultureInfo.InvariantCulture) + " " + SpeedUnit;
    }

    protected override void OnCopied()
    {
        _shownSpeed = -1;
        _shownGear = int.MinValue;
        _speedTexts = new string?[MaxCachedSpeed + 1];
        _speedTextsUnit = "";
    }
}
