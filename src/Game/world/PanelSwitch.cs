using Engine;

namespace Game.World;

/// <summary>Shows and hides one HUD panel; buttons, keys and zones bind to it in the scene.</summary>
public sealed class PanelSwitch : Component
{
    public SceneObject? panel;

    public bool IsOpen => panel is { IsAlive: true } p && p.ActiveSelf;

    public void Open() => panel?.SetActive(true);
    public void Close() => panel?.SetActive(false);
    public void Toggle() => panel?.SetActive(!IsOpen);
}
