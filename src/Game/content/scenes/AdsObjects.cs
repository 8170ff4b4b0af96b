using System.Numerics;
using Engine;
using Game.AdHost;
using Game.Ads;

namespace Game.Content;

/// <summary>The ad objects the scenes hold: the start-up object in every scene, the debug readout, the placements.</summary>
public static class AdsObjects
{
    /// <summary>Every scene: the ad start-up object (only the first one lives on) and, in debug runs, the readout.</summary>
    public static void Startup()
    {
        var codes = Runtime.Current.GetService<AdHosting>()?.Codes;
        new SceneObject("MonetiseInitialize").AddComponent(new MonetiseInitialize { codes = codes });
        if (codes?.DEBUG_MODE == true) DebugReadout();
    }

    public static MenuADS Menu() => new SceneObject("MenuADS").AddComponent<MenuADS>();

    public static GamePlayADS Gameplay() => new SceneObject("GamePlayADS").AddComponent<GamePlayADS>();

    /// <summary>The three counters side by side in a small strip at the bottom centre, over the scene's own canvas.</summary>
    public static TempMobileDebugUI DebugReadout()
    {
        var canvas = UiBuild.Canvas("TempMobileDebugUI", sortOrder: 900);
        var card = UiBuild.Image(canvas.Owner, "Leitura", Palette.Panel);
        card.CornerRadius = 10f;
        card.CatchesPointer = false;
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(390f, 40f), new Vector2(0.5f, 1f));
        UiText Line(string name, int column)
        {
            var t = UiBuild.Text(card.Owner, name, name + " 0", 22f, TextAlign.MiddleLeft, Palette.Text);
            t.Rect.Place(Vector2.Zero, new Vector2(16f + column * 125f, 4f), new Vector2(120f, 32f), Vector2.Zero);
            return t;
        }
        return canvas.Owner.AddComponent(new TempMobileDebugUI { interstitial = Line("INT", 0), banner = Line("BNN", 1), rewarded = Line("RWD", 2) });
    }
}
