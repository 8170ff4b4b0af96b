using System.Collections;
using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// A car's driver seat: its trigger zone shows the HUD's enter button to the walking character, and pressing
/// the button switches between walking and driving in one step: engine, controls, cameras, HUD, paint
/// picker, and the character itself, which rides along hidden under the seat while driving.
/// </summary>
public sealed class Assento : Component
{
    public const string PlayerTag = "PlayerChar";

    public VehicleController? parent;
    public CarCustom? customization;
    public SceneObject? player;

    private System.Numerics.Vector3 _enteredAt;

    /// <summary>True while the character sits in this car (an inactive child of the seat).</summary>
    public bool HoldsPlayer => player is { IsAlive: true } p && p.Transform.Parent == Transform;

    protected override void OnTriggerEnter(ICollider other)
    {
        if (other.Owner.Tag != PlayerTag) return;
        player = other.Owner;
        var button = UIManager.instance!.btn_EntrarCarro!;
        button.Owner.SetActive(true);
        // One action a seat: stepping out of the car back into its zone may report the zone entered again.
        button.OnClick.RemoveListener(EnterAction);
        button.OnClick.AddListener(EnterAction);
    }

    // Zones of cars parked side by side overlap: leaving one takes only its own action away, and the button
    // stays while another seat still offers one.
    protected override void OnTriggerLeave(ICollider other)
    {
        if (other.Owner.Tag != PlayerTag) return;
        var button = UIManager.instance!.btn_EntrarCarro!;
        player = null;
        WithdrawFrom(button);
    }

    // A car taken out of the world with the character standing in its zone: its action leaves the button.
    protected override void OnDisable()
    {
        if (player == null || HoldsPlayer || UIManager.instance is not { IsAlive: true } hud || hud.btn_EntrarCarro is not { IsAlive: true } button) return;
        player = null;
        WithdrawFrom(button);
    }

    private void WithdrawFrom(UiButton button)
    {
        button.OnClick.RemoveListener(EnterAction);
        if (button.OnClick.RuntimeCount == 0) button.Owner.SetActive(false);
    }

    public void EntrarCarro(bool v) => StartRoutine(enter(v));

    /// <summary>Puts the character back on foot if it sits in this car; true if it did.</summary>
    public static bool LeaveIfInside(CarCustom car)
    {
        var seat = car.GetComponentInChildren<Assento>(includeInactive: true);
        if (seat == null || !seat.HoldsPlayer) return false;
        seat.EntrarCarro(false);
        return true;
    }

    public IEnumerator enter(bool v)
    {
        var hud = UIManager.instance!;
        var cameras = CameraManager.Instance!;
        var button = hud.btn_EntrarCarro!;

        button.OnClick.RemoveAllListeners();
        if (v) parent!.StartEngine();
        else parent!.StopEngine();
        button.OnClick.AddListener(v ? LeaveAction : EnterAction);
        if (hud.picker != null)
        {
            hud.picker.updateMaterial = false;
            hud.picker.material = v ? customization?.mainColorMaterial : null;
        }
        hud.custom = customization;
        cameras.characterCamera!.Enabled = !v;
        cameras.carCamera!.Enabled = v;
        cameras.carCamera.TargetVehicle = v ? parent : null;
        cameras.carUI?.SetActive(v);
        cameras.playerUI?.SetActive(!v);
        hud.dirigindo(v);
        if (v) player!.Transform.SetParent(Transform, worldPositionStays: true);
        else
        {
            for (var i = Transform.ChildCount - 1; i >= 0; i--)
                Transform.GetChild(i).SetParent(null, worldPositionStays: true);
            // Out where it got in if there is room, else on the first free side; upright whatever the car's pose.
            if (parent.Body is { } car) StepOut.Place(player!.Transform, car, player.Transform.Position);
        }
        player!.SetActive(!v);
        parent.CanControl = v;
        ActiveVehicleRegistry.Of(Runtime).Vehicle = parent;
        hud.btns?.SetMobileControlMode(0);
        LogDrive(v);
        yield return Wait.EndOfFrame;
    }

    // One line a switch, so a replayed drive can be checked from the log.
    private void LogDrive(bool entering)
    {
        var at = parent!.Transform.Position;
        var name = parent.Owner.Name;
        if (entering)
        {
            _enteredAt = at;
            Log.Write($"Entrou no carro {name}");
        }
        else
            Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Saiu do carro {name}: {System.Numerics.Vector3.Distance(_enteredAt, at):F1} m desde a entrada"));
    }

    // Every seat whose zone holds the character has an action on the button; one press seats it once, in the
    // car it stands closest to. The first action to run does it for all of them.
    private void EnterAction()
    {
        if (player is not { IsAlive: true, ActiveSelf: true } walker || walker.Transform.Parent != null) return;
        var seat = SeatReaching.Nearest(Runtime, walker) ?? this;
        seat.EntrarCarro(true);
    }
    private void LeaveAction() => EntrarCarro(false);
}
