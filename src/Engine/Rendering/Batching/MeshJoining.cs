using System.Numerics;

namespace Engine;

/// <summary>A mesh to join, with the transform that takes it into the joined mesh's space and its material.</summary>
/// <param name="Alone">Joined only with parts of this very material and drawn with it (a material that is swapped later, like paint).</param>
public readonly record struct JoinPart(Mesh Mesh, Matrix4x4 Transform, Material Material, bool Alone = false);

/// <summary>
/// Joins meshes that move together (the parts of a car's door, a character's limb) into as few meshes as
/// draw alike: parts whose materials share their shader features become one mesh, colours, highlights
/// and reflectivity carried by the vertices when they differ, as static batches do.
/// </summary>
public static class MeshJoining
{
    public static List<(Mesh Mesh, Material Material)> Join(string name, IReadOnlyList<JoinPart> parts)
    {
        var groups = new Dictionary<LookKey, List<JoinPart>>();
        var order = new List<LookKey>();
        foreach (var p in parts)
        {
            var key = p.Alone ? LookKey.Alone(p.Material) : LookKey.Of(p.Material);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<JoinPart>();
                order.Add(key);
            }
            list.Add(p);
        }
        var result = new List<(Mesh, Material)>();
        foreach (var key in order)
        {
            var list = groups[key];
            // Each joined mesh stays under the 16-bit index limit.
            foreach (var (start, count) in VertexRuns.Of(list, static p => p.Mesh.VertexCount, ushort.MaxValue))
            {
                var span = list.GetRange(start, count).ToArray();
                var look = span[0].Material;
                var mixed = span.Any(p => !ReferenceEquals(p.Material, look));
                result.Add((MeshCombiner.Combine($"{name} {look.Name}", span, perVertexMaterial: mixed), look));
            }
        }
        return result;
    }
}
