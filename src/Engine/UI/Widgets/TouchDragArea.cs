namespace Engine;

/// <summary>
/// An invisible area that turns drags on it into the drag axes ("Touch X", "Touch Y"), frame by frame, in the
/// same units as a mouse drag on the world: DragPixelsPerUnit pixels at the reference height make one unit.
/// </summary>
public sealed class TouchDragArea : Component, IRaycastTarget, IDragHandler, IPointerDownHandler
{
    public string XAxis { get; set; } = InputState.TouchX;
    public string YAxis { get; set; } = InputState.TouchY;
    public float Sensitivity { get; set; } = 1f;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);

    public bool IsDragging { get; private set; }

    bool IRaycastTarget.IsRaycastTarget => true;
    bool IDragHandler.DragsImmediately => true;

    // A press of its own so the pointer is captured from the first frame.
    public void OnPointerDown(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;

    public void OnDrag(PointerEventData e)
    {
        var input = Runtime.Input;
        var perUnit = input.DragPixelsPerUnit * MathF.Max(0.01f, Runtime.Backend.ScreenHeight / 720f);
        input.AddDrag(XAxis, e.Delta.X / perUnit * Sensitivity);
        input.AddDrag(YAxis, -e.Delta.Y / perUnit * Sensitivity);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    protected internal override void OnCreate() => UiRect.Ensure(this);
    protected internal override void OnDisable() => IsDragging = false;
}
