namespace Engine;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies down the tree, a non-interactable group disables the
/// buttons and fields under it, and a group that does not block the pointer lets it through to what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksPointer = true;

    public float Alpha
    {
        get => _alpha;
        set => Track(ref _alpha, value);
    }

    public bool Interactable
    {
        get => _interactable;
        set => Track(ref _interactable, value);
    }

    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => Track(ref _blocksPointer, value);
    }

    /// <summary>False when this or any enabled group above the object is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        // Buttons ask every frame; the answer holds until the tree or a widget changes.
        var ui = obj.Runtime.InstallUi();
        var parts = ui.PartsOf(obj);
        var key = (obj.Runtime.Changes.StructureVersion, obj.Runtime.Changes.Version(ui.Channel));
        if (parts.InteractionKey == key) return parts.AllowsInteraction;
        var allows = true;
        for (var t = obj.Transform; t != null && allows; t = t.Parent)
        {
            var g = ui.PartsOf(t.Owner).FirstGroup;
            if (g != null && g.Enabled && !g.Interactable) allows = false;
        }
        parts.InteractionKey = key;
        parts.AllowsInteraction = allows;
        return allows;
    }
}
