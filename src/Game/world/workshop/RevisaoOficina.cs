using Engine;

namespace Game.World;

/// <summary>
/// What a player sees the bay's "Consertar" control do: the car in the bay gets its doors and boot shut
/// and the HUD says it is ready. The bay's own Consertar stays an operation without effect.
/// </summary>
public sealed class RevisaoOficina : Component
{
    public OficinaScript? oficina;

    public void Revisar()
    {
        if (oficina?.CarInBay is not { } car || !car.IsAlive || car.GetComponent<CarCustom>() is not { } custom) return;
        var doors = custom.door;
        var wasOpen = doors.openBoot || doors.openDdoor || doors.openEdoor;
        doors.openBoot = doors.openDdoor = doors.openEdoor = false;
        if (wasOpen) custom.PlayDoorSound(false);
        UIManager.instance?.Avisar($"Revisão feita: {car.Owner.Name} pronto para rodar.");
    }
}
