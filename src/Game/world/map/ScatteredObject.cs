using System.Numerics;

namespace Game.World;

/// <summary>
/// A design-time record of one scattered prop (a tree, a bush): the template (model) to copy, where it stands
/// relative to the object the props hang under, and the ranges its yaw (degrees) and uniform scale are drawn
/// from. A range whose ends are equal is that exact value.
/// </summary>
public sealed record ScatteredObject(string template, Vector3 offset, Vector2 rotationRange, Vector2 scaleRange, MapCollision collide)
{
    public static readonly Vector2 NoScaling = Vector2.One;

    /// <summary>
    /// Where each record's prop goes, in record order: its offset, a yaw and a scale drawn from its ranges with a
    /// generator seeded by <paramref name="seed"/>. Every record takes its two draws, exact ones too, so changing
    /// one record's ranges leaves the others where they were.
    /// </summary>
    public static IReadOnlyList<MapPlacement> Draw(IEnumerable<ScatteredObject> records, int seed)
    {
        var random = new Random(seed);
        var placed = new List<MapPlacement>();
        foreach (var r in records)
        {
            var yaw = Pick(r.rotationRange, random.NextDouble());
            var scale = Pick(r.scaleRange, random.NextDouble());
            placed.Add(new MapPlacement(r.template, r.offset, new Vector3(0f, yaw, 0f), new Vector3(scale), r.collide, null));
        }
        return placed;
    }

    private static float Pick(Vector2 range, double t) =>
        range.X == range.Y ? range.X : (float)(range.X + (range.Y - range.X) * t);
}
