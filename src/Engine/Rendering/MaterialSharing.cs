namespace Engine;

public static class MaterialSharing
{
    /// <summary>
    /// Gives a live object tree its own copy of a shared material: every renderer below
    /// <paramref name="root"/> drawing with <paramref name="shared"/> switches to the copy, which is
    /// returned. One car's body, doors and boot then repaint together, and no other car does.
    /// </summary>
    public static Material MakeMaterialUnique(this SceneObject root, Material shared, string? name = null)
    {
        var copy = shared.Clone(name ?? $"{shared.Name} ({root.Name})");
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.SharedMaterial, shared)) r.SharedMaterial = copy;
        return copy;
    }
}
