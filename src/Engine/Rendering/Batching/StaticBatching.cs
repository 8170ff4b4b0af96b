namespace Engine;

/// <summary>
/// Static batching: scenery that never moves (roads, buildings, trees, props) drawn as a few large
/// meshes instead of thousands of small ones, since on this renderer each draw costs more than its
/// triangles. Works without a window too: the combined meshes are plain data until first drawn.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Combines the meshes of the static renderers under <paramref name="root"/> (itself included):
    /// those in the same ground cell and layer whose materials draw with the same shader features (kind,
    /// picture, emission; colour, highlight and reflectivity may differ, the vertices carry them) become
    /// one world-space mesh, under the vertex limit. A batch seen in part draws only its parts in view. The originals
    /// stay, with their objects and colliders, but are no longer drawn while their batch draws them.
    /// Call it once the scene is built and its moving parts are set up; called while a scene is being built
    /// (a lifecycle batch is open), it fills the returned set when the build's components have been created. Left alone: inactive, disabled or
    /// hidden or faded renderers, those already batched, renderers with a material of their own or a per-instance
    /// model material (paint), sky materials, glass unless <see cref="StaticBatchOptions.IncludeTransparent"/>,
    /// anything under a rigid body or an animator (they move), and what the filter turns down. A renderer
    /// that moves or changes later leaves its batch by itself.
    /// </summary>
    public static StaticBatchSet Combine(SceneObject root, StaticBatchOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsTemplate) throw new ArgumentException("Templates are not drawn; combine the objects made from them.", nameof(root));
        options ??= new StaticBatchOptions();
        if (!(options.CellSize > 0f) || !float.IsFinite(options.CellSize))
            throw new ArgumentOutOfRangeException(nameof(options), "The cell size must be a positive number of metres.");
        if (options.MaxVertices < 3 || options.MaxVertices > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(options), $"The vertex limit must be between 3 and {ushort.MaxValue}.");

        var runtime = root.Runtime;
        var registry = RenderRegistry.Of(runtime);
        var set = new StaticBatchSet(runtime, registry, options);
        // Inside a scene build the renderers are not registered yet: combine them once they are.
        runtime.Lifecycle.AfterCreation(() => Fill(set, root, options, registry, runtime, runtime.GetService<RenderSystem>()?.DefaultMaterial));
        return set;
    }

    private static void Fill(StaticBatchSet set, SceneObject root, StaticBatchOptions options, RenderRegistry registry, Runtime runtime, Material? fallback)
    {
        if (!root.IsAlive) return;
        var sources = new List<BatchSource>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Batchable(r, options)) continue;
            var look = r.SharedMaterial ?? fallback;
            if (look == null) continue;
            var bounds = r.WorldBounds;
            runtime.Changes.Watch(r.Transform, registry.BatchChannel);
            runtime.Changes.Watch(r, registry.BatchChannel);
            sources.Add(new BatchSource(r, r.Mesh!, r.SharedMaterial, look, r.Transform.Version, r.Owner.Layer, bounds.Center, bounds.Radius));
        }
        if (sources.Count > 0)
        {
            set.Add(sources);
            registry.BatchSets.Add(set);
        }
    }

    private static bool Batchable(MeshRenderer r, StaticBatchOptions options)
    {
        if (!r.IsRegistered || !r.Visible || r.Opacity < 1f || r.Mesh == null || r.IsBatched || r.HasOwnMaterial) return false;
        var material = r.SharedMaterial;
        if (material != null)
        {
            if (material.Kind == MaterialKind.Sky) return false;
            if (material.IsTransparent && !options.IncludeTransparent) return false;
        }
        for (var o = r.Owner; o != null; o = o.Transform.Parent?.Owner)
        {
            if (o.GetComponent<Rigidbody>() != null || o.GetComponent<Animator>() != null || o.GetComponent<IAnimationTrack>() != null)
                return false;
            if (material != null && o.GetComponent<ModelMaterials>() is { } palette && palette.IsPerInstanceMaterial(material))
                return false;
        }
        return options.Filter?.Invoke(r) ?? true;
    }
}
