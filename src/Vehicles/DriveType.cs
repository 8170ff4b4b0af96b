namespace Vehicles;

/// <summary>Which wheels the engine turns.</summary>
public enum DriveType
{
    RearWheelDrive,
    FrontWheelDrive,
    AllWheelDrive,
}

/// <summary>Names of the inputs the kit reads besides the engine's standard axes.</summary>
public static class VehicleInputNames
{
    /// <summary>A virtual axis held at 1 by the on-screen handbrake button (Space and gamepad South also pull it).</summary>
    public const string Handbrake = "Handbrake";
}
