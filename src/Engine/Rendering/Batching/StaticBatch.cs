using System.Numerics;

namespace Engine;

/// <summary>
/// One combined mesh: the meshes of several static renderers that look the same (same drawing values),
/// in one ground cell and one layer, moved into world space. Drawn once in place of all of them.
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
        for (var i = 0; i < sources.Length; i++) renderers[i] = sources[i].Renderer;
        Renderers = renderers;
    }

    /// <summary>The combined triangles, in world space.</summary>
    public Mesh Mesh { get; }
    /// <summary>What the batch is drawn with: the first source's material (the others look the same).</summary>
    public Material Material { get; }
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
    internal bool Dirty;

    /// <summary>
    /// Whether a material of the sources changed so that they no longer all look alike (one batch
    /// cannot draw two looks). A change that every source shares (one material) keeps the batch.
    /// </summary>
    internal bool LooksDiverged()
    {
        var changed = false;
        for (var i = 0; i < Materials.Length; i++)
        {
            ref var m = ref Materials[i];
            if (m.Material.Version == m.Version) continue;
            m.Version = m.Material.Version;
            changed = true;
        }
        if (!changed || Materials.Length < 2) return false;
        ref readonly var look = ref Materials[0].Material.DrawState;
        for (var i = 1; i < Materials.Length; i++)
            if (Materials[i].Material.DrawState != look) return true;
        return false;
    }

    public override string ToString() => $"StaticBatch {Mesh.Name} ({Sources.Length} renderers, {VertexCount} vertices)";
}

/// <summary>A renderer in a batch, with what it was when combined (a change takes it out again).</summary>
internal readonly record struct BatchSource(MeshRenderer Renderer, Mesh Mesh, Material? Shared, Material Look, int Version, int Layer);
