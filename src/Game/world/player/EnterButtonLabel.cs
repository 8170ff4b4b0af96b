using Engine;

namespace Game.World;

/// <summary>Names the shared enter / leave button for what it does now: leave while the driving HUD shows, enter otherwise.</summary>
public sealed class EnterButtonLabel : Component
{
    public UiText? label;
    public SceneObject? carUI;
    public string enterText = "Entrar";
    public string leaveText = "Sair";

    protected override void OnLateUpdate()
    {
        if (label == null) return;
        var text = carUI is { IsAlive: true, ActiveSelf: true } ? leaveText : enterText;
        if (label.Text != text) label.Text = text;
    }
}
