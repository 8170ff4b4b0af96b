using Engine;

namespace Game.World;

/// <summary>
/// Named actions (keys and gamepad buttons, from the bindings file) for HUD buttons: an action's press clicks its
/// button, only while that button is shown and clickable, so a key does exactly what a tap on the screen would.
/// </summary>
public sealed class KeyShortcuts : Component
{
    public readonly record struct Binding(UiButton Button, string Action);

    public List<Binding> bindings = new();
    private List<UiButton> _pressed = new();

    public void Bind(UiButton button, string action) => bindings.Add(new Binding(button, action));

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // Clicked after the scan: a click may change what is shown (entering a car shows the driving buttons).
        var pressed = _pressed;
        pressed.Clear();
        foreach (var b in bindings)
            if (input.GetActionDown(b.Action) && b.Button is { IsAlive: true, CanClick: true } button) pressed.Add(button);
        foreach (var button in pressed) button.Click();
        pressed.Clear();
    }

    protected override void OnCopied() => _pressed = new List<UiButton>();
}
