using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// Joins the town's standing pieces into few large meshes: the renderers under a root that draw with the same
/// look (material kind, colours, gloss, texture) and lie in the same square cell become one renderer, so a
/// frame draws a few hundred meshes instead of thousands. Pieces that move are left alone. The joined
/// renderers are switched off; their objects keep their colliders.
/// </summary>
public static class StaticBatching
{
    private readonly record struct Look(MaterialKind Kind, Color4 Color, Color4 Emission, float Gloss, float Reflect, Texture? Texture, Vector2 Tiling);

    private sealed class Batch(Material material)
    {
        public readonly Material Material = material;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();
    }

    /// <summary>Joins what it can; returns how many renderers were joined into how many.</summary>
    public static (int Joined, int Into) Combine(SceneObject root, float cellSize, IReadOnlyCollection<Transform> moving)
    {
        var batches = new Dictionary<(int, int, Look), List<Batch>>();
        var joined = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Mesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || !r.Visible || material.Kind == MaterialKind.Sky || IsMoving(r.Transform, moving)) continue;
            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            var cell = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize), LookOf(material));
            if (!batches.TryGetValue(cell, out var list)) batches[cell] = list = [new Batch(material)];
            var batch = list[^1];
            if (batch.Positions.Count + mesh.VertexCount > ushort.MaxValue) list.Add(batch = new Batch(material));
            Append(batch, mesh, world);
            r.Enabled = false;
            joined++;
        }

        var into = 0;
        foreach (var ((cx, cz, _), list) in batches)
        foreach (var b in list)
        {
            var obj = root.CreateChild($"Lote {cx},{cz} {b.Material.Name}");
            obj.AddComponent(new MeshRenderer(new Mesh(obj.Name, b.Positions.ToArray(), b.Normals.ToArray(), b.Uvs.ToArray(), b.Indices.ToArray()), b.Material));
            into++;
        }
        return (joined, into);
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

    private static bool IsMoving(Transform t, IReadOnlyCollection<Transform> moving)
    {
        foreach (var m in moving)
            if (t.IsChildOf(m)) return true;
        return false;
    }

    private static Look LookOf(Material m) => new(m.Kind, m.Color, m.GetColor(MaterialProperty.EmissionColor),
        m.GetFloat(MaterialProperty.Glossiness), m.GetFloat(MaterialProperty.Reflectivity), m.MainTexture, m.TextureTiling);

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
