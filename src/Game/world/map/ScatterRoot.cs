using Engine;
using Game.World;

namespace Game.UI;

/// <summary>
/// The scene object the town's scattered props hang under. Its records (<see cref="ScatteredObject"/>) say where
/// the props go; the town is built from them and, once the object is created, they are emptied: nothing reads
/// them while the game runs.
/// </summary>
public sealed class ScatterRoot : Component
{
    public const string ObjectName = "Vegetacao";

    public List<ScatteredObject> scatteredObjects = new();

    protected override void OnCreate() => scatteredObjects.Clear();
}
