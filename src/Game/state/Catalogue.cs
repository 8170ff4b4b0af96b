using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.State;

/// <summary>
/// Reads the authored catalogue ("content/catalogue.json") into the save asset: the cars with their
/// names, event flags, video counters and model templates, the unlock counts and the button colours.
/// Only data: what a car does in a scene is added by whoever builds the scenes, through <c>prepareCar</c>.
/// </summary>
public static class Catalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>Called for each car that has a model, with its entry in the file, before the catalogue is handed out.</summary>
    public delegate void CarPreparer(SaveGame.CarroUI car, JsonObject entry);

    public static SaveGame Load(Runtime runtime, string contentDirectory, CarPreparer? prepareCar = null)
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
        };
        var cars = root["cars"] as JsonArray ?? throw new InvalidDataException($"{path}: \"cars\" must be an array.");
        var entries = cars.Select((node, i) => node as JsonObject
            ?? throw new InvalidDataException($"{path}: car {i} is not an object.")).ToArray();
        save.cars = entries.Select(car => Entry(runtime, contentDirectory, car)).ToArray();
        if (save.cars.Length < 6) throw new InvalidDataException($"{path}: the catalogue needs at least six cars.");
        if (prepareCar != null)
            for (var i = 0; i < entries.Length; i++)
                if (save.cars[i].prefab != null) prepareCar(save.cars[i], entries[i]);
        return save;
    }

    private static SaveGame.CarroUI Entry(Runtime runtime, string contentDirectory, JsonObject car)
    {
        var model = (string?)car["model"];
        var prefab = model == null ? null : ModelLoader.Load(runtime, Path.Combine(contentDirectory, model));
        var nome = (string?)car["nome"] ?? "";
        // A car in the world is known by its catalogue name (input scripts place and check it by that name).
        if (prefab != null) prefab.Root.Name = nome;
        return new SaveGame.CarroUI
        {
            nome = nome,
            vip = (bool?)car["vip"] ?? false,
            ads = (int?)car["ads"] ?? 0,
            prefab = prefab,
        };
    }

    private static Color4 ColorOf(JsonNode? node, Color4 fallback) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) && Color4.TryParseHex(s, out var c) ? c : fallback;
}
