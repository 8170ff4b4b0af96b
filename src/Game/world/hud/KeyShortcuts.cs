using Engine;

namespace Game.World;

/// <summary>
/// Desktop keys and gamepad buttons for HUD buttons: a key press clicks its button, only while that button
/// is shown and clickable, so a key does exactly what a tap on the screen would. Buttons are bound to named
/// actions, whose keys and buttons the bindings file gives.
/// </summary>
public sealed class KeyShortcuts : Component
{
    public readonly record struct Binding(UiButton Button, string Action);

    public List<Binding> bindings = new();
    private List<UiButton> _pressed = new();

    public void Bind(UiButton button, string action) =>
        bindings.Add(new Binding(button, action));

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // Clicked after the scan: a click may change what is shown (entering a car shows the driving buttons).
        var pressed = _pressed;
        pressed.Clear();
        foreach (var b in bindings)
        {
            var down = input.GetActionDown(b.Action);
            if (down && b.Button is { IsAlive: true } button && button.CanClick) pressed.Add(button);
        }
        foreach (var button in pressed) button.Click();
        pressed.Clear();
    }

    protected override void OnCopied() => _pressed = new List<UiButton>();
}
