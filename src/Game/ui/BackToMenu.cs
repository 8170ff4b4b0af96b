using Engine;

namespace Game.UI;

/// <summary>Returns from the driving scene to the menu (the menu button and the back action, Escape).</summary>
public sealed class BackToMenu : Component
{
    public const int MenuScene = 1;

    protected override void OnUpdate()
    {
        if (Input.GetActionDown(GameActions.Back)) GoToMenu();
    }

    public void GoToMenu() => Runtime.Scenes.Load(MenuScene);
}
