using Engine;

namespace Game.UI;

/// <summary>The back action (Escape on the desktop) quits the game.</summary>
public sealed class ExitApp : Component
{
    protected override void OnUpdate()
    {
        if (!Input.GetActionDown(GameActions.Back)) return;
        Runtime.Platform.Quit();
        Log.Write("Quit app");
    }
}
