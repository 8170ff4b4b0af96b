using System.Numerics;
using Engine;
using Game.Acquisition;

namespace Game.Content;

/// <summary>The seasonal event's pumpkins and lanterns, each carrying its <see cref="Evento_Halloween"/>.</summary>
public static class HalloweenDecor
{
    public const string Pumpkin = "world/abobora";
    public const string Lantern = "world/lanterna_halloween";

    /// <summary>One piece of the event as authored: its model, where it stands and when it appears.</summary>
    public readonly record struct Piece(string Model, Vector3 Position, float Yaw, float TimeToActivate, float Scale = 1f);

    /// <summary>Pumpkins and lanterns in a ring round a stage, their faces outwards, appearing one after another.</summary>
    public static Piece[] AroundStage(Vector3 centre, float radius)
    {
        var pieces = new List<Piece>();
        const int count = 8;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count + MathF.PI / count;
            var at = centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
            // A yaw of 0 faces -Z; turn the face away from the centre, towards whoever looks at the stage.
            var yaw = MathF.Atan2(at.X - centre.X, at.Z - centre.Z) * MathUtil.Rad2Deg + 180f;
            pieces.Add(new Piece(i % 2 == 0 ? Pumpkin : Lantern, at, yaw, 0.4f + 0.25f * i, i % 4 == 0 ? 1.3f : 1f));
        }
        return pieces.ToArray();
    }

    /// <summary>The map's seasonal pieces as authored there.</summary>
    public static IEnumerable<Piece> FromMap(Game.World.MapLayout map) =>
        map.Halloween.Select(p => new Piece(p.Model, p.Position, p.Rotation.Y, p.TimeToActivate, p.Scale.X));

    /// <summary>Builds the pieces under one root; with the event off they are made inactive and stay so.</summary>
    public static SceneObject Place(string name, IEnumerable<Piece> pieces, bool ativar, SceneObject? parent = null)
    {
        var root = parent?.CreateChild(name) ?? new SceneObject(name);
        var models = Path.Combine(GameScenes.ContentDirectory, "models");
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        var n = 0;
        foreach (var p in pieces)
        {
            if (!templates.TryGetValue(p.Model, out var template))
                templates[p.Model] = template = ModelLoader.Load(Runtime.Current, Path.Combine(models, p.Model + ".json"));
            // A holder carries the event: it scales from 0 to 1, the model inside keeps its authored size.
            var holder = root.CreateChild($"{name}_{n++}");
            holder.Transform.LocalPosition = p.Position;
            holder.Transform.LocalEulerAngles = new Vector3(0f, p.Yaw, 0f);
            var model = template.Instantiate(holder.Transform);
            model.Transform.LocalScale = new Vector3(p.Scale);
            holder.AddComponent(new Evento_Halloween { timeToActivate = p.TimeToActivate, Ativar = ativar });
        }
        return root;
    }
}
