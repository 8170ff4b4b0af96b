using Engine;

namespace Game.World;

/// <summary>
/// Desktop keys and gamepad buttons for HUD buttons: a key press clicks its button, only while that button
/// is shown and clickable, so a key does exactly what a tap on the screen would. Buttons are bound to named
/// actions, whose keys and buttons the bindings file gives. A key whose button cannot act now says why in the
/// toast (the door keys on foot: "Entre num carro ..."), rather than doing nothing in silence.
/// </summary>
public sealed class KeyShortcuts : Component
{
    /// <param name="Unavailable">What the toast says when the key goes down and the button cannot act; none says nothing.</param>
    public readonly record struct Binding(UiButton Button, string Action, string? Unavailable = null);

    public List<Binding> bindings = new();
    public HudToast? toast;
    private List<UiButton> _pressed = new();

    public void Bind(UiButton button, string action, string? unavailable = null) =>
        bindings.Add(new Binding(button, action, unavailable));

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // Clicked after the scan: a click may change what is shown (entering a car shows the driving buttons).
        var pressed = _pressed;
        pressed.Clear();
        string? why = null;
        foreach (var b in bindings)
        {
            if (!input.GetActionDown(b.Action)) continue;
            if (b.Button is { IsAlive: true, CanClick: true } button) pressed.Add(button);
            else why = b.Unavailable ?? why;
        }
        // A key that did act this frame (E getting in) is answer enough: no hint over it.
        if (pressed.Count == 0 && why != null) toast?.Say(why);
        foreach (var button in pressed) button.Click();
        pressed.Clear();
    }

    protected override void OnCopied() => _pressed = new List<UiButton>();
}
