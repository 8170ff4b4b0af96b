namespace Engine;

/// <summary>
/// A vertically scrolling viewport: its content (the first child rectangle unless set) spans the viewport's
/// width, is as tall as its layout group needs (or its own Size.Y without one), and is clipped to the
/// viewport. The wheel and drags scroll it; a drag that starts on a row's button scrolls instead of clicking.
/// With <see cref="UseVirtualRows"/> the list holds a count of items instead and builds a row only when its
/// item first comes into view (see ScrollList.Virtual.cs).
/// </summary>
public sealed partial class ScrollList : Component, IPointerTarget, IWheelHandler, IDragHandler, IPressHandler
{
    private float _dragStartOffset;
    private System.Numerics.Vector2 _dragStartPointer;
    private float _velocity;
    private float _lastDragTime;
    private bool _dragging;
    private UiRect? _rect;

    private UiRect? _content;

    public UiRect? Content
    {
        get => _content;
        set
        {
            if (ReferenceEquals(_content, value)) return;
            _content = value;
            NoteSettingsChanged();
        }
    }
    private float _scrollOffset;
    /// <summary>How far the content is scrolled up, in canvas units; 0 shows its top.</summary>
    public float ScrollOffset
    {
        get => _scrollOffset;
        set => Track(ref _scrollOffset, value);
    }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;
    private bool _clipContent = true;
    public bool ClipContent
    {
        get => _clipContent;
        set => Track(ref _clipContent, value);
    }
    public bool Fling { get; set; } = true;
    /// <summary>Share of the fling speed left after one second.</summary>
    public float FlingDecay { get; set; } = 0.1f;

    public float ContentHeight { get; private set; }
    public float ViewportHeight { get; private set; }
    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float ScrollFraction
    {
        get => MaxScroll > 0f ? ScrollOffset / MaxScroll : 0f;
        set => ScrollOffset = Math.Clamp(value, 0f, 1f) * MaxScroll;
    }

    bool IPointerTarget.IsPointerTarget => true;

    public UiRect Rect => _rect is { IsAlive: true } r ? r : _rect = UiRect.Ensure(this);

    public UiRect? ContentRect
    {
        get
        {
            if (Content is { IsAlive: true } c) return c;
            var t = Owner.Transform;
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).Owner.GetComponent<UiRect>() is { } r) return r;
            return null;
        }
    }

    internal void ArrangeContent(UiBox viewport)
    {
        var content = ContentRect;
        ViewportHeight = viewport.Height;
        if (content == null)
        {
            ContentHeight = 0f;
            ScrollOffset = 0f;
            return;
        }
        ContentHeight = IsVirtual ? VirtualContentHeight : LayoutGroup.PreferredHeightOf(content, viewport.Width);
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, MaxScroll);
        content.AnchorMin = System.Numerics.Vector2.Zero;
        content.AnchorMax = new System.Numerics.Vector2(1f, 0f);
        content.SetBoxInParent(viewport, new UiBox(viewport.X, viewport.Y - ScrollOffset, viewport.Width, ContentHeight));
        if (IsVirtual) PlaceVirtualRows(content, viewport.Width);
    }

    public void ScrollToTop() => ScrollOffset = 0f;
    public void ScrollToBottom() => ScrollOffset = MaxScroll;

    public void OnWheel(PointerEvent e)
    {
        _velocity = 0f;
        ScrollOffset = Math.Clamp(ScrollOffset - e.WheelDelta * WheelStep, 0f, MaxScroll);
    }

    public void OnPointerDown(PointerEvent e) => _velocity = 0f;

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = 0f;
        _dragStartOffset = ScrollOffset;
        _dragStartPointer = e.PressPosition; // the content keeps the point that was pressed under the pointer
        _lastDragTime = Runtime.Time.UnscaledSinceStart;
    }

    public void OnDrag(PointerEvent e)
    {
        var before = ScrollOffset;
        var moved = Rect.ScreenDeltaToLocal(e.Position - _dragStartPointer);
        ScrollOffset = Math.Clamp(_dragStartOffset - moved.Y, 0f, MaxScroll);
        var dt = MathF.Max(1e-4f, Runtime.Time.FrameDelta);
        _velocity = (ScrollOffset - before) / dt;
        _lastDragTime = Runtime.Time.UnscaledSinceStart;
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Fling || Runtime.Time.UnscaledSinceStart - _lastDragTime > 0.1f) _velocity = 0f;
    }

    protected internal override void OnLateUpdate() => SyncVirtualRows();

    protected internal override void OnUpdate()
    {
        if (_dragging || _velocity == 0f) return;
        var dt = Runtime.Time.FrameDelta;
        ScrollOffset += _velocity * dt;
        _velocity *= MathF.Pow(Math.Clamp(FlingDecay, 0f, 1f), dt);
        if (ScrollOffset <= 0f || ScrollOffset >= MaxScroll || MathF.Abs(_velocity) < 5f)
        {
            ScrollOffset = Math.Clamp(ScrollOffset, 0f, MaxScroll);
            _velocity = 0f;
        }
    }

    protected internal override void OnCreate() => _rect = UiRect.Ensure(this);
}
