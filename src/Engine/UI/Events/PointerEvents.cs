using System.Numerics;

namespace Engine;

/// <summary>What a pointer handler is told: positions in screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object the pointer is over now (topmost raycast target), or null.</summary>
    public SceneObject? Over { get; internal set; }
    /// <summary>The object the press began on, or null.</summary>
    public SceneObject? PressedOn { get; internal set; }
}

/// <summary>Marks a component that makes its rectangle catch the pointer even without a visible graphic.</summary>
public interface IRaycastTarget
{
    bool IsRaycastTarget { get; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Told when a press that began on it ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Told when a press both began and ended on it without becoming a drag of something else.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>
/// Drags start once the pointer has moved the event system's drag threshold from the press, unless the
/// handler asks to drag at once (sticks, colour fields).
/// </summary>
public interface IDragHandler
{
    bool DragsImmediately => false;
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler { void OnScroll(PointerEventData e); }
