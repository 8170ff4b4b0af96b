using Engine;

namespace Game.UI;

/// <summary>The back key (Escape on the desktop) quits the game.</summary>
public sealed class ExitApp : Component
{
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        Runtime.Platform.Quit();
        Log.Write("Quit app");
    }
}
