using System.Numerics;

namespace Engine;

/// <summary>
/// The batches made by one <see cref="StaticBatching.Combine"/> call. Before drawing, whenever the journal's
/// batch channel has grown (a batched renderer or its transform changed) or a linked material changed, it checks its
/// renderers: one that moved, changed mesh, material or layer, was hidden, disabled or destroyed leaves
/// its batch (which is combined again without it) and draws on its own from then on.
/// </summary>
public sealed class StaticBatchSet
{
    private readonly RenderRegistry _registry;
    private readonly Runtime _runtime;
    private int _checkedAt = -1, _materialsCheckedAt = -1;
    private readonly List<StaticBatch> _batches = new();
    private readonly List<StaticBatch> _rebuilt = new();
    // Materials changed since they were combined (animated, repainted): batched by themselves from then on,
    // drawn as they are, so further changes cost nothing.
    private readonly HashSet<Material> _live = new(ReferenceEqualityComparer.Instance);

    internal StaticBatchSet(Runtime runtime, RenderRegistry registry, StaticBatchOptions options)
    {
        _runtime = runtime;
        _registry = registry;
        Options = options;
    }

    public StaticBatchOptions Options { get; }
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>How many renderers the batches draw in place of.</summary>
    public int RendererCount { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>Whether <see cref="Release"/> ended it (or every renderer has left).</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Gives every renderer back its own drawing and drops the combined meshes.</summary>
    public void Release()
    {
        if (IsReleased) return;
        foreach (var b in _batches)
            foreach (var s in b.Sources)
                if (ReferenceEquals(s.Renderer.BatchedBy, this)) s.Renderer.BatchedBy = null;
        _batches.Clear();
        RendererCount = VertexCount = 0;
        IsReleased = true;
        _registry.BatchSets.Remove(this);
    }

    /// <summary>
    /// Combines sources into batches by cell, layer and shader features (a material changed since
    /// combining: by itself), each under the vertex limit.
    /// </summary>
    internal void Add(List<BatchSource> sources)
    {
        var cellSize = Options.CellSize;
        var groups = new Dictionary<((int, int) Cell, int Layer, LookKey Look), List<BatchSource>>();
        var order = new List<((int, int) Cell, int Layer, LookKey Look)>();
        foreach (var s in sources)
        {
            var cell = ((int)MathF.Floor(s.Centre.X / cellSize), (int)MathF.Floor(s.Centre.Z / cellSize));
            var key = (cell, s.Layer, _live.Contains(s.Look) ? LookKey.Alone(s.Look) : LookKey.Of(s.Look));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<BatchSource>();
                order.Add(key);
            }
            list.Add(s);
        }
        foreach (var key in order)
        {
            // Near parts next to each other, so a batch seen in part draws the parts in view as few runs.
            var origin = new Vector2(key.Cell.Item1, key.Cell.Item2) * cellSize;
            var list = groups[key].OrderBy(s => SpatialOrder(s, origin)).ToList();
            foreach (var (start, count) in VertexRuns.Of(list, static s => s.Mesh.VertexCount, Options.MaxVertices))
                AddBatch(key.Cell, key.Layer, list.GetRange(start, count).ToArray());
        }
    }

    /// <summary>Position along a Z-order curve over the cell, in 2 m steps.</summary>
    private static uint SpatialOrder(in BatchSource s, Vector2 origin)
    {
        static uint Spread(uint v)
        {
            v &= 0xffff;
            v = (v | (v << 8)) & 0x00ff00ff;
            v = (v | (v << 4)) & 0x0f0f0f0f;
            v = (v | (v << 2)) & 0x33333333;
            return (v | (v << 1)) & 0x55555555;
        }
        var x = (uint)Math.Clamp((s.Centre.X - origin.X) * 0.5f, 0f, 65535f);
        var z = (uint)Math.Clamp((s.Centre.Z - origin.Y) * 0.5f, 0f, 65535f);
        return Spread(x) | (Spread(z) << 1);
    }

    private void AddBatch((int X, int Z) cell, int layer, BatchSource[] sources)
    {
        var materials = new List<(Material, int)>();
        foreach (var s in sources)
        {
            var known = false;
            foreach (var (m, _) in materials) known |= ReferenceEquals(m, s.Look);
            if (!known)
            {
                s.Look.LinkJournal(_runtime.Changes);
                materials.Add((s.Look, s.Look.Version));
            }
            s.Renderer.BatchedBy = this;
        }
        var look = sources[0].Look;
        var mesh = MeshCombiner.Combine($"Batch {look.Name} [{cell.X},{cell.Z}] layer {layer}", sources, perVertexMaterial: materials.Count > 1);
        _batches.Add(new StaticBatch(mesh, look, layer, cell, sources, materials.ToArray()));
        RendererCount += sources.Length;
        VertexCount += mesh.VertexCount;
    }

    /// <summary>Takes out renderers that changed since they were combined; allocates only when one has.</summary>
    internal void Refresh()
    {
        // Walking every source each frame cost a third of a headless town frame; nothing they depend on the runtime's count of watched changes growing.
        // changes without the batch channel growing: the sources' transforms and renderers are watched.
        var watched = _runtime.Changes.Version(_registry.BatchChannel);
        var look = _checkedAt != watched;
        _checkedAt = watched;
        var materialChanges = _runtime.Changes.Version(ChangeKind.Material);
        var materials = _materialsCheckedAt != materialChanges;
        _materialsCheckedAt = materialChanges;
        var dirty = false;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            var sources = b.Sources;
            for (var j = 0; look && j < sources.Length && !b.Dirty; j++)
                if (Changed(sources[j])) b.Dirty = true;
            if (materials && !b.Dirty && b.MaterialsChanged(_live)) b.Dirty = true;
            dirty |= b.Dirty;
        }
        if (dirty) RebuildDirty();
    }

    private bool Changed(in BatchSource s)
    {
        var r = s.Renderer;
        return !ReferenceEquals(r.BatchedBy, this) || !r.IsRegistered || !r.Visible || r.Opacity < 1f || !ReferenceEquals(r.Mesh, s.Mesh) ||
               !ReferenceEquals(r.SharedMaterial, s.Shared) || r.Owner.Layer != s.Layer || r.Transform.Version != s.Version;
    }

    private void RebuildDirty()
    {
        _rebuilt.Clear();
        var keep = new List<BatchSource>();
        foreach (var b in _batches)
        {
            if (!b.Dirty)
            {
                _rebuilt.Add(b);
                continue;
            }
            foreach (var s in b.Sources)
            {
                if (!Changed(s)) keep.Add(s);
                else if (ReferenceEquals(s.Renderer.BatchedBy, this)) s.Renderer.BatchedBy = null;
            }
        }
        _batches.Clear();
        _batches.AddRange(_rebuilt);
        _rebuilt.Clear();
        RendererCount = VertexCount = 0;
        foreach (var b in _batches)
        {
            RendererCount += b.Sources.Length;
            VertexCount += b.VertexCount;
        }
        if (keep.Count > 0) Add(keep);
        if (_batches.Count == 0) Release();
    }
}

/// <summary>
/// What materials must share to be drawn as one: everything the shader variant and its uniforms take
/// except colour, highlight and reflectivity (which vertices can carry), or, for a material that
/// changes, the material itself.
/// </summary>
internal readonly record struct LookKey(MaterialKind Kind, Texture? Texture, Vector2 Tiling, Vector3 Emission, bool Highlight,
    bool Reflective, Material? Only)
{
    public static LookKey Of(Material m)
    {
        ref readonly var d = ref m.DrawState;
        return new LookKey(d.Kind, d.MainTexture, d.Tiling, d.Emission, d.Glossiness > 0f, d.Reflectivity > 0f, null);
    }

    public static LookKey Alone(Material m) => new(default, null, default, default, false, false, m);
}
