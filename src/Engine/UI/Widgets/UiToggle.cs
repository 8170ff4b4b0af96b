/*
 * Holds an on/off state and keeps the Checkmark object's active state in step with it. Click and
 * OnPointerClick both flip IsOn when interaction is allowed, and its setter goes through
 * SetSilently before raising OnValueChanged.
 */
namespace Engine;

/// <summary>An on/off switch: a click flips IsOn, shows or hides Checkmark and raises OnValueChanged.</summary>
public sealed class UiToggle : Component, IClickable, INavigable, IPointerTarget, IClickHandler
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
            // State and checkmark change before the event, so listeners see the new value.
            SetSilently(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetSilently(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);
    public bool CanClick => IsInteractable;
    bool IPointerTarget.IsPointerTarget => true;

    public void Click()
    {
        if (!IsInteractable) return;
        // An exception from a listener is logged here, with the flip already made; OnPointerClick
        // lets it reach its caller.
        try { IsOn = !IsOn; }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected internal override void OnCreate()
    {
        UiRect.Ensure(this);
        // Setting IsOn to its current value does nothing, so the checkmark needs this first match.
        Checkmark?.SetActive(_isOn);
    }
}
