using Engine;

namespace Game.UI;

/// <summary>
/// What is drawn over what in the town. On the HUD's canvas, the panels and cards that open over it sit on a
/// layer above its buttons and the minimap's frame. Above every canvas of the game, in the overlay stage: the
/// banner, the pause over it (its shade dims the banner too), and full-screen ads over everything.
/// </summary>
public static class ScreenLayers
{
    /// <summary>The HUD canvas's layer of the music panel, the garage list, the paint card, the alert and the ring.</summary>
    public const int HudPanels = 1;

    /// <summary>Sort orders of the canvases drawn in the overlay stage, after the HUD.</summary>
    public const int Banner = 1000;
    public const int Pause = 2000;
    public const int FullScreenAd = 3000;

    /// <summary>Puts a panel on the HUD's panel layer.</summary>
    public static void OverHud(SceneObject panel) => panel.AddComponent(new UiLayer { Order = HudPanels });
}
