using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Content.Cars;
using Vehicles;

namespace Game.State;

/// <summary>
/// Reads the authored catalogue ("content/catalogue.json") into the save asset: the cars with their
/// names, event flags, video counters and model templates, the unlock counts and the button colours.
/// </summary>
public static class Catalogue
{
    public const string FileName = "catalogue.json";

    public static SaveGame Load(Runtime runtime, string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
                       { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                   ?? throw new InvalidDataException($"{path}: the catalogue must be a JSON object.");
        var save = new SaveGame
        {
            adsNo = (int?)root["adsNo"] ?? 0,
            adsNo1 = (int?)root["adsNo1"] ?? 0,
            active = ColorOf(root["active"], SaveGame.DefaultActive),
            unactive = ColorOf(root["unactive"], SaveGame.DefaultUnactive),
            // The doors play closeCar for a door that has just opened and openCar for one just shut (the
            // names are the door buttons' own); so closeCar holds the latch click and openCar the thud.
            openCar = DoorSounds.Close(),
            closeCar = DoorSounds.Open(),
        };
        var cars = root["cars"] as JsonArray ?? throw new InvalidDataException($"{path}: \"cars\" must be an array.");
        save.cars = cars.Select((node, i) => Entry(runtime, contentDirectory, node as JsonObject
            ?? throw new InvalidDataException($"{path}: car {i} is not an object."))).ToArray();
        if (save.cars.Length < 6) throw new InvalidDataException($"{path}: the catalogue needs at least six cars.");
        return save;
    }

    private static SaveGame.CarroUI Entry(Runtime runtime, string contentDirectory, JsonObject car)
    {
        var model = (string?)car["model"];
        var prefab = model == null ? null : ModelLoader.Load(runtime, Path.Combine(contentDirectory, model));
        // Every catalogue car drives, opens its doors and has a driver seat; its list picture is rendered from it.
        if (prefab != null) CarSetup.Prepare(prefab, VehicleOf(car["vehicle"] as JsonObject));
        // "reboque": the car tows trailers on its hitch.
        if (prefab != null && (bool?)car["reboque"] == true) CarSetup.AddHitch(prefab);
        var nome = (string?)car["nome"] ?? "";
        // A car in the world is known by its catalogue name (input scripts place and check it by that name).
        if (prefab != null) prefab.Root.Name = nome;
        return new SaveGame.CarroUI
        {
            nome = nome,
            vip = (bool?)car["vip"] ?? false,
            ads = (int?)car["ads"] ?? 0,
            prefab = prefab,
            SpriteSource = prefab == null ? null : () => CarPictures.Render(runtime, prefab),
        };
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

    private static Color4 ColorOf(JsonNode? node, Color4 fallback) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) && Color4.TryParseHex(s, out var c) ? c : fallback;
}
