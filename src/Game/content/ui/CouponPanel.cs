using System.Numerics;
using Engine;
using Game.Acquisition;

namespace Game.Content;

/// <summary>
/// The menu's coupon panel "CupomPanel": a card with the code field, the send button and a back button
/// whose action the menu binds. The redemption component sits on an object of its own, so leaving the
/// panel while a request is out still shows its answer.
/// </summary>
public static class CouponPanel
{
    public const string Name = "CupomPanel";
    /// <summary>The longest code the field takes.</summary>
    public const int CodeLimit = 64;

    public static SceneObject Build(SceneObject canvas)
    {
        var root = UiBuild.Panel(canvas, Name, Palette.Shade).Owner;
        root.AddComponent<CanvasGroup>();
        var card = UiBuild.Rect(root, "CupomCard").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(620, 330));
        card.Owner.AddComponent(new UiImage { Color = Palette.PanelLight, CornerRadius = 18 });

        var title = UiBuild.Text(card.Owner, "txt_Cupom", "Cupom", 36, TextAlign.Center, Palette.Accent);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(560, 48), new Vector2(0.5f, 0f));
        var hint = UiBuild.Text(card.Owner, "txt_CupomDica", "Digite o código do cupom para ganhar carros", 22,
            TextAlign.Center, Palette.Muted);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(560, 32), new Vector2(0.5f, 0f));

        var field = UiBuild.InputField(card.Owner, "cupom_Field", "Código", 28);
        field.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(460, 60), new Vector2(0.5f, 0f));
        field.Color = Palette.Text;
        field.CharacterLimit = CodeLimit;
        var full = UiBuild.Text(card.Owner, "txt_CupomCheio", $"Limite de {CodeLimit} caracteres", 20, TextAlign.Center, Palette.AccentDark);
        full.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 194), new Vector2(460, 26), new Vector2(0.5f, 0f));
        full.Owner.SetActive(false);
        field.Owner.AddComponent(new Game.UI.FieldFullHint { field = field, hint = full.Owner });

        var send = UiBuild.Button(card.Owner, "btn_EnviarCupom", "Enviar", Palette.Go, 28);
        send.Rect.Place(new Vector2(0.5f, 1f), new Vector2(110, -28), new Vector2(200, 60), new Vector2(0.5f, 1f));
        send.Owner.AddComponent<Game.UI.InternetChecker>();
        var back = UiBuild.Button(card.Owner, "btn_VoltarCupom", "Voltar", Palette.Stop, 28);
        back.Rect.Place(new Vector2(0.5f, 1f), new Vector2(-110, -28), new Vector2(200, 60), new Vector2(0.5f, 1f));

        card.Owner.AddComponent<Game.UI.PopupPanel>();
        var manager = new SceneObject("CupomManager").AddComponent(new CupomManager { cupom_Field = field });
        send.OnClick.BindPersistent(manager, nameof(CupomManager.SubmitCupom));
        // Enter in the field presses Enviar: nothing is sent while Enviar is not offered.
        field.OnSubmit.BindPersistent(send, nameof(UiButton.Click));
        root.SetActive(false);
        return root;
    }
}
