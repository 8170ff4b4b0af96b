namespace Engine;

/// <summary>
/// A clickable widget: tints its target graphic for the hover, press and disabled states and raises OnClick
/// when a press is released over it. An input script clicks it where it is drawn, by its object's name.
/// </summary>
public sealed class UiButton : Component, IClickable, INavigable, IPointerTarget, IPressHandler, IReleaseHandler,
    IClickHandler, IHoverHandler
{
    private UiGraphic? _target;
    private UiSystem? _ui;

    public bool Interactable { get; set; } = true;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);

    /// <summary>The graphic that is tinted; the first graphic on the same object when not set.</summary>
    public UiGraphic? TintTarget
    {
        get => _target is { IsAlive: true } t ? t : _target = Owner.GetComponent<UiGraphic>();
        set => _target = value;
    }

    public Color4 NormalTint { get; set; } = Color4.White;
    public Color4 HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color4 PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color4 DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Listeners bound in scene content and added at run time.</summary>
    public UiEvent OnClick { get; set; } = new();

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>
    /// A component that raises this button's clicks in its place, having turned this button off to handle the
    /// pointer its own way. Click() and CanClick then go to it, so key shortcuts and code that press this
    /// button keep working.
    /// </summary>
    public IClickable? ClickedThrough { get; set; }

    private IClickable? StandIn => ClickedThrough is Component { IsAlive: false } ? null : ClickedThrough;

    /// <summary>Enabled, interactable, and not inside a non-interactable canvas group (or, with a stand-in, whatever it says).</summary>
    public bool IsInteractable => StandIn is { } s ? s.CanClick : Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);

    public bool CanClick => IsInteractable;
    bool IPointerTarget.IsPointerTarget => true;

    /// <summary>Raises OnClick as a press and release would; failures are logged.</summary>
    public void Click()
    {
        if (StandIn is { } s)
        {
            s.Click();
            return;
        }
        if (!IsInteractable) return;
        try { OnClick.Invoke(); }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
    }

    public void OnPointerDown(PointerEvent e) => IsPressed = IsInteractable;
    public void OnPointerUp(PointerEvent e) => IsPressed = false;
    public void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public void OnPointerExit(PointerEvent e) => IsHovered = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>The tint the target graphic shows now.</summary>
    public Color4 StateColor
    {
        get
        {
            var ui = _ui ??= Runtime.GetService<UiSystem>();
            return TintFor(IsInteractable, IsPressed, IsHovered, ReferenceEquals(ui?.Selected, this));
        }
    }

    /// <summary>This button's tint for a state; a stand-in that tints the graphic itself asks here too.</summary>
    public Color4 TintFor(bool interactable, bool pressed, bool hovered, bool selected)
    {
        if (!interactable) return DisabledTint;
        if (pressed && hovered) return PressedTint;
        return hovered || selected ? HoverTint : NormalTint;
    }

    protected internal override void OnCreate() => UiRect.Ensure(this);

    protected internal override void OnLateUpdate()
    {
        if (TintTarget is { } g) g.Tint = StateColor;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (TintTarget is { } g) g.Tint = Color4.White;
    }
}
