using System.Globalization;
using System.Numerics;
using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// Helps a player couple: while the driven car has a free hitch and reverses near a trailer, a card shows
/// how far the nearest trailer's coupler is from the tow ball and how far to the side it lies.
/// </summary>
public sealed class HitchGuide : Component
{
    /// <summary>Coupler farther than this (metres) from the tow ball: no guide.</summary>
    public const float Range = 10f;

    public SceneObject? panel;
    public UiText? txt_Guia;

    private List<Physics_Carreta> _trailers = new();
    private VehicleController? _car;
    private Ingate? _hitch;
    private int _shownDecimetres = -1, _shownDegrees = int.MinValue;

    protected override void OnStart() => _trailers = Runtime.FindAll<Physics_Carreta>(includeInactive: true);

    protected override void OnUpdate()
    {
        var car = ActiveVehicleRegistry.Of(Runtime).Vehicle;
        if (car != _car)
        {
            _car = car;
            _hitch = car is { IsAlive: true } ? car.GetComponentInChildren<Ingate>(includeInactive: true) : null;
        }
        if (_car is not { IsAlive: true, CanControl: true } driven || _hitch is not { IsAlive: true } hitch || hitch.IsCoupled
            || !Reversing(driven) || !Nearest(hitch.Transform.Position, out var coupler))
        {
            Show(false);
            return;
        }
        var ball = hitch.Transform.Position;
        var offset = coupler - ball;
        offset.Y = 0f;
        var t = driven.Transform;
        var distance = offset.Length();
        // Positive: the coupler lies off the car's right side of straight behind.
        var side = MathF.Atan2(Vector3.Dot(offset, t.Right), Vector3.Dot(offset, -t.Forward)) * MathUtil.Rad2Deg;
        Show(true);
        Write(distance, side);
    }

    /// <summary>The text the guide shows for a distance and a side angle; exposed for the HUD's checks.</summary>
    public static string Wording(int decimetres, int degrees)
    {
        // Decimal comma, as Brazilian players write it.
        var metres = (decimetres / 10f).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',');
        var where = degrees == 0 ? "em linha" : degrees > 0 ? $"{degrees}° à direita" : $"{-degrees}° à esquerda";
        return $"Engate: {metres} m · {where}";
    }

    private void Write(float distance, float side)
    {
        var decimetres = (int)MathF.Round(distance * 10f);
        var degrees = (int)MathF.Round(side);
        if (decimetres == _shownDecimetres && degrees == _shownDegrees) return;
        _shownDecimetres = decimetres;
        _shownDegrees = degrees;
        if (txt_Guia != null) txt_Guia.Text = Wording(decimetres, degrees);
    }

    private void Show(bool on)
    {
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
    }

    private static bool Reversing(VehicleController car) => car.CurrentGear == VehicleController.ReverseGear || car.ForwardSpeedKmh < -0.5f;

    private bool Nearest(Vector3 ball, out Vector3 coupler)
    {
        coupler = default;
        var best = Range;
        foreach (var t in _trailers)
        {
            if (!t.IsAlive || !t.Owner.ActiveInHierarchy || t.joint is not { } joint) continue;
            var at = t.Transform.TransformPoint(joint.Anchor);
            var d = Vector3.Distance(at, ball);
            if (d >= best) continue;
            best = d;
            coupler = at;
        }
        return best < Range;
    }
}
