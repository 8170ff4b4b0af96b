using System.Numerics;
using System.Text.Json;
using Engine;

namespace RenderBench;

/// <summary>
/// The game's town for the render benchmarks: every placement and parked trailer of the map file, each a
/// copy of its model loaded by the engine's model loader, as the driving scene builds it (colliders left
/// out: they do not draw). Street-level views to look at it from.
/// </summary>
public static class BenchTown
{
    public const string MapFile = "maps/cidade.json";

    public readonly record struct Placement(string Model, Vector3 Position, Vector3 Rotation, Vector3 Scale);

    /// <summary>Where to look from: a name, an eye and a point looked at.</summary>
    public readonly record struct View(string Name, Vector3 Eye, Vector3 Target);

    public static readonly View[] Views =
    [
        // Behind a car on the middle road, looking east across the town's centre.
        new("street", new Vector3(-78f, 2.6f, 2f), new Vector3(0f, 1.2f, 2f)),
        // Where the character starts, looking at the garage yard and the spawn platform.
        new("spawn", new Vector3(-84f, 2.4f, 4f), new Vector3(-110f, 1f, -4f)),
        // Along the southern road towards the trailer yard.
        new("south", new Vector3(-55f, 2.6f, 36f), new Vector3(40f, 1f, 44f)),
    ];

    public static View ViewNamed(string name) =>
        Views.FirstOrDefault(v => v.Name == name) is { Name: not null } v ? v : throw new ArgumentException($"no view '{name}'");

    /// <summary>The game's content folder, found from the benchmark's own folder upwards.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "content");
            if (File.Exists(Path.Combine(candidate, MapFile))) return candidate;
        }
        throw new DirectoryNotFoundException("src/Game/content not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The map's placements and trailer spots.</summary>
    public static List<Placement> Placements(string content)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, MapFile)),
            new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        static Vector3 V(JsonElement e, string key, Vector3 fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        }
        var list = new List<Placement>();
        foreach (var key in new[] { "placements", "trailers" })
            foreach (var p in doc.RootElement.GetProperty(key).EnumerateArray())
                list.Add(new Placement(p.GetProperty("model").GetString()!, V(p, "position", Vector3.Zero), V(p, "rotation", Vector3.Zero),
                    V(p, "scale", Vector3.One)));
        return list;
    }

    /// <summary>The town under one root object, in the current runtime.</summary>
    public static SceneObject Build(Runtime runtime, string content)
    {
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        var root = new SceneObject("Cidade");
        foreach (var p in Placements(content))
        {
            if (!templates.TryGetValue(p.Model, out var t))
                templates[p.Model] = t = ModelLoader.Load(runtime, Path.Combine([content, "models", .. p.Model.Split('/')]) + ".json");
            var obj = t.Instantiate(root.Transform);
            obj.Transform.LocalPosition = p.Position;
            obj.Transform.LocalEulerAngles = p.Rotation;
            obj.Transform.LocalScale = p.Scale;
        }
        return root;
    }

    /// <summary>A car from the catalogue's models standing on the road in front of the view, with its blob shadow.</summary>
    public static SceneObject Car(Runtime runtime, string content, View view)
    {
        var car = ModelLoader.Load(runtime, Path.Combine(content, "models", "cars", "sabia.json")).Instantiate();
        var ahead = Vector3.Normalize(new Vector3(view.Target.X - view.Eye.X, 0f, view.Target.Z - view.Eye.Z));
        car.Transform.Position = new Vector3(view.Eye.X, 0.06f, view.Eye.Z) + ahead * 7f;
        car.Transform.Rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
        car.AddComponent(new BlobShadow { Size = new Vector2(2.2f, 4.6f) });
        return car;
    }
}
