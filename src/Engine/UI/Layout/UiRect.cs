using System.Numerics;

namespace Engine;

/// <summary>
/// Where a widget sits inside its parent's rectangle. Canvas units, origin at the top left, y pointing down.
/// Anchors are fractions of the parent (0,0 top left, 1,1 bottom right); when both anchors meet, Size is the
/// widget's size, otherwise Size is added to the stretched span. The pivot (fractions of the widget's own box)
/// is the point placed at the anchor reference plus AnchoredPosition, and the centre of the transform's
/// scale and z rotation (positive degrees turn counter-clockwise on screen).
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Track(ref _anchorMin, value);
    }

    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Track(ref _anchorMax, value);
    }

    private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 Pivot
    {
        get => _pivot;
        set => Track(ref _pivot, value);
    }

    private Vector2 _anchoredPosition;
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Track(ref _anchoredPosition, value);
    }

    private Vector2 _size = new(100f, 100f);
    public Vector2 Size
    {
        get => _size;
        set => Track(ref _size, value);
    }

    private bool _ignoreLayout;
    /// <summary>Layout groups skip this rectangle and leave it where its own fields put it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Track(ref _ignoreLayout, value);
    }

    // Results of the last layout pass.
    internal Matrix3x2 ToScreen = Matrix3x2.Identity;
    internal UiBox Local;
    internal UiBox? Clip;
    internal float Alpha = 1f;
    internal Canvas? LaidOutBy;
    internal int Layer;

    /// <summary>The rectangle in its own space: origin at the pivot, canvas units.</summary>
    public UiBox LocalBox => Local;
    public float Width => Local.Width;
    public float Height => Local.Height;

    /// <summary>Own space to screen pixels, as of the last layout pass.</summary>
    public Matrix3x2 LocalToScreen => ToScreen;

    /// <summary>Screen-pixel bounds as of the last layout pass.</summary>
    public UiBox ScreenBox => Local.TransformBounds(ToScreen);

    /// <summary>The canvas that laid this rectangle out last, or null if it has never been on one.</summary>
    public Canvas? Canvas => LaidOutBy;

    /// <summary>Drawing alpha after every canvas group above it.</summary>
    public float EffectiveAlpha => Alpha;

    /// <summary>The screen area that clips it (scroll lists), or null.</summary>
    public UiBox? ClipBox => Clip;

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (Clip is { } c && !c.Contains(screen)) return false;
        return Local.Contains(ScreenToLocal(screen));
    }

    /// <summary>A screen point in this rectangle's own space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix3x2.Invert(ToScreen, out var inv) ? Vector2.Transform(screen, inv) : new Vector2(float.NaN);

    /// <summary>A screen point relative to the top-left corner, in canvas units.</summary>
    public Vector2 ScreenToRectPoint(Vector2 screen) => ScreenToLocal(screen) - Local.Min;

    /// <summary>A screen movement in this rectangle's units.</summary>
    public Vector2 ScreenDeltaToLocal(Vector2 delta) =>
        Matrix3x2.Invert(ToScreen, out var inv) ? Vector2.TransformNormal(delta, inv) : Vector2.Zero;

    /// <summary>Fills the parent, keeping the given margins (canvas units).</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, top - (top + bottom) * Pivot.Y);
        return this;
    }

    /// <summary>A fixed-size box at one anchor point; the pivot defaults to the anchor, so (1,0) sits in the top-right corner.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Moves the pivot (the centre of scaling) without moving the box.</summary>
    public UiRect SetPivotKeepingBox(Vector2 pivot)
    {
        // The box's corner is anchor + AnchoredPosition - Size × Pivot whatever the parent's size.
        AnchoredPosition += Size * (pivot - Pivot);
        Pivot = pivot;
        return this;
    }

    /// <summary>Stretches across the parent's width, fixed height, at the top (y from the top edge).</summary>
    public UiRect TopStrip(float height, float y = 0f, float left = 0f, float right = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(Pivot.X, 0f);
        Size = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, y);
        return this;
    }

    /// <summary>The rectangle in the parent's space for a given parent box (canvas units).</summary>
    internal UiBox BoxInParent(UiBox parent, out Vector2 pivotPoint)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var span = aMax - aMin;
        var size = span + Size;
        pivotPoint = aMin + span * Pivot + AnchoredPosition;
        var origin = pivotPoint - size * Pivot;
        return new UiBox(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>Moves the rectangle so its box lands on a spot of the parent's box (used by layout groups).</summary>
    internal void SetBoxInParent(UiBox parent, UiBox target)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var span = aMax - aMin;
        Size = target.Size - span;
        var pivotPoint = target.Min + target.Size * Pivot;
        AnchoredPosition = pivotPoint - (aMin + span * Pivot);
    }

    /// <summary>Adds a rectangle to a widget's object unless it has one.</summary>
    internal static UiRect Ensure(Component widget) =>
        widget.Owner.GetComponent<UiRect>() ?? widget.Owner.AddComponent<UiRect>();
}
