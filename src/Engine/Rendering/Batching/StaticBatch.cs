using System.Numerics;

namespace Engine;

/// <summary>
/// One combined mesh: the meshes of several static renderers in one ground cell and one layer, moved
/// into world space, drawn once in place of all of them. Their materials draw with the same shader
/// features; where they differ only in colour, highlight or reflectivity, each vertex carries its own.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Material material, int layer, (int X, int Z) cell, BatchSource[] sources,
        (Material Material, int Version)[] materials)
    {
        Mesh = mesh;
        Material = material;
        Layer = layer;
        Cell = cell;
        Sources = sources;
        Materials = materials;
        Centre = mesh.Bounds.Center;
        Radius = mesh.Bounds.Radius;
        var renderers = new MeshRenderer[sources.Length];
        FirstIndex = new int[sources.Length + 1];
        FirstVertex = new int[sources.Length + 1];
        for (var i = 0; i < sources.Length; i++)
        {
            renderers[i] = sources[i].Renderer;
            FirstIndex[i + 1] = FirstIndex[i] + sources[i].Mesh.Indices.Length;
            FirstVertex[i + 1] = FirstVertex[i] + sources[i].Mesh.VertexCount;
        }
        Renderers = renderers;
    }

    /// <summary>The combined triangles, in world space.</summary>
    public Mesh Mesh { get; }
    /// <summary>
    /// What the batch is drawn with: the first source's material. With several materials, each vertex
    /// brings its own colour, highlight and reflectivity (<see cref="MaterialCount"/> &gt; 1).
    /// </summary>
    public Material Material { get; }

    /// <summary>How many different materials the sources have.</summary>
    public int MaterialCount => Materials.Length;
    public int Layer { get; }
    /// <summary>The ground cell, counted in <see cref="StaticBatchOptions.CellSize"/> steps from the origin.</summary>
    public (int X, int Z) Cell { get; }
    /// <summary>World-space bounds of the combined mesh.</summary>
    public Bounds Bounds => Mesh.Bounds;
    public int VertexCount => Mesh.VertexCount;
    /// <summary>The renderers whose meshes are in this batch.</summary>
    public IReadOnlyList<MeshRenderer> Renderers { get; }

    internal readonly BatchSource[] Sources;
    /// <summary>Each distinct material of the sources, with the version it had when combined.</summary>
    internal readonly (Material Material, int Version)[] Materials;
    internal readonly Vector3 Centre;
    internal readonly float Radius;
    /// <summary>Where each source's triangles and vertices start in the combined mesh (one more entry: the ends).</summary>
    internal readonly int[] FirstIndex, FirstVertex;
    internal bool Dirty;

    /// <summary>
    /// Whether a material of a batch of several changed since it was combined: its values are in the
    /// vertices, so the batch must be combined again. The changed materials are added to <paramref name="live"/>.
    /// A batch of one material draws with it as it is and never needs that.
    /// </summary>
    internal bool MaterialsChanged(HashSet<Material> live)
    {
        if (Materials.Length < 2) return false;
        var changed = false;
        for (var i = 0; i < Materials.Length; i++)
        {
            ref var m = ref Materials[i];
            if (m.Material.Version == m.Version) continue;
            m.Version = m.Material.Version;
            live.Add(m.Material);
            changed = true;
        }
        return changed;
    }

    public override string ToString() => $"StaticBatch {Mesh.Name} ({Sources.Length} renderers, {VertexCount} vertices)";
}

/// <summary>A renderer in a batch, with what it was when combined (a change takes it out again) and its world bounds.</summary>
internal readonly record struct BatchSource(MeshRenderer Renderer, Mesh Mesh, Material? Shared, Material Look, int Version, int Layer,
    Vector3 Centre, float Radius);
