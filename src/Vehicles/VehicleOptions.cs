using System.Numerics;

namespace Vehicles;

/// <summary>
/// What <see cref="VehicleSetup.Configure"/> needs to know about a car model. Every value has a default
/// that suits a family car of about 4 m; sizes left null are measured from the model.
/// </summary>
public sealed class VehicleOptions
{
    /// <summary>Names of the visible wheel objects, searched anywhere below the car's root. Each one's
    /// origin is taken as its wheel's centre at rest.</summary>
    public string FrontLeftWheel { get; set; } = "WheelFL";
    public string FrontRightWheel { get; set; } = "WheelFR";
    public string RearLeftWheel { get; set; } = "WheelRL";
    public string RearRightWheel { get; set; } = "WheelRR";

    /// <summary>Kilograms.</summary>
    public float Mass { get; set; } = 1200f;

    /// <summary>The body's collision box in the root's frame; null measures the meshes that are not wheels.</summary>
    public Vector3? BodySize { get; set; }
    public Vector3? BodyCenter { get; set; }

    /// <summary>Metres; null measures the wheel meshes (0.35 when there are none).</summary>
    public float? WheelRadius { get; set; }

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;
    /// <summary>Newtons per metre; null scales a stiffness that suits 1200 kg to <see cref="Mass"/>.</summary>
    public float? Spring { get; set; }
    public float? Damper { get; set; }

    /// <summary>Centre of mass in the root's frame; null puts it at the wheel centres' height between the axles,
    /// low enough that the car does not roll over in a hard turn.</summary>
    public Vector3? CenterOfMass { get; set; }

    /// <summary>Newtons per metre of compression difference between the wheels of one axle.</summary>
    public float AntiRollStiffness { get; set; } = 15000f;

    public DriveType Drive { get; set; } = DriveType.RearWheelDrive;
    public float TopSpeedKmh { get; set; } = 170f;
    /// <summary>Peak engine torque, N·m.</summary>
    public float MaxEngineTorque { get; set; } = 220f;

    /// <summary>Adds a looping engine sound on a child object.</summary>
    public bool EngineSound { get; set; } = true;

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayerMask { get; set; } = Engine.LayerMask.All;

    public static VehicleOptions Default => new();
}
