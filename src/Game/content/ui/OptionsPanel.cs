using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.UI;
using Project.Dialog;

namespace Game.Content;

/// <summary>
/// Opções: every setting the dialog component serves, on a real control: graphics quality, anti-aliasing,
/// the sky's colour, the light mode for small machines, the repair step, the maker's page and the gift car.
/// </summary>
public static class OptionsPanel
{
    public const int GiftCar = 6;

    private static readonly (int Samples, string Label)[] Smoothing = [(0, "Desligado"), (2, "2x"), (4, "4x"), (8, "8x")];
    private static readonly (string Name, string Label, string Rgb)[] Skies =
        [("Dia", "Dia", "128,128,128"), ("Entardecer", "Entardecer", "255,150,90"), ("Noite", "Noite", "60,70,130"), ("Verde", "Aurora", "90,200,150")];

    public static CanvasGroup Build(SceneObject canvas, DialogUI dialog, LojaCarros shop, MenuUI menu, Func<CanvasGroup> main)
    {
        var group = MenuPanels.Card(canvas, "OpcoesPanel", "Opções", "btn_VoltarOpcoes", menu, main, width: 820f);
        var card = group.Owner;
        var y = 84f;
        // The same selector as the town's pause panel: one button a quality level, named after it.
        var levels = GraphicsSettings.Current.Levels;
        var qualityButtons = new UiButton[levels.Count];
        Row(card, "Qualidade", ref y, levels.Count, i =>
            qualityButtons[i] = UiBuild.Button(card, "btn_Qualidade_" + i, levels[i].Name, PauseScript.FallbackUnactive, levels.Count > 4 ? 15f : 20f));
        card.AddComponent(new PauseScript { quality_btns = qualityButtons });
        Row(card, "Anti-serrilhado", ref y, Smoothing.Length, i =>
        {
            var b = Button(card, "btn_AA_" + Smoothing[i].Samples, Smoothing[i].Label);
            b.OnClick.BindPersistent(dialog, nameof(DialogUI.BTN_Antialising), Smoothing[i].Samples);
            return b;
        });
        Row(card, "Céu", ref y, Skies.Length, i =>
        {
            var b = Button(card, "btn_Ceu_" + Skies[i].Name, Skies[i].Label);
            b.OnClick.BindPersistent(dialog, nameof(DialogUI.changeSkyColor), Skies[i].Rgb);
            return b;
        });
        Row(card, "Desempenho", ref y, 2, i =>
        {
            if (i == 0)
            {
                var repair = Button(card, "btn_Repair", "Reparar gráficos");
                repair.OnClick.BindPersistent(dialog, nameof(DialogUI.btn_Repair));
                return repair;
            }
            // Shown by the dialog component on machines with little memory: the lightest drawing at one tap.
            var optm = Button(card, "btn_Optm", "Modo leve");
            optm.OnClick.BindPersistent(dialog, nameof(DialogUI.DEBUG_SetResolution), 0);
            optm.OnClick.BindPersistent(dialog, nameof(DialogUI.BTN_Antialising), 0);
            dialog.btn_Optm = optm.Owner;
            return optm;
        });
        Row(card, "Extras", ref y, 2, i =>
        {
            if (i == 0)
            {
                var profile = Button(card, "btn_Perfil", "Perfil do criador");
                profile.OnClick.BindPersistent(dialog, nameof(DialogUI.ButtonInstagram));
                // The profile page is on the web: offline the link is not offered.
                profile.Owner.AddComponent<InternetChecker>();
                return profile;
            }
            var gift = Button(card, "btn_Presente", "Carro de presente");
            dialog.carroParaComprar = GiftCar;
            gift.OnClick.BindPersistent(dialog, nameof(DialogUI.ConfirmarCompra));
            // The grant comes first, then the message that says so.
            gift.OnClick.AddListener(() => shop.ShowMsgBuy(LojaCarros.BoughtMessage, DialogUI.Type.Ok, GiftCar));
            return gift;
        });
        return group;
    }

    private static void Row(SceneObject card, string label, ref float y, int count, Func<int, UiButton> make)
    {
        var text = UiBuild.Text(card, "Rotulo_" + label, label, 22f, TextAlign.MiddleLeft, Palette.Muted);
        text.Rect.Place(Vector2.Zero, new Vector2(28f, y), new Vector2(190f, 56f), Vector2.Zero);
        for (var i = 0; i < count; i++)
        {
            var b = make(i);
            var width = 560f / count - 10f;
            b.Rect.Place(Vector2.Zero, new Vector2(228f + i * (width + 10f), y + 4f), new Vector2(width, 48f), Vector2.Zero);
        }
        y += 96f;
    }

    private static UiButton Button(SceneObject card, string name, string label) => UiBuild.Button(card, name, label, Palette.PanelLight, 20f);
}
