namespace Engine;

/// <summary>
/// An object's components as the UI layout needs them, sorted once instead of type-tested every frame.
/// Enabled flags are still read each pass; the sorting is redone when a component is added or removed.
/// </summary>
internal sealed class UiNodeParts
{
    private readonly List<CanvasGroup> _groups = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<ScrollList> _scrolls = new();
    private readonly List<UiLayer> _layers = new();
    private readonly List<Component> _pointerTargets = new();
    private int _version = -1;

    public UiRect? Rect { get; private set; }
    public List<UiGraphic> Graphics { get; } = new();

    /// <summary>What CanvasGroup.AllowsInteraction last found for this object, and when.</summary>
    public (int Structure, int Widgets)? InteractionKey;
    public bool AllowsInteraction;

    public static UiNodeParts Of(SceneObject obj) => obj.Runtime.InstallUi().PartsOf(obj);

    internal void Refresh(SceneObject obj, ChangeJournal journal, ChangeChannel channel)
    {
        if (_version != obj.ComponentsVersion) Sort(obj, journal, channel);
    }

    // Sorting is also where the layout starts watching what it reads: the object's transform (its scale and
    // turn) and the settings of the parts it sorted.
    private void Sort(SceneObject obj, ChangeJournal journal, ChangeChannel channel)
    {
        _version = obj.ComponentsVersion;
        journal.Watch(obj.Transform, channel);
        Rect = null;
        _groups.Clear();
        _layouts.Clear();
        _scrolls.Clear();
        _layers.Clear();
        _pointerTargets.Clear();
        Graphics.Clear();
        foreach (var comp in obj.ComponentList)
        {
            switch (comp)
            {
                case UiRect r: Rect ??= r; break;
                case CanvasGroup g: _groups.Add(g); break;
                case LayoutGroup l: _layouts.Add(l); break;
                case ScrollList s: _scrolls.Add(s); break;
                case UiLayer d: _layers.Add(d); break;
            }
            if (comp is UiGraphic gr) Graphics.Add(gr);
            if (comp is IPointerTarget) _pointerTargets.Add(comp);
            if (comp is UiRect or CanvasGroup or LayoutGroup or ScrollList or UiLayer or UiGraphic or Canvas) journal.Watch(comp, channel);
        }
    }

    public CanvasGroup? Group => First(_groups, enabledOnly: true);
    public LayoutGroup? Layout => First(_layouts, enabledOnly: true);
    public ScrollList? Scroll => First(_scrolls, enabledOnly: true);
    public UiLayer? DrawLayer => First(_layers, enabledOnly: true);

    /// <summary>The object's first group, enabled or not (the one that decides interaction).</summary>
    public CanvasGroup? FirstGroup => First(_groups, enabledOnly: false);

    /// <summary>Whether an enabled component here catches the pointer.</summary>
    public bool IsPointerTarget
    {
        get
        {
            foreach (var c in _pointerTargets)
                if (!c.Destroyed && c.Enabled && ((IPointerTarget)c).IsPointerTarget) return true;
            return false;
        }
    }

    private static T? First<T>(List<T> list, bool enabledOnly) where T : Component
    {
        foreach (var c in list)
            if (!c.Destroyed && (!enabledOnly || c.Enabled)) return c;
        return null;
    }
}
