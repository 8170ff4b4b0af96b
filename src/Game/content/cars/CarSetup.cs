using System.Numerics;
using Engine;
using Game.World;
using Vehicles;

namespace Game.Content.Cars;

/// <summary>
/// Turns a loaded car model (a template with the pivots WheelFL/FR/RL/RR, Ddoor, Edoor, boot, Seat and a
/// per-car "paint" material) into a catalogue car: the kit's controller and body, doors, paint and door
/// sounds, and a driver seat whose zone takes in both sides of the car.
/// </summary>
public static class CarSetup
{
    public const string PaintMaterial = "paint";
    public const float DoorAngle = 65f;
    /// <summary>The boot lid's open angle: a negative local X angle lifts it.</summary>
    public const float BootOpenAngle = -70f;

    public const string CarTag = "Carro";
    public const string SeatPivot = "Seat";
    /// <summary>Where a person stands to open the driver's door, from the "Seat" pivot on the ground outside it.</summary>
    public static readonly Vector3 DriverDoorSpot = new(0.15f, 0f, -0.25f);
    /// <summary>How far the seat's zone reaches past the body's sides, and past its nose and tail.</summary>
    public const float SeatZoneSideReach = 1.4f;
    public const float SeatZoneEndReach = 0.6f;
    public const float SeatZoneHeight = 2f;

    /// <summary>The pivots that move on their own: hinges and wheels.</summary>
    public static readonly string[] MovingParts = ["Ddoor", "Edoor", "boot", "WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Makes a loaded car model a catalogue car; returns its seat.</summary>
    public static Assento Prepare(Template car, VehicleOptions? options = null)
    {
        var root = car.Root;
        var controller = VehicleSetup.Configure(root, options);
        controller.HandbrakeAction = GameActions.Handbrake;
        // The zones compare the tag of the collider that meets them: the body's.
        root.Tag = CarTag;
        if (root.FindDeep(VehicleSetup.BodyColliderName) is { } body)
        {
            body.Tag = CarTag;
            var box = body.GetComponent<BoxCollider>()!;
            root.AddComponent(new BlobShadow
            {
                Size = new Vector2(box.Size.X * 1.1f, box.Size.Z * 1.05f), Offset = new Vector2(box.Center.X, box.Center.Z),
            });
        }
        var custom = AddCustom(car);
        // Parts that move together draw as one mesh per material: the body, each door, the boot, each wheel.
        var pivots = new List<Transform>();
        foreach (var name in MovingParts)
            if (FindPivot(root, name) is { } p) pivots.Add(p);
        PartJoiner.CombineParts(root, pivots);
        var seat = root.FindDeep(SeatPivot) ?? throw new ArgumentException($"'{root.Name}' has no '{SeatPivot}' pivot.", nameof(car));
        var (zoneCenter, zoneSize) = SeatZone(root, seat.Transform.LocalPosition);
        seat.AddComponent(new BoxCollider { IsTrigger = true, Size = zoneSize, Center = zoneCenter });
        GameLayers.Set(root, GameLayers.Actors);
        if (root.FindDeep(VehicleSetup.BodyColliderName) is { } bodyCollider) bodyCollider.Layer = GameLayers.CarBody;
        return seat.AddComponent(new Assento { parent = controller, customization = custom });
    }

    /// <summary>
    /// The seat's zone in the seat pivot's frame: the body's footprint and a stride round it, so a person standing
    /// beside either door (or anywhere along the car) can get in; the character still takes the driver's seat.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) SeatZone(SceneObject root, Vector3 seatPivot)
    {
        if (!CarPlacement.BodyBox(root, out var body, out var half))
            return (new Vector3(0.15f, SeatZoneHeight * 0.5f, -0.25f), new Vector3(1.6f, SeatZoneHeight, 2.6f));
        var center = new Vector3(body.X - seatPivot.X, SeatZoneHeight * 0.5f, body.Z - seatPivot.Z);
        var size = new Vector3(2f * (half.X + SeatZoneSideReach), SeatZoneHeight, 2f * (half.Z + SeatZoneEndReach));
        return (center, size);
    }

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

    public const string HitchPivot = "Hitch";
    /// <summary>The hitch zone round the tow ball: the trailer's coupler entering it couples the trailer.</summary>
    public static readonly Vector3 HitchZoneSize = new(0.7f, 0.8f, 0.8f);
    public static readonly Vector3 HitchZoneCenter = new(0f, 0f, 0.2f);
    public const float HitchBallRadius = 0.05f;

    /// <summary>A car that tows: the hitch zone with its <see cref="Ingate"/> on the "Hitch" pivot, and a tow ball on its bar.</summary>
    public static Ingate AddHitch(Template car)
    {
        var root = car.Root;
        var hitch = root.FindDeep(HitchPivot) ?? throw new ArgumentException($"'{root.Name}' has no '{HitchPivot}' pivot.", nameof(car));
        hitch.AddComponent(new BoxCollider { IsTrigger = true, Size = HitchZoneSize, Center = HitchZoneCenter });
        var steel = Material.Lit(Color4.FromBytes(150, 154, 160));
        var ball = hitch.CreateChild("HitchBall");
        ball.AddComponent(new MeshRenderer(Mesh.Sphere(HitchBallRadius, 12), steel));
        var bar = hitch.CreateChild("HitchBar");
        bar.Transform.LocalPosition = new Vector3(0f, -0.07f, -0.12f);
        bar.AddComponent(new MeshRenderer(Mesh.Box(0.06f, 0.06f, 0.26f), steel));
        GameLayers.Set(hitch, root.Layer);
        return hitch.AddComponent(new Ingate { carRigid = root.GetComponent<Rigidbody>() });
    }

    public static Transform? FindPivot(SceneObject root, string name) => root.FindDeep(name)?.Transform;
}
