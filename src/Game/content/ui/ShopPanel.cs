/*
 * Puts a scrolling list and its controller, LojaCarros, on a card made by MenuPanels.Card. The
 * confirm button and the marks that LojaCarros gets belong to the showroom, so ShowroomPanel.Build
 * has to run first.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.UI;

namespace Game.Content;

/// <summary>The shop: a card on the left with one row per catalogue car, the stage visible beside it.</summary>
public static class ShopPanel
{
    public static CanvasGroup Build(SceneObject canvas, SaveGame save, MenuUI menu, Func<CanvasGroup> main, ShowroomPanel.Controls showroom,
        CarPictureSource pictures)
    {
        var group = MenuPanels.Card(canvas, "LojaCarros", "Loja", "btn_VoltarLoja", menu, main, width: 560f);
        var card = group.Owner;
        // Replaces the card's placement: anchored and pivoted at the middle of the left edge, it
        // leaves the rest of the stage in view.
        card.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(30f, 20f), new Vector2(560f, 620f), new Vector2(0f, 0.5f));
        var hint = UiBuild.Text(card, "Dica", "Toque num carro para vê-lo de perto", 18f, TextAlign.MiddleLeft, Palette.Muted);
        hint.Rect.TopStrip(28f, 64f, 28f, 28f);
        var list = UiBuild.ScrollList(card, "Lista", out var content, spacing: 8f);
        // The hint above ends at 64 + 28 = 92, so a top inset of 100 leaves 8 units between them.
        list.Rect.Stretch(12f, 100f, 12f, 14f);
        card.AddComponent<Loja>();
        card.AddComponent(new LojaCarros
        {
            savegame = save, container = content.Transform, pictures = pictures, finalizarCompra = showroom.Confirm,
            buy_button = showroom.BuyMark, possui_icon = showroom.OwnedMark, video_unlock = showroom.UnlockedMark,
        });
        return group;
    }
}
