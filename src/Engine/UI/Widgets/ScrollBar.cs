using System.Numerics;

namespace Engine;

/// <summary>
/// A vertical scroll bar for a <see cref="ScrollList"/>: a track with a thumb whose size is the share of the content
/// in view and whose place is the scroll position. Dragging the thumb or pressing the track scrolls the list;
/// the bar hides its thumb when everything fits. Build it with <see cref="Attach"/>.
/// </summary>
public sealed class ScrollBar : Component, IPointerTarget, IPressHandler, IDragHandler
{
    private const float MinThumbShare = 0.08f;

    public ScrollList? List;
    public UiImage? Thumb;

    bool IPointerTarget.IsPointerTarget => true;
    bool IDragHandler.DragsAtOnce => true;

    /// <summary>Share of the track the thumb covers (0 to 1), as of the last frame.</summary>
    public float ThumbShare { get; private set; }

    /// <summary>Whether there is anything to scroll.</summary>
    public bool IsScrollable => List is { MaxScroll: > 0f };

    /// <summary>A bar along the right edge inside a list, drawn over its rows.</summary>
    public static ScrollBar Attach(ScrollList list, float width = 10f, Color4? track = null, Color4? thumb = null)
    {
        var rect = UiBuild.Rect(list.Owner, "ScrollBar");
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.Size = new Vector2(width, -8f);
        rect.AnchoredPosition = new Vector2(-3f, 0f);
        rect.IgnoreLayout = true;
        var bar = rect.Owner.AddComponent(new ScrollBar { List = list });
        rect.Owner.AddComponent(new UiImage { Color = track ?? new Color4(1f, 1f, 1f, 0.06f), CornerRadius = width / 2 });
        var thumbImage = UiBuild.Image(rect.Owner, "Thumb", thumb ?? new Color4(1f, 1f, 1f, 0.35f));
        thumbImage.CornerRadius = width / 2;
        thumbImage.CatchesPointer = false;
        bar.Thumb = thumbImage;
        bar.Follow();
        return bar;
    }

    private float _grab;

    protected internal override void OnLateUpdate() => Follow();

    // Sizes and places the thumb by the list's scroll state.
    private void Follow()
    {
        if (List is not { IsAlive: true } list || Thumb is not { IsAlive: true } thumb) return;
        var content = list.ContentHeight;
        var share = content > 0f ? Math.Clamp(list.ViewportHeight / content, MinThumbShare, 1f) : 1f;
        ThumbShare = share;
        var visible = list.MaxScroll > 0f;
        if (thumb.Owner.ActiveSelf != visible) thumb.Owner.SetActive(visible);
        var top = (1f - share) * list.ScrollFraction;
        var tr = thumb.Rect;
        tr.AnchorMin = new Vector2(0f, top);
        tr.AnchorMax = new Vector2(1f, top + share);
        tr.Size = Vector2.Zero;
        tr.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (List is not { } list || !IsScrollable) return;
        var at = Fraction(e.Position);
        var top = (1f - ThumbShare) * list.ScrollFraction;
        // Pressing the thumb keeps the point pressed under the pointer; pressing the track jumps there.
        _grab = at >= top && at <= top + ThumbShare ? at - top : ThumbShare / 2f;
        ScrollTo(at);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e) => ScrollTo(Fraction(e.Position));

    public void OnEndDrag(PointerEvent e) { }

    private void ScrollTo(float at)
    {
        if (List is not { } list || ThumbShare >= 1f) return;
        list.ScrollFraction = Math.Clamp((at - _grab) / (1f - ThumbShare), 0f, 1f);
    }

    // Where a screen point falls along the track: 0 at its top, 1 at its bottom.
    private float Fraction(Vector2 screen)
    {
        var r = UiRect.Ensure(this);
        var p = r.ScreenToRectPoint(screen);
        return r.Height > 0f ? Math.Clamp(p.Y / r.Height, 0f, 1f) : 0f;
    }
}
