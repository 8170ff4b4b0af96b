using Engine;
using Game.World;

namespace Game.Content.Cars;

/// <summary>
/// Turns a loaded car model (a template with the pivots WheelFL/FR/RL/RR, Ddoor, Edoor, boot, Seat and a
/// per-car "paint" material) into a catalogue car: doors, paint and door sounds.
/// </summary>
public static class CarSetup
{
    public const string PaintMaterial = "paint";
    public const float DoorAngle = 65f;
    /// <summary>The boot lid's open angle: a negative local X angle lifts it.</summary>
    public const float BootOpenAngle = -70f;

    /// <summary>Makes a loaded car model a catalogue car.</summary>
    public static void Prepare(Template car) => AddCustom(car);

    /// <summary>Adds the car's <see cref="CarCustom"/> (hinges, paint, door sound source) to the template's root.</summary>
    public static CarCustom AddCustom(Template car)
    {
        var root = car.Root;
        var source = root.AddComponent(new AudioSource { Volume = 0.9f });
        return root.AddComponent(new CarCustom
        {
            mainColorMaterial = root.GetComponent<ModelMaterials>()?.Get(PaintMaterial),
            sourceEfx = source,
            door = new CarCustom.CarDoors
            {
                Ddoor = FindPivot(root, "Ddoor"),
                Edoor = FindPivot(root, "Edoor"),
                boot = FindPivot(root, "boot"),
                doorAngle = DoorAngle,
                targetBootAngle = BootOpenAngle,
            },
        });
    }

    public static Transform? FindPivot(SceneObject root, string name) => root.FindDeep(name)?.Transform;
}
