namespace Engine;

/// <summary>
/// An invisible area that turns drags on it into the drag axes ("Touch X", "Touch Y"), frame by frame, in the
/// same units as a mouse drag on the world: DragPixelsPerUnit pixels at the reference height make one unit.
/// </summary>
public sealed class TouchDragArea : Component, IPointerTarget, IDragHandler, IPressHandler
{
    public string XAxis { get; set; } = InputState.TouchX;
    public string YAxis { get; set; } = InputState.TouchY;
    public float Sensitivity { get; set; } = 1f;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);

    public bool IsDragging { get; private set; }

    bool IPointerTarget.IsPointerTarget => true;
    bool IDragHandler.DragsAtOnce => true;

    // A press of its own so the pointer is captured from the first frame.
    public void OnPointerDown(PointerEvent e) { }

    public void OnBeginDrag(PointerEvent e) => IsDragging = true;

    public void OnDrag(PointerEvent e)
    {
        var input = Runtime.Input;
        var perUnit = input.DragPixelsPerUnit * MathF.Max(0.01f, Runtime.Backend.ScreenHeight / 720f);
        input.AddDrag(XAxis, e.Delta.X / perUnit * Sensitivity);
        input.AddDrag(YAxis, -e.Delta.Y / perUnit * Sensitivity);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    protected internal override void OnCreate() => UiRect.Ensure(this);
    protected internal override void OnDisable() => IsDragging = false;
}
