/*
 * Fills a standard menu card with a hint and a scroll list for the owned cars. The card supplies
 * the title, the hidden start and the way back to the main panel, and the component added last
 * receives the save, the list's content and the picture source.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.UI;

namespace Game.Content;

/// <summary>The menu's garage: the owned cars, in the order they were got.</summary>
public static class MenuGaragePanel
{
    public static CanvasGroup Build(SceneObject canvas, SaveGame save, MenuUI menu, Func<CanvasGroup> main, CarPictureSource pictures)
    {
        var group = MenuPanels.Card(canvas, "GaragemCarros", "Minha Garagem", "btn_VoltarGaragem", menu, main, width: 560f);
        var card = group.Owner;
        var hint = UiBuild.Text(card, "Dica", "Seus carros esperam por você na cidade", 18f, TextAlign.MiddleLeft, Palette.Muted);
        hint.Rect.TopStrip(28f, 64f, 28f, 28f);
        var list = UiBuild.ScrollList(card, "Lista", out var content, spacing: 8f);
        // Starts at 100, below the hint's end at 64 + 28 = 92.
        list.Rect.Stretch(12f, 100f, 12f, 14f);
        card.AddComponent(new GaragemCarros { savegame = save, container = content.Transform, pictures = pictures });
        return group;
    }
}
