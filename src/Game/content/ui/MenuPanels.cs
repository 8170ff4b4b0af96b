using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Content;

/// <summary>The menu's panels: each one a faded group that <see cref="MenuUI.GOTO"/> switches, with its way back.</summary>
public static class MenuPanels
{
    /// <summary>A card on the right two thirds of the screen with a title and a back button to <paramref name="back"/>.</summary>
    public static CanvasGroup Card(SceneObject canvas, string name, string title, string backButton, MenuUI menu, Func<CanvasGroup> back,
        float width = 760f)
    {
        var card = UiBuild.Rect(canvas, name).Place(new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(width, 600f));
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 18f });
        var group = card.Owner.AddComponent<CanvasGroup>();
        var heading = UiBuild.Text(card.Owner, "Titulo", title, 34f, TextAlign.MiddleLeft, Palette.Accent);
        heading.Bold = true;
        heading.Rect.TopStrip(60f, 10f, 28f, 170f);
        var backButtonWidget = UiBuild.Button(card.Owner, backButton, "Voltar", Palette.PanelLight, 22f);
        backButtonWidget.Rect.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(130f, 48f));
        // The main panel exists by the time a player can press this.
        backButtonWidget.OnClick.AddListener(() => menu.GOTO(back()));
        card.Owner.AddComponent<PopupPanel>();
        card.Owner.SetActive(false);
        return group;
    }

    /// <summary>The main panel: the title and Jogar, Loja, Garagem, Cupom, Opções, Sair.</summary>
    public static CanvasGroup MainPanel(SceneObject canvas, out UiButton play, out UiButton shop, out UiButton garage, out UiButton coupon,
        out UiButton options, out UiButton quit)
    {
        var root = UiBuild.Rect(canvas, "MenuPrincipal").Stretch();
        var group = root.Owner.AddComponent<CanvasGroup>();
        var title = UiBuild.Rect(root.Owner, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(520, 120), new Vector2(0.5f, 0f)).Owner;
        title.AddComponent(new UiImage { Color = Palette.Accent, CornerRadius = 22 });
        var titleText = UiBuild.Text(title, "Titulo", "Garagem Livre", 58, TextAlign.Center, Palette.Night);
        titleText.Bold = true;
        titleText.Rect.Stretch();
        title.AddComponent<LogoAnimation>();

        play = UiBuild.Button(root.Owner, "btn_Jogar", "Jogar", Palette.Go, 34);
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(300, 78), new Vector2(0.5f, 1f));
        // Loja, Garagem, Cupom and Opções in one row above Jogar.
        string[] names = ["btn_Loja", "btn_GaragemMenu", "btn_Cupom", "btn_Opcoes"];
        string[] labels = ["Loja", "Garagem", "Cupom", "Opções"];
        var buttons = new UiButton[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            buttons[i] = UiBuild.Button(root.Owner, names[i], labels[i], Palette.PanelLight, 26);
            buttons[i].Rect.Place(new Vector2(0.5f, 1f), new Vector2((i - 1.5f) * 200f, -210), new Vector2(184, 62), new Vector2(0.5f, 1f));
        }
        (shop, garage, coupon, options) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        // Coupons are redeemed at a web service: offline the button is not offered.
        coupon.Owner.AddComponent<InternetChecker>();
        quit = UiBuild.Button(root.Owner, "btn_Sair", "Sair", Palette.PanelLight, 24);
        quit.Rect.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(150, 56));
        return group;
    }
}
