using Engine;

namespace Game.Music;

/// <summary>The music button: shows the music panel when it is hidden and hides it when it is shown.</summary>
public sealed class MusicPanelToggle : Component
{
    public SceneObject? panel;

    public void Toggle()
    {
        if (panel is { IsAlive: true } p) p.SetActive(!p.ActiveSelf);
    }
}
