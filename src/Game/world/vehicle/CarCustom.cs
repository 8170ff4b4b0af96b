using Engine;
using Game.State;

namespace Game.World;

/// <summary>
/// A car's doors, boot lid, door sounds and paint, and which catalogue entry it was spawned from.
/// The doors and the boot swing at a fixed angular speed towards whatever their open flags ask for.
/// </summary>
public sealed class CarCustom : Component
{
    /// <summary>Door selector of the door buttons: 0 boot, 1 the D (right) door, 2 the E (left) door.</summary>
    public const int Boot = 0, DoorD = 1, DoorE = 2;

    public Material? mainColorMaterial;
    public int indexCar;
    public float towardsValue = 150f;
    public CarDoors door = new();
    public AudioSource? sourceEfx;

    /// <summary>The hinges and their open flags, authored with each car template.</summary>
    public sealed class CarDoors : ICloneWithTree
    {
        public Transform? Ddoor;
        public Transform? Edoor;
        public Transform? boot;
        public bool openDdoor;
        public bool openEdoor;
        public bool openBoot;
        public float targetBootAngle;
        public float defBootAngle;
        public float doorAngle;

        /// <summary>The open flag a door selector names; false for selectors that name nothing.</summary>
        public bool TryToggle(int selector, out bool nowOpen)
        {
            switch (selector)
            {
                case Boot: nowOpen = openBoot = !openBoot; return true;
                case DoorD: nowOpen = openDdoor = !openDdoor; return true;
                case DoorE: nowOpen = openEdoor = !openEdoor; return true;
                default: nowOpen = false; return false;
            }
        }

        // Every car copy swings its own hinges with its own flags.
        public object CloneWithTree(Func<object?, object?> remap)
        {
            var copy = (CarDoors)MemberwiseClone();
            copy.Ddoor = remap(Ddoor) as Transform;
            copy.Edoor = remap(Edoor) as Transform;
            copy.boot = remap(boot) as Transform;
            return copy;
        }
    }

    protected override void OnCreate()
    {
        // A copy made from a model template has its own copy of the per-car paint (same name in the palette):
        // point at that one, so repainting this car never repaints another.
        var palette = GetComponent<ModelMaterials>();
        if (mainColorMaterial == null || palette == null || !palette.IsPerInstance(mainColorMaterial.Name)) return;
        var own = palette.Get(mainColorMaterial.Name)!;
        // Painted parts joined into shared meshes (see StaticBatching) still hold the template's paint: give them this car's.
        foreach (var r in Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.SharedMaterial, mainColorMaterial))
                r.SharedMaterial = own;
        mainColorMaterial = own;
    }

    protected override void OnStart()
    {
        if (door.boot != null) door.defBootAngle = door.boot.LocalEulerAngles.X;
    }

    protected override void OnUpdate()
    {
        var rate = Time.Delta * towardsValue;
        if (door.boot != null) _bootSwing.Swing(door.boot, 0, door.openBoot ? door.targetBootAngle : door.defBootAngle, rate);
        if (door.Ddoor != null) _dSwing.Swing(door.Ddoor, 1, door.openDdoor ? -door.doorAngle : 0f, rate);
        if (door.Edoor != null) _eSwing.Swing(door.Edoor, 1, door.openEdoor ? door.doorAngle : 0f, rate);
    }

    private HingeSwing _bootSwing, _dSwing, _eSwing;

    /// <summary>The scene's spawned-car registry, set by the spawner that spawned last; none until then.</summary>
    public static ISpawnedCars? spawned;

    protected override void OnDisable()
    {
        var registry = spawned;
        if (registry != null && registry.IsAlive) registry.Forget(indexCar);
    }

    /// <summary>
    /// What every door button does: switches the door or boot a selector names (0 boot, 1 D door, 2 E door) and
    /// plays the sound of its new state. Other selectors do nothing.
    /// </summary>
    public void ToggleDoor(int selector)
    {
        if (door.TryToggle(selector, out var nowOpen)) PlayDoorSound(nowOpen);
    }

    /// <summary>Restarts the door source with the clip for a flag's new value: true plays closeCar, false openCar.</summary>
    public void PlayDoorSound(bool sound)
    {
        if (sourceEfx == null) return;
        var save = SaveGame.instance;
        sourceEfx.Clip = sound ? save?.closeCar : save?.openCar;
        sourceEfx.Play();
    }
}
