namespace Engine;

/// <summary>How <see cref="StaticBatching.Combine"/> groups the meshes of scenery.</summary>
public sealed class StaticBatchOptions
{
    /// <summary>
    /// Side of the square ground cells (metres, X and Z) that meshes are grouped by, so that culling by
    /// view and distance still drops whole far cells. A mesh goes to the cell holding its bounds' centre.
    /// </summary>
    public float CellSize { get; init; } = 50f;

    /// <summary>Most vertices in one combined mesh (meshes index with 16 bits); a larger group is split.</summary>
    public int MaxVertices { get; init; } = ushort.MaxValue;

    /// <summary>Whether see-through (glass) meshes are combined too; they still draw after opaque ones, far cells first.</summary>
    public bool IncludeTransparent { get; init; } = true;

    /// <summary>Asked for every renderer that could be combined; false leaves it to draw on its own.</summary>
    public Func<MeshRenderer, bool>? Filter { get; init; }
}
