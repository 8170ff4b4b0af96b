namespace Engine;

/// <summary>An on/off switch: a click flips IsOn, shows or hides Checkmark and raises OnValueChanged.</summary>
public sealed class UiToggle : Component, IClickable, INavigable, IRaycastTarget, IPointerClickHandler
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;

    /// <summary>The rectangle on the same object.</summary>
    public UiRect Rect => Owner.GetComponent<UiRect>() ?? UiRect.Ensure(this);
    public SceneObject? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);
    public bool CanClick => IsInteractable;
    bool IRaycastTarget.IsRaycastTarget => true;

    public void Click()
    {
        if (!IsInteractable) return;
        try { IsOn = !IsOn; }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override void OnCreate()
    {
        UiRect.Ensure(this);
        Checkmark?.SetActive(_isOn);
    }
}
