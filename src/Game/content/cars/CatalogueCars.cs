using System.Text.Json.Nodes;
using Engine;
using Game.Acquisition;
using Game.State;
using Vehicles;

namespace Game.Content.Cars;

/// <summary>
/// The catalogue as the scenes use it: its data read by <see cref="Catalogue"/>, then every car template made a
/// catalogue car (it drives, opens its doors, has a driver seat, tows when its entry says "reboque"), its list
/// picture rendered from it, and the door sounds of the catalogue asset.
/// </summary>
public static class CatalogueCars
{
    public static SaveGame Load(Runtime runtime, string contentDirectory)
    {
        var save = Catalogue.Load(runtime, contentDirectory, (car, entry) =>
        {
            var prefab = car.prefab!;
            CarSetup.Prepare(prefab, VehicleOf(entry["vehicle"] as JsonObject));
            if ((bool?)entry["reboque"] == true) CarSetup.AddHitch(prefab);
            car.SpriteSource = () => CarPictures.Render(runtime, prefab);
        });
        // The doors play closeCar for a door that has just opened and openCar for one just shut (the
        // names are the door buttons' own); so closeCar holds the latch click and openCar the thud.
        save.openCar = DoorSounds.Close();
        save.closeCar = DoorSounds.Open();
        return save;
    }

    /// <summary>A car's driving figures: "mass" (kg), "topSpeedKmh", "torqueNm", "drive" (front, rear, all).</summary>
    private static VehicleOptions VehicleOf(JsonObject? v)
    {
        var o = new VehicleOptions();
        if (v == null) return o;
        if ((float?)v["mass"] is { } mass) o.Mass = mass;
        if ((float?)v["topSpeedKmh"] is { } top) o.TopSpeedKmh = top;
        if ((float?)v["torqueNm"] is { } torque) o.MaxEngineTorque = torque;
        o.Drive = (string?)v["drive"] switch
        {
            null or "rear" => Vehicles.DriveType.RearWheelDrive,
            "front" => Vehicles.DriveType.FrontWheelDrive,
            "all" => Vehicles.DriveType.AllWheelDrive,
            var other => throw new InvalidDataException($"unknown drive '{other}' (front, rear, all)"),
        };
        return o;
    }
}
