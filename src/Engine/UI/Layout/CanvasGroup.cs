namespace Engine;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies down the tree, a non-interactable group disables the
/// buttons and fields under it, and a group that does not block the pointer lets it through to what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha
    {
        get => _alpha;
        set => UiLayoutChanges.Set(ref _alpha, value);
    }
    public bool Interactable { get; set; } = true;
    private bool _blocksPointer = true;
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => UiLayoutChanges.Set(ref _blocksPointer, value);
    }

    /// <summary>False when this or any enabled group above the object is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = UiNodeParts.Of(t.Owner).FirstGroup;
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
