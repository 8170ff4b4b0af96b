/*
 * Turns the left mouse button, the pointer's position and the wheel into calls on widget handlers.
 * HandlePointer hit-tests the position once, updates hover, then runs Press or Hold and finally
 * Release. The handlers found at press time are stored until the release, so a drag keeps reaching
 * its widget after the pointer leaves it. Dispatch passes the same PointerEvent object to each
 * handler, refilled as the frame goes on, so a handler that needs a value later must copy it.
 */
using System.Numerics;

namespace Engine;

public sealed partial class UiSystem
{
    private readonly PointerEvent _event = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newHoverChain = new();
    private bool _pressing;
    private bool _dragging;
    /// <summary>
    /// Set at press when a click handler was found; cleared when a drag takes the press away or the
    /// press is cancelled.
    /// </summary>
    private bool _clickEligible;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _pressedOn;
    private IPressHandler? _downTarget;
    private IReleaseHandler? _upTarget;
    private IClickHandler? _clickTarget;
    private IDragHandler? _dragTarget;

    /// <summary>The topmost pointer-catching object under the pointer this frame, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The pointer's screen position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True between a press on a widget and its release.</summary>
    public bool PointerCaptured => _pressing;

    /// <summary>True while a press has turned into a drag.</summary>
    public bool Dragging => _dragging;

    private void HandlePointer()
    {
        var input = _rt.Input;
        var pos = input.MousePosition;
        PointerPosition = pos;
        var delta = pos - _lastPosition;
        _lastPosition = pos;
        var hit = HitTest(pos);
        Hovered = hit;
        _event.Position = pos;
        _event.Delta = delta;
        _event.Over = hit;
        // Zeroed here so hover, press and drag handlers don't see the wheel movement of an earlier
        // frame.
        _event.WheelDelta = 0f;
        UpdateHover(hit);

        if (input.GetMouseButtonDown(MouseButton.Left)) Press(hit, pos);
        else if (_pressing && input.GetMouseButton(MouseButton.Left)) Hold(pos, delta);

        // Tested separately from the press above: a button that went down and up within one frame
        // gets Press and then Release in the same pass, so a quick tap still clicks.
        if (_pressing && !input.GetMouseButton(MouseButton.Left)) Release(hit);

        if (input.MouseWheel != 0f && FindHandler<IWheelHandler>(hit) is { } scroll)
        {
            _event.WheelDelta = input.MouseWheel;
            Dispatch(scroll, static (h, e) => h.OnWheel(e));
        }
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        _pressing = hit != null;
        _dragging = false;
        _pressPosition = pos;
        _pressedOn = hit;
        _event.PressPosition = pos;
        _event.PressedOn = hit;
        _event.Dragging = false;
        // Runs before the null check, so a press on empty space also reaches SetFocus.
        SetFocus(FindHandler<UiInputField>(hit));
        if (hit == null) return;
        // Each role is looked up separately, so one press can involve different handlers, such as
        // a button for the click and a list for the drag.
        _downTarget = FindHandler<IPressHandler>(hit);
        _upTarget = FindHandler<IReleaseHandler>(hit);
        _clickTarget = FindHandler<IClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        _clickEligible = _clickTarget != null;
        if (_downTarget != null) Dispatch(_downTarget, static (h, e) => h.OnPointerDown(e));
        if (_dragTarget is { DragsAtOnce: true }) BeginDrag();
    }

    private void Hold(Vector2 pos, Vector2 delta)
    {
        // Distance is measured from the press point, not per frame, so slow movement still adds up
        // to a drag. In the frame that crosses the threshold the target gets OnBeginDrag and then
        // OnDrag.
        if (!_dragging && _dragTarget != null && Alive(_dragTarget) &&
            Vector2.Distance(pos, _pressPosition) >= DragThreshold)
            BeginDrag();
        if (_dragging && delta != Vector2.Zero && _dragTarget != null && Alive(_dragTarget))
            Dispatch(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void BeginDrag()
    {
        _dragging = true;
        _event.Dragging = true;
        // Dragging something other than what was pressed (a list under its row's button) takes the press away.
        var pressed = (object?)_downTarget ?? (object?)_upTarget ?? _clickTarget;
        if (pressed != null && !ReferenceEquals(pressed, _dragTarget))
        {
            // The pressed widget gets its pointer-up now, and clearing the target keeps Release
            // from sending a second one. When the drag target is itself the pressed handler this
            // block is skipped, so its pointer-up and click stay possible.
            if (_upTarget != null && Alive(_upTarget)) Dispatch(_upTarget, static (h, e) => h.OnPointerUp(e));
            _upTarget = null;
            _downTarget = null;
            _clickEligible = false;
        }
        if (_dragTarget != null) Dispatch(_dragTarget, static (h, e) => h.OnBeginDrag(e));
    }

    /// <summary>
    /// Handlers hear drag end, pointer up, then click. OnEndDrag still sees Dragging as true on the
    /// event, the other two see false. A click also needs the object under the pointer to resolve
    /// to the same click handler as at press. The press state is cleared last, so PointerCaptured
    /// stays true during these calls.
    /// </summary>
    private void Release(SceneObject? hit)
    {
        if (_dragging && _dragTarget != null && Alive(_dragTarget)) Dispatch(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _event.Dragging = false;
        if (_upTarget != null && Alive(_upTarget)) Dispatch(_upTarget, static (h, e) => h.OnPointerUp(e));
        if (_clickEligible && _clickTarget != null && Alive(_clickTarget) &&
            ReferenceEquals(FindHandler<IClickHandler>(hit), _clickTarget))
            Dispatch(_clickTarget, static (h, e) => h.OnPointerClick(e));
        _pressing = false;
        _dragging = false;
        _pressedOn = null;
        _downTarget = null;
        _upTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _event.PressedOn = null;
    }

    /// <summary>Ends any press without a click (the pressed widget is told the pointer went up).</summary>
    public void CancelPointer()
    {
        if (!_pressing) return;
        _clickEligible = false;
        Release(null);
    }

    /// <summary>
    /// Compares the hit object and its ancestors with the previous chain and notifies only the
    /// differences, exits first. Moving from child A to child B of panel P turns [A, P] into [B,
    /// P]: A exits, B enters, P hears nothing.
    /// </summary>
    private void UpdateHover(SceneObject? hit)
    {
        _newHoverChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newHoverChain.Add(t.Owner);
        foreach (var o in _hoverChain)
        {
            if (_newHoverChain.Contains(o) || !o.IsAlive) continue;
            // Iterates over a copy, since a handler may add or remove components.
            foreach (var c in o.ComponentList.ToArray())
                if (c is IHoverHandler h && c.IsActiveAndEnabled) Dispatch(h, static (x, e) => x.OnPointerExit(e));
        }
        foreach (var o in _newHoverChain)
        {
            if (_hoverChain.Contains(o)) continue;
            foreach (var c in o.ComponentList.ToArray())
                if (c is IHoverHandler h && c.IsActiveAndEnabled) Dispatch(h, static (x, e) => x.OnPointerEnter(e));
        }
        // Replaced after the callbacks, so IsHovered called inside them still answers for the
        // previous chain.
        _hoverChain.Clear();
        _hoverChain.AddRange(_newHoverChain);
    }

    /// <summary>Where a widget's centre is drawn now, in screen pixels; false when it is on no enabled canvas.</summary>
    public bool TryGetDrawnCentre(SceneObject widget, out Vector2 centre)
    {
        centre = default;
        UpdateLayout();
        if (!widget.ActiveInHierarchy || widget.GetComponent<UiRect>() is not { IsAlive: true } rect) return false;
        // LaidOutBy can outlast the canvas's time on screen, hence the checks that it is enabled
        // and still registered.
        if (rect.LaidOutBy is not { IsActiveAndEnabled: true } canvas || !_canvases.Contains(canvas)) return false;
        centre = Vector2.Transform(rect.LocalBox.Center, rect.LocalToScreen);
        return true;
    }

    /// <summary>Whether the pointer is over this object or one of its children.</summary>
    public bool IsHovered(SceneObject obj) => _hoverChain.Contains(obj);

    /// <summary>Whether the current press began on this object or one of its children.</summary>
    public bool IsPressing(SceneObject obj)
    {
        for (var t = _pressedOn?.Transform; t != null; t = t.Parent)
            if (t.Owner == obj) return _pressing;
        return false;
    }

    /// <summary>
    /// Handlers that aren't components have no enabled state and count as alive.
    /// </summary>
    private static bool Alive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    private void Dispatch<T>(T handler, Action<T, PointerEvent> call)
    {
        // A throwing handler is logged and the rest of the pointer pass continues.
        try { call(handler, _event); }
        catch (Exception e) { _rt.Log.Exception(e, handler?.ToString() ?? "UI handler"); }
    }
}
