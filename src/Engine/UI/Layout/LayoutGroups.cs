using System.Numerics;

namespace Engine;

public enum LayoutAlign { Start, Center, End }

/// <summary>
/// Places the active child rectangles of its object each layout pass, in child order. With FitContent the
/// group also sizes its own rectangle along its main axis to hold them (scroll list contents).
/// </summary>
public abstract class LayoutGroup : Component
{
    private UiPadding _padding;
    public UiPadding Padding
    {
        get => _padding;
        set => Track(ref _padding, value);
    }

    private float _spacing;
    public float Spacing
    {
        get => _spacing;
        set => Track(ref _spacing, value);
    }

    private LayoutAlign _align = LayoutAlign.Start;
    /// <summary>Where children sit across the main axis when they are not stretched.</summary>
    public LayoutAlign Align
    {
        get => _align;
        set => Track(ref _align, value);
    }

    private bool _fitContent = true;
    public bool FitContent
    {
        get => _fitContent;
        set => Track(ref _fitContent, value);
    }

    /// <summary>Size the group needs along its main axis for a given cross size; null when it doesn't size itself.</summary>
    internal abstract float? PreferredMainSize(UiRect self, float crossSize);

    /// <summary>Whether the main axis is vertical (height fitted) or horizontal (width fitted).</summary>
    internal abstract bool Vertical { get; }

    // Measuring runs every frame for a scroll list's content: one list per group, reused, keeps it free of garbage.
    private protected List<UiRect> MeasuredChildren => _measured ??= new List<UiRect>();
    private List<UiRect>? _measured;

    internal abstract void Arrange(UiBox box, List<UiRect> children);

    internal static float PreferredHeightOf(UiRect r, float width)
    {
        var g = r.GetComponent<LayoutGroup>();
        if (g is { Enabled: true, FitContent: true, Vertical: true }) return g.PreferredMainSize(r, width) ?? r.Size.Y;
        return r.Size.Y;
    }

    internal static float PreferredWidthOf(UiRect r, float height)
    {
        var g = r.GetComponent<LayoutGroup>();
        if (g is { Enabled: true, FitContent: true, Vertical: false }) return g.PreferredMainSize(r, height) ?? r.Size.X;
        return r.Size.X;
    }

    protected static float AlignOffset(LayoutAlign a, float free) => a switch
    {
        LayoutAlign.Center => free * 0.5f,
        LayoutAlign.End => free,
        _ => 0f,
    };

    internal static void CollectChildren(SceneObject owner, List<UiRect> into)
    {
        into.Clear();
        var t = owner.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).Owner;
            if (!c.ActiveSelf) continue;
            var r = c.GetComponent<UiRect>();
            if (r != null && !r.IgnoreLayout) into.Add(r);
        }
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    private bool _stretchWidth = true;
    /// <summary>Children get the group's inner width; otherwise they keep their own.</summary>
    public bool StretchWidth
    {
        get => _stretchWidth;
        set => Track(ref _stretchWidth, value);
    }

    internal override bool Vertical => true;

    internal override float? PreferredMainSize(UiRect self, float width)
    {
        var kids = MeasuredChildren;
        kids.Clear();
        CollectChildren(Owner, kids);
        var inner = width - Padding.Horizontal;
        float h = Padding.Vertical;
        for (var i = 0; i < kids.Count; i++)
            h += PreferredHeightOf(kids[i], StretchWidth ? inner : kids[i].Size.X) + (i > 0 ? Spacing : 0f);
        return h;
    }

    internal override void Arrange(UiBox box, List<UiRect> children)
    {
        var inner = box.Inset(Padding.Left, Padding.Top, Padding.Right, Padding.Bottom);
        var y = inner.Y;
        foreach (var c in children)
        {
            var w = StretchWidth ? inner.Width : c.Size.X;
            var h = PreferredHeightOf(c, w);
            var x = inner.X + AlignOffset(Align, inner.Width - w);
            c.SetBoxInParent(box, new UiBox(x, y, w, h));
            y += h + Spacing;
        }
    }
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    private bool _stretchHeight = true;
    /// <summary>Children get the group's inner height; otherwise they keep their own.</summary>
    public bool StretchHeight
    {
        get => _stretchHeight;
        set => Track(ref _stretchHeight, value);
    }

    internal override bool Vertical => false;

    internal override float? PreferredMainSize(UiRect self, float height)
    {
        var kids = MeasuredChildren;
        kids.Clear();
        CollectChildren(Owner, kids);
        var inner = height - Padding.Vertical;
        float w = Padding.Horizontal;
        for (var i = 0; i < kids.Count; i++)
            w += PreferredWidthOf(kids[i], StretchHeight ? inner : kids[i].Size.Y) + (i > 0 ? Spacing : 0f);
        return w;
    }

    internal override void Arrange(UiBox box, List<UiRect> children)
    {
        var inner = box.Inset(Padding.Left, Padding.Top, Padding.Right, Padding.Bottom);
        var x = inner.X;
        foreach (var c in children)
        {
            var h = StretchHeight ? inner.Height : c.Size.Y;
            var w = PreferredWidthOf(c, h);
            var y = inner.Y + AlignOffset(Align, inner.Height - h);
            c.SetBoxInParent(box, new UiBox(x, y, w, h));
            x += w + Spacing;
        }
    }
}

/// <summary>Fills rows of equal cells left to right, then top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Track(ref _cellSize, value);
    }

    private float _columnSpacing;
    /// <summary>Extra space between columns (Spacing is the space between rows).</summary>
    public float ColumnSpacing
    {
        get => _columnSpacing;
        set => Track(ref _columnSpacing, value);
    }

    private int _columns;
    /// <summary>Fixed column count, or 0 for as many as fit the width.</summary>
    public int Columns
    {
        get => _columns;
        set => Track(ref _columns, value);
    }

    internal override bool Vertical => true;

    public int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - Padding.Horizontal;
        return Math.Max(1, (int)MathF.Floor((inner + ColumnSpacing) / (CellSize.X + ColumnSpacing) + 1e-4f));
    }

    internal override float? PreferredMainSize(UiRect self, float width)
    {
        var kids = MeasuredChildren;
        kids.Clear();
        CollectChildren(Owner, kids);
        var cols = ColumnsFor(width);
        var rows = (kids.Count + cols - 1) / cols;
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing;
    }

    internal override void Arrange(UiBox box, List<UiRect> children)
    {
        var inner = box.Inset(Padding.Left, Padding.Top, Padding.Right, Padding.Bottom);
        var cols = ColumnsFor(box.Width);
        var rowWidth = cols * CellSize.X + (cols - 1) * ColumnSpacing;
        var x0 = inner.X + AlignOffset(Align, inner.Width - rowWidth);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            var cell = new UiBox(x0 + col * (CellSize.X + ColumnSpacing), inner.Y + row * (CellSize.Y + Spacing),
                CellSize.X, CellSize.Y);
            children[i].SetBoxInParent(box, cell);
        }
    }
}
