using Engine;

namespace Vehicles;

/// <summary>
/// The kit's record of the vehicle the player is using now, one per running engine (a runtime service).
/// A destroyed vehicle reads as none. Setting it never starts, stops or hands control to a vehicle; it is a
/// record for HUDs, cameras and game code.
/// </summary>
public sealed class ActiveVehicleRegistry
{
    private VehicleController? _vehicle;

    /// <summary>Raised with the new vehicle (or null) whenever a different one is set.</summary>
    public event Action<VehicleController?>? Changed;

    public VehicleController? Vehicle
    {
        get => _vehicle is { IsAlive: true } v ? v : null;
        set
        {
            var now = value is { IsAlive: true } ? value : null;
            if (ReferenceEquals(Vehicle, now))
            {
                _vehicle = now;
                return;
            }
            _vehicle = now;
            Changed?.Invoke(now);
        }
    }

    /// <summary>The registry of a runtime, created on first use.</summary>
    public static ActiveVehicleRegistry Of(Runtime runtime)
    {
        var registry = runtime.GetService<ActiveVehicleRegistry>();
        if (registry == null)
        {
            registry = new ActiveVehicleRegistry();
            runtime.SetService(registry);
        }
        return registry;
    }

    /// <summary>The running engine's registry.</summary>
    public static ActiveVehicleRegistry Current => Of(Runtime.Current);

    /// <summary>The running engine's active player vehicle.</summary>
    public static VehicleController? ActivePlayerVehicle
    {
        get => Current.Vehicle;
        set => Current.Vehicle = value;
    }

    /// <summary>The running engine's <see cref="Changed"/> event.</summary>
    public static event Action<VehicleController?>? ActivePlayerVehicleChanged
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }
}
