using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The game's menu button, beside a standard button on the same object: it pops in each time it is shown,
/// shrinks a little while held and raises the click when released, wherever the pointer is then. It takes the
/// standard button's click event and turns that button off, so the listeners run only from here; keys,
/// navigation and code that click the standard button are passed on to this one.
/// </summary>
public sealed class MenuButton : Component, IClickable, INavigable, IPointerTarget, IPressHandler, IReleaseHandler,
    IHoverHandler
{
    public const float PopInScale = 0.4f;
    public const float PopInSeconds = 0.6f;
    public const float PressedScale = 0.9f;

    /// <summary>Seconds of the press and release tweens.</summary>
    public float animScale = 0.05f;

    /// <summary>Raised on release; the standard button's own event once set up.</summary>
    public UiEvent onClick = new();

    private UiButton? _button;
    private Tween? _scale;
    private bool _pressed;
    private bool _hovered;
    private UiSystem? _ui;

    /// <summary>The standard button whose click this one raises, or null before set-up.</summary>
    public UiButton? Button => _button;

    /// <summary>True between a pointer press on it and the release.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Shown, turned on, and clickable as the standard button says (its Interactable and canvas groups).</summary>
    public bool CanClick => IsActiveAndEnabled && (_button == null || _button.Interactable) && CanvasGroup.AllowsInteraction(Owner);

    bool IPointerTarget.IsPointerTarget => true;

    /// <summary>Puts a menu button on each standard button (menus and panels call this on theirs once built).</summary>
    public static void AddTo(params UiButton[] buttons)
    {
        foreach (var b in buttons)
            if (b.GetComponent<MenuButton>() == null) b.Owner.AddComponent(new MenuButton());
    }

    /// <summary>Puts a menu button on every standard button under a menu or panel, shown or not.</summary>
    public static void AddToAll(SceneObject? root)
    {
        if (root == null) return;
        foreach (var b in root.GetComponentsInChildren<UiButton>(includeInactive: true))
            if (b.GetComponent<MenuButton>() == null) b.Owner.AddComponent(new MenuButton());
    }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
        SetUp();
    }

    // Takes the standard button's click event and turns the standard button off.
    private void SetUp()
    {
        if (_button != null || GetComponent<UiButton>() is not { } button) return;
        _button = button;
        onClick = button.OnClick;
        button.ClickedThrough = this;
        button.Enabled = false;
    }

    protected override void OnEnable()
    {
        SetUp();
        // Grown from its middle, whatever corner the layout placed it by.
        if (GetComponent<UiRect>() is { } rect && rect.Pivot != new Vector2(0.5f)) rect.SetPivotKeepingBox(new Vector2(0.5f));
        Transform.LocalScale = new Vector3(PopInScale, PopInScale, 0f);
        ScaleTo(1f, PopInSeconds).WithEase(Ease.InOutBack);
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        if (_button?.TintTarget is { } g) g.Tint = Color4.White;
    }

    public void Press() => ScaleTo(PressedScale, animScale);

    /// <summary>Back to full size and the click raised at once, without waiting for the tween.</summary>
    public void Unpress()
    {
        ScaleTo(1f, animScale);
        RaiseClick();
    }

    /// <summary>A click without the pointer (keys, gamepad, code): raised only while the button can be clicked.</summary>
    public void Click()
    {
        if (CanClick) RaiseClick();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanClick) return;
        _pressed = true;
        Press();
    }

    // The UI sends the release to the object that got the press, also when the pointer has left it.
    public void OnPointerUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        // A drag of something under it (a list) took the press away: that is no release on the button.
        if (e.Dragging)
        {
            ScaleTo(1f, animScale);
            return;
        }
        Unpress();
    }

    public void OnPointerEnter(PointerEvent e) => _hovered = true;
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    protected override void OnLateUpdate()
    {
        // The standard button is off, so the state tints it would show are put on its graphic from here.
        if (_button?.TintTarget is not { } g) return;
        var ui = _ui ??= Runtime.GetService<UiSystem>();
        g.Tint = _button.TintFor(CanClick, _pressed, _hovered, ReferenceEquals(ui?.Selected, this));
    }

    private Tween ScaleTo(float to, float seconds)
    {
        // One scale tween at a time: a press during the pop-in takes over from it.
        _scale?.Cancel();
        return _scale = Tween.Scale(Transform, new Vector2(to, to), seconds);
    }

    private void RaiseClick()
    {
        try { onClick.Invoke(); }
        catch (Exception e) { Runtime.Log.Exception(e, ToString()); }
    }

    protected override void OnCopied()
    {
        // The copy takes its own standard button's event when it is created.
        _button = null;
        _scale = null;
        _pressed = false;
        _hovered = false;
        _ui = null;
    }
}
