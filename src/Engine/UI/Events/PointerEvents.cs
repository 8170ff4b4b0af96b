using System.Numerics;

namespace Engine;

/// <summary>What a pointer handler is told: positions in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float WheelDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object the pointer is over now (the topmost widget that catches it), or null.</summary>
    public SceneObject? Over { get; internal set; }
    /// <summary>The object the press began on, or null.</summary>
    public SceneObject? PressedOn { get; internal set; }
}

/// <summary>Marks a component that makes its rectangle catch the pointer even without a visible graphic.</summary>
public interface IPointerTarget
{
    bool IsPointerTarget { get; }
}

public interface IPressHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Told when a press that began on it ends, wherever the pointer is then.</summary>
public interface IReleaseHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Told when a press both began and ended on it without becoming a drag of something else.</summary>
public interface IClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Told when the pointer comes over the object (or a child) and when it leaves.</summary>
public interface IHoverHandler
{
    void OnPointerEnter(PointerEvent e);
    void OnPointerExit(PointerEvent e);
}

/// <summary>
/// Drags start once the pointer has moved the event system's drag threshold from the press, unless the
/// handler asks to drag at once (sticks, colour fields).
/// </summary>
public interface IDragHandler
{
    bool DragsAtOnce => false;
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IWheelHandler { void OnWheel(PointerEvent e); }
