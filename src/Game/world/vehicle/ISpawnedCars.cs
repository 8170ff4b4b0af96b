namespace Game.World;

/// <summary>
/// The scene's record of cars brought out of the garage, as the cars themselves and the map see it: the two
/// cars out, and the registry a car leaves when it is disabled. The spawner keeps it.
/// </summary>
public interface ISpawnedCars
{
    bool IsAlive { get; }
    CarCustom? FirstOut { get; }
    CarCustom? SecondOut { get; }
    /// <summary>Drops a catalogue index from the registry of spawned cars; one that is not there changes nothing.</summary>
    void Forget(int indexCar);
}
