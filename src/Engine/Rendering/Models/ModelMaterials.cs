namespace Engine;

/// <summary>
/// The named materials of a loaded model, on its root. Materials marked per-instance in the file
/// (a car's paint) are copied once for each object made from the template, on its creation (or on the
/// first <see cref="Get"/>, whichever comes first), so each copy can be repainted alone.
/// </summary>
public sealed class ModelMaterials : Component
{
    private Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private HashSet<string> _perInstance = new(StringComparer.Ordinal);
    private List<MeshRenderer> _renderers = new();
    private bool _instanced;

    public IReadOnlyCollection<string> Names => _materials.Keys;

    public bool IsPerInstance(string name) => _perInstance.Contains(name);

    /// <summary>Whether this material is one of the palette's per-instance ones (this object's own copy).</summary>
    public bool IsPerInstanceMaterial(Material material)
    {
        foreach (var name in _perInstance)
            if (_materials.TryGetValue(name, out var m) && ReferenceEquals(m, material)) return true;
        return false;
    }

    /// <summary>The material of that name in the file's palette (this object's own copy if per-instance), or null.</summary>
    public Material? Get(string name)
    {
        EnsureInstanced();
        return _materials.GetValueOrDefault(name);
    }

    internal void Define(string name, Material material, bool perInstance)
    {
        _materials[name] = material;
        if (perInstance) _perInstance.Add(name);
    }

    internal void Track(MeshRenderer renderer) => _renderers.Add(renderer);

    protected internal override void OnCreate() => EnsureInstanced();

    private void EnsureInstanced()
    {
        if (_instanced || Owner == null || Owner.IsTemplate) return;
        _instanced = true;
        foreach (var name in _perInstance)
        {
            var shared = _materials[name];
            var own = shared.Clone();
            foreach (var r in _renderers)
                if (r != null && ReferenceEquals(r.SharedMaterial, shared)) r.SharedMaterial = own;
            _materials[name] = own;
        }
    }

    protected override void OnCopied()
    {
        // The renderer list is remapped to the copies by the tree copy; the palette must not be shared.
        _materials = new Dictionary<string, Material>(_materials, StringComparer.Ordinal);
        _perInstance = new HashSet<string>(_perInstance, StringComparer.Ordinal);
        _instanced = false;
    }
}
