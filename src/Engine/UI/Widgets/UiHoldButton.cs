namespace Engine;

/// <summary>
/// A button that matters while it is held (pedals, steering): IsHeld is true from the press until the release,
/// wherever the pointer goes. When AxisName is set the named axis reads AxisValue while held and 0 after.
/// Input scripts can hold it with Press() and Release().
/// </summary>
public sealed class UiHoldButton : Component, IPointerTarget, IPressHandler, IReleaseHandler
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);
    public string? AxisName { get; set; }
    public float AxisValue { get; set; } = 1f;
    public Color4 NormalTint { get; set; } = Color4.White;
    public Color4 PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);

    public UiGraphic? TintTarget
    {
        get => _target is { IsAlive: true } t ? t : _target = Owner.GetComponent<UiGraphic>();
        set => _target = value;
    }

    public UiEvent OnPressed { get; set; } = new();
    public UiEvent OnReleased { get; set; } = new();

    public bool IsHeld { get; private set; }
    /// <summary>Seconds since the current hold began; 0 when not held.</summary>
    public float HeldSeconds { get; private set; }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);
    bool IPointerTarget.IsPointerTarget => true;

    public void OnPointerDown(PointerEvent e) => Press();
    public void OnPointerUp(PointerEvent e) => Release();

    public void Press()
    {
        if (IsHeld || !IsInteractable) return;
        IsHeld = true;
        HeldSeconds = 0f;
        if (AxisName != null) Runtime.Input.SetVirtualAxis(AxisName, AxisValue);
        OnPressed.Invoke();
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        HeldSeconds = 0f;
        if (AxisName != null) Runtime.Input.SetVirtualAxis(AxisName, 0f);
        OnReleased.Invoke();
    }

    protected internal override void OnCreate() => UiRect.Ensure(this);

    protected internal override void OnUpdate()
    {
        if (IsHeld) HeldSeconds += Runtime.Time.FrameDelta;
    }

    protected internal override void OnLateUpdate()
    {
        if (TintTarget is { } g) g.Tint = IsHeld ? PressedTint : NormalTint;
    }

    protected internal override void OnDisable()
    {
        try { Release(); }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
        if (TintTarget is { } g) g.Tint = Color4.White;
    }

    protected override void OnCopied() => IsHeld = false;
}
