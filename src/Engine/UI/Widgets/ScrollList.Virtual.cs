namespace Engine;

/// <summary>
/// Virtual rows: the list knows how many items it has and a template for one row, and builds the row of an item
/// only when the item first comes into view (or is asked for by <see cref="RowAt"/>). A built row keeps its item
/// for good, so anything that holds on to a row (its routines, its bar, its button) stays with that item, and a
/// list of many thousands costs only the rows that have been on screen.
/// </summary>
public sealed partial class ScrollList
{
    private Template? _rowTemplate;
    private Action<int, SceneObject>? _bindRow;
    private readonly List<SceneObject?> _built = new();
    private readonly List<int> _builtIndexes = new();
    private int _itemCount;
    private float _rowHeight;
    private int _shownFirst, _shownLast = -1;

    /// <summary>Items of a virtual list are shown this many rows beyond each edge of the viewport.</summary>
    public int OverscanRows { get; set; } = 2;

    public bool IsVirtual => _rowTemplate != null;

    /// <summary>Items in a virtual list (built or not).</summary>
    public int ItemCount => _itemCount;

    /// <summary>Rows made so far: at most the items that have been in view.</summary>
    public int BuiltRowCount { get; private set; }

    /// <summary>
    /// Makes this a virtual list of rows from a template, all of the template's height, stacked with the content's
    /// spacing and padding. bind fills a freshly built row for its item; it runs once per row.
    /// </summary>
    public void UseVirtualRows(Template rowTemplate, Action<int, SceneObject> bind)
    {
        ArgumentNullException.ThrowIfNull(rowTemplate);
        ArgumentNullException.ThrowIfNull(bind);
        _rowTemplate = rowTemplate;
        _bindRow = bind;
        _rowHeight = rowTemplate.Root.GetComponent<UiRect>()?.Size.Y is > 0f and var h ? h : 40f;
        // The list places the rows itself; a layout group on the content would stack them all.
        if (ContentRect?.GetComponent<LayoutGroup>() is { } group)
        {
            _spacing = group.Spacing;
            _padding = group.Padding;
            group.Enabled = false;
        }
        NoteSettingsChanged();
    }

    private float _spacing;
    private UiPadding _padding;

    /// <summary>Sets how many items there are; new items get rows when they come into view.</summary>
    public void SetItemCount(int count)
    {
        count = Math.Max(0, count);
        if (count == _itemCount) return;
        if (count < _itemCount)
        {
            for (var i = count; i < _built.Count; i++)
                if (_built[i] is { IsAlive: true } row) row.Destroy();
            if (_built.Count > count) _built.RemoveRange(count, _built.Count - count);
            _builtIndexes.RemoveAll(i => i >= count);
            BuiltRowCount = _builtIndexes.Count;
            _shownLast = Math.Min(_shownLast, count - 1);
        }
        _itemCount = count;
        NoteSettingsChanged();
        SyncVirtualRows();
    }

    /// <summary>
    /// Forgets every row (they are destroyed at the end of the frame) and the items with them.
    /// </summary>
    public void ClearItems()
    {
        foreach (var row in _built)
            if (row is { IsAlive: true }) row.Destroy();
        _built.Clear();
        _builtIndexes.Clear();
        BuiltRowCount = 0;
        _itemCount = 0;
        _shownFirst = 0;
        _shownLast = -1;
        ScrollOffset = 0f;
        NoteSettingsChanged();
    }

    /// <summary>The row of an item, built now if it was not yet; it is shown at its place when it is in view.</summary>
    public SceneObject RowAt(int index)
    {
        if ((uint)index >= (uint)_itemCount) throw new ArgumentOutOfRangeException(nameof(index));
        return BuiltRow(index) ?? Build(index);
    }

    /// <summary>The row of an item if it has been built; null otherwise.</summary>
    public SceneObject? BuiltRow(int index) =>
        (uint)index < (uint)_built.Count && _built[index] is { IsAlive: true } row ? row : null;

    /// <summary>Scrolls so that an item's row is in view and builds it.</summary>
    public SceneObject ScrollIntoView(int index)
    {
        var row = RowAt(index);
        var top = RowTop(index);
        if (top < ScrollOffset) ScrollOffset = top;
        else if (top + _rowHeight > ScrollOffset + ViewportHeight) ScrollOffset = top + _rowHeight - ViewportHeight;
        SyncVirtualRows();
        return row;
    }

    private float RowTop(int index) => _padding.Top + index * (_rowHeight + _spacing);

    private float VirtualContentHeight =>
        _itemCount == 0 ? _padding.Vertical : _padding.Vertical + _itemCount * _rowHeight + (_itemCount - 1) * _spacing;

    private SceneObject Build(int index)
    {
        while (_built.Count < _itemCount) _built.Add(null);
        var content = ContentRect ?? throw new InvalidOperationException("The scroll list has no content to hold rows.");
        var row = _rowTemplate!.Instantiate(content.Transform);
        var rect = row.GetComponent<UiRect>() ?? row.AddComponent<UiRect>();
        rect.IgnoreLayout = true;
        _built[index] = row;
        _builtIndexes.Add(index);
        BuiltRowCount++;
        _bindRow!(index, row);
        NoteSettingsChanged();
        return row;
    }

    /// <summary>Builds the rows of the items in view that are not built yet.</summary>
    private void SyncVirtualRows()
    {
        if (!IsVirtual) return;
        var span = _rowHeight + _spacing;
        // Before the first layout the viewport's height is unknown: its own height, or a screen's worth of rows.
        var view = ViewportHeight > 0f ? ViewportHeight : Rect.Size.Y > 0f && Rect.AnchorMin.Y == Rect.AnchorMax.Y ? Rect.Size.Y : 720f;
        var first = _itemCount == 0 ? 0 : Math.Clamp((int)((ScrollOffset - _padding.Top) / span) - OverscanRows, 0, _itemCount - 1);
        var last = _itemCount == 0 ? -1 : Math.Clamp((int)((ScrollOffset + view - _padding.Top) / span) + OverscanRows, 0, _itemCount - 1);
        if (first == _shownFirst && last == _shownLast) return;
        _shownFirst = first;
        _shownLast = last;
        for (var i = first; i <= last; i++)
            if (BuiltRow(i) == null) Build(i);
    }

    private void PlaceVirtualRows(UiRect content, float width)
    {
        var box = new UiBox(-content.Pivot.X * width, -content.Pivot.Y * ContentHeight, width, ContentHeight);
        var inner = width - _padding.Horizontal;
        foreach (var i in _builtIndexes)
        {
            if (_built[i] is not { IsAlive: true } row || row.GetComponent<UiRect>() is not { } r) continue;
            r.SetBoxInParent(box, new UiBox(box.X + _padding.Left, box.Y + RowTop(i), inner, _rowHeight));
        }
    }
}
