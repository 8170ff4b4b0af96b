using System.Numerics;
using Engine;
using Game.State;
using Game.World;

namespace Game.Acquisition;

/// <summary>
/// The turning spawn platform: each request puts a copy of an owned car at the next of its two spawn points,
/// alternately; at most two spawned cars stay, the third-newest is removed when a new one arrives.
/// </summary>
public sealed class SpawnCarros : Component
{
    public const string PlayerTag = "PlayerChar";
    public const float DegreesPerSecond = 35f;

    /// <summary>The spawner that spawned last; empty until the first spawn.</summary>
    public static SpawnCarros? instance;

    public CarCustom? firstCar;
    public CarCustom? secondCar;
    public CarCustom? carToDestroy;
    public Transform[] spawnPosition = [];
    /// <summary>Fired when the walking character steps into the platform's zone.</summary>
    public UiEvent eventEnter = new();
    public Dictionary<int, CarCustom> carrosInstance = new();
    public int spawnPlace = 1;
    public int collectGarb;

    /// <summary>How a full collection is forced; the platform's by default (tests count it here).</summary>
    public Action? collectGarbage;

    public void Spawn(int v)
    {
        spawnPlace = spawnPlace == 1 ? 0 : 1;
        instance = this;
        var template = SaveGame.instance!.cars[v].prefab!;
        var point = spawnPosition[spawnPlace];
        SceneObject obj;
        // The car is placed before its components wake up, so its body starts at the spawn point.
        using (Runtime.Lifecycle.Batch())
        {
            obj = template.Instantiate();
            obj.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }
        var car = obj.GetComponent<CarCustom>()!;

        if (!IsSet(firstCar)) firstCar = car;
        else
        {
            carToDestroy = secondCar;
            secondCar = firstCar;
            firstCar = car;
            if (IsSet(carToDestroy)) Remove(carToDestroy!);
        }

        collectGarb++;
        if (collectGarb > 1)
        {
            collectGarb = 0;
            if (collectGarbage != null) collectGarbage();
            else Runtime.Platform.CollectGarbage();
        }

        car.indexCar = v;
        CarPaints.ApplySaved(Runtime.Prefs, v, car.mainColorMaterial);
        carrosInstance.TryAdd(v, car);
    }

    // The character may be sitting in the car that goes: it is an inactive child of the seat and would go
    // with it, so it is put back on foot first.
    private static void Remove(CarCustom car)
    {
        Assento.LeaveIfInside(car);
        car.Owner.Destroy();
    }

    // Clockwise seen from above (a heading that grows, see Heading): the pads' cars face the way they turn.
    protected override void OnLateUpdate() =>
        Transform.Rotate(new Vector3(0f, -DegreesPerSecond * Time.Delta, 0f));

    protected override void OnTriggerEnter(ICollider other)
    {
        if (other.Owner.Tag == PlayerTag) eventEnter.Invoke();
    }

    private static bool IsSet(CarCustom? c) => c != null && c.IsAlive;
}
