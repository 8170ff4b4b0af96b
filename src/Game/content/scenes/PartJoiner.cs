using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// Joins the rigid parts of one model (a car, the character) into few meshes per moving pivot, so every
/// copy of the template draws a handful of meshes. The town's standing pieces are batched by the engine.
/// </summary>
public static class PartJoiner
{
    private sealed class Batch(Material material)
    {
        public readonly Material Material = material;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();
    }

    /// <summary>
    /// Joins the renderers of one model (a car, the character) that move together: those under the same
    /// pivot of <paramref name="pivots"/> (or under none of them) with the same material become one renderer
    /// on that pivot. Works on a template, so every copy draws its few joined meshes.
    /// </summary>
    public static (int Joined, int Into) CombineParts(SceneObject root, IReadOnlyCollection<Transform> pivots)
    {
        var groups = new Dictionary<(Transform, Material), List<Batch>>();
        var joined = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.Mesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || !r.Enabled || !r.Visible || !r.Owner.ActiveSelf) continue;
            var holder = NearestPivot(r.Transform, root.Transform, pivots);
            Matrix4x4.Invert(holder.WorldMatrix, out var toHolder);
            var key = (holder, material);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [new Batch(material)];
            var batch = list[^1];
            if (batch.Positions.Count + mesh.VertexCount > ushort.MaxValue) list.Add(batch = new Batch(material));
            Append(batch, mesh, r.Transform.WorldMatrix * toHolder);
            r.Enabled = false;
            joined++;
        }
        var into = 0;
        foreach (var ((holder, _), list) in groups)
        foreach (var b in list)
        {
            var obj = holder.Owner.CreateChild("Malha " + b.Material.Name);
            obj.AddComponent(new MeshRenderer(new Mesh($"{root.Name} {obj.Name}", b.Positions.ToArray(), b.Normals.ToArray(), b.Uvs.ToArray(), b.Indices.ToArray()), b.Material));
            into++;
        }
        return (joined, into);
    }

    private static Transform NearestPivot(Transform t, Transform root, IReadOnlyCollection<Transform> pivots)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (pivots.Contains(p)) return p;
        return root;
    }

    private static void Append(Batch b, Mesh mesh, Matrix4x4 world)
    {
        var first = b.Positions.Count;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.TexCoords;
        for (var i = 0; i < positions.Length; i++)
        {
            b.Positions.Add(Vector3.Transform(positions[i], world));
            b.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)));
            b.Uvs.Add(uvs.Length == positions.Length ? uvs[i] : Vector2.Zero);
        }
        foreach (var ix in mesh.Indices) b.Indices.Add(first + ix);
    }
}
