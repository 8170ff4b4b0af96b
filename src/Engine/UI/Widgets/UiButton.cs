namespace Engine;

/// <summary>
/// A clickable widget: tints its target graphic for the hover, press and disabled states and raises OnClick
/// when a press is released over it. Input scripts click it by its object's name.
/// </summary>
public sealed class UiButton : Component, IClickable, INavigable, IRaycastTarget, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);

    /// <summary>The graphic that is tinted; the first graphic on the same object when not set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target is { IsAlive: true } t ? t : _target = Owner.GetComponent<UiGraphic>();
        set => _target = value;
    }

    public Color4 NormalColor { get; set; } = Color4.White;
    public Color4 HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color4 PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color4 DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Listeners bound in scene content and added at run time.</summary>
    public UiEvent OnClick { get; set; } = new();

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Enabled, interactable, and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);

    public bool CanClick => IsInteractable;
    bool IRaycastTarget.IsRaycastTarget => true;

    /// <summary>Raises OnClick as a press and release would; failures are logged.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        try { OnClick.Invoke(); }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
    }

    public void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable;
    public void OnPointerUp(PointerEventData e) => IsPressed = false;
    public void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public void OnPointerExit(PointerEventData e) => IsHovered = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>The tint the target graphic shows now.</summary>
    public Color4 StateColor
    {
        get
        {
            if (!IsInteractable) return DisabledColor;
            if (IsPressed && IsHovered) return PressedColor;
            var ui = Runtime.GetService<UiSystem>();
            if (IsHovered || ReferenceEquals(ui?.Selected, this)) return HighlightedColor;
            return NormalColor;
        }
    }

    protected internal override void OnCreate() => UiRect.Ensure(this);

    protected internal override void OnLateUpdate()
    {
        if (TargetGraphic is { } g) g.Tint = StateColor;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (TargetGraphic is { } g) g.Tint = Color4.White;
    }
}
