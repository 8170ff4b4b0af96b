/*
 * Builds the dialog once, hidden, and returns the component that holds its pieces. The card,
 * message and buttons all descend from the shade, so switching the shade's object shows or hides
 * them together. No click action is bound here: the buttons go to DialogUI unbound.
 */
using System.Numerics;
using Engine;
using Game.State;
using Project.Dialog;

namespace Game.Content;

/// <summary>The modal dialog: a shade over the screen, a card with the message and the yes / no buttons.</summary>
public static class DialogPanel
{
    public static DialogUI Build(SceneObject canvas, SaveGame save, Material? sky)
    {
        var shade = UiBuild.Panel(canvas, "Dialog", Palette.Shade);
        var card = UiBuild.Rect(shade.Owner, "Card").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(620, 300));
        card.Owner.AddComponent(new UiImage { Color = Palette.PanelLight, CornerRadius = 18 });
        var text = UiBuild.Text(card.Owner, "Dialog_Text", "", 30, TextAlign.Center, Palette.Text);
        // The 110 margin keeps the message above the button row, whose top lies 28 + 60 = 88 above
        // the card's bottom edge.
        text.Rect.Stretch(36, 30, 36, 110);
        var next = UiBuild.Text(card.Owner, "txt_Seguinte", "", 20, TextAlign.Center, Palette.Muted);
        // Raised 92, the line clears the row's top at 88 by 4.
        next.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(560, 22), new Vector2(0.5f, 1f));
        next.Owner.SetActive(false);
        // The buttons shown sit side by side, centred: an Ok dialog's one button stands in the middle.
        var row = UiBuild.Rect(card.Owner, "Botoes").Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(440, 60), new Vector2(0.5f, 1f));
        // Two 200-wide buttons and this gap fill the row's 440 exactly, so change the widths
        // together.
        row.Owner.AddComponent(new HorizontalLayout { Spacing = 40 });
        var yes = UiBuild.Button(row.Owner, "btn_Yes", "Sim", Palette.Go, 28);
        yes.Rect.Size = new Vector2(200, 60);
        var no = UiBuild.Button(row.Owner, "btn_No", "Não", Palette.Stop, 28);
        no.Rect.Size = new Vector2(200, 60);
        card.Owner.AddComponent<Game.UI.PopupPanel>();
        shade.Owner.AddComponent<Game.UI.DrawOnTop>();
        shade.Owner.SetActive(false);

        // An object apart from the shade, so hiding the dialog does not deactivate its DialogUI.
        var host = new SceneObject("DialogUI");
        return host.AddComponent(new DialogUI
        {
            Dialog = shade.Owner, Dialog_Text = text, btn_Yes = yes, btn_No = no, mat_Skies = sky, saveGame = save,
            nextHint = next,
        });
    }
}
