using Engine;

namespace Game.UI;

/// <summary>Returns from the driving scene to the menu (the pause panel's Menu button).</summary>
public sealed class BackToMenu : Component
{
    public const int MenuScene = 1;

    public void GoToMenu() => Runtime.Scenes.Load(MenuScene);
}
