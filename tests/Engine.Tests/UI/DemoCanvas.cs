/*
 * Builds a fixed screen that shows the widgets in varied states: filled and empty inputs, a
 * disabled button, a scrolled list, partial fills and a rotated logo. Build creates the canvas,
 * adds the pieces under its owner at set positions, and returns the ones a caller may want to
 * inspect as Parts. Backings are created before the pieces that lie on them, so keep that order
 * when adding more.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A sample screen with one of each widget, used by the windowed drawing check.</summary>
public static class DemoCanvas
{
    public static readonly Color4 Background = new(0.09f, 0.11f, 0.16f);
    public static readonly Color4 PanelColor = new(0.16f, 0.19f, 0.27f);
    public static readonly Color4 Orange = Color4.FromBytes(255, 170, 0);

    public sealed record Parts(Canvas Canvas, UiText Header, UiButton Play, ScrollList List, ColorPicker Picker,
        UiInputField Coupon, UiImage Panel);

    public static Parts Build()
    {
        var canvas = UiBuild.Canvas("Demo");
        var root = canvas.Owner;
        UiBuild.Panel(root, "Background", Background);

        // Mixes both spellings of the colour tag, bold, accented letters, a dash and an ellipsis,
        // so one line exercises markup and glyphs together.
        var header = UiBuild.Text(root, "Header",
            "<b>Garagem Livre</b>   <color #fa0>Música</color>, Garagem, Atenção — <color=#66ccff>ação</color> é ótima…", 34f);
        header.Rect.Place(Vector2.Zero, new Vector2(40f, 24f), new Vector2(1200f, 50f));

        var panel = UiBuild.Image(root, "Menu", PanelColor);
        panel.CornerRadius = 16f;
        panel.BorderWidth = 2f;
        panel.BorderColor = new Color4(0.35f, 0.4f, 0.55f);
        panel.Rect.Place(Vector2.Zero, new Vector2(40f, 90f), new Vector2(380f, 560f));
        // With FitContent off the panel keeps the 560 height given above instead of following its
        // children.
        panel.Owner.AddComponent(new VerticalLayout
        {
            Padding = UiPadding.All(20f), Spacing = 14f, FitContent = false,
        });
        var play = UiBuild.Button(panel.Owner, "btn_Jogar", "Jogar", new Color4(0.2f, 0.7f, 0.3f), 28f);
        UiBuild.Button(panel.Owner, "btn_Opcoes", "Opções");
        var shop = UiBuild.Button(panel.Owner, "btn_Loja", "Loja (em breve)");
        shop.Interactable = false;
        var coupon = UiBuild.InputField(panel.Owner, "Cupom", "Código do cupom");
        var name = UiBuild.InputField(panel.Owner, "Nome", "Seu nome");
        // Filled in, while the coupon field stays empty, so one shows text and the other its
        // placeholder.
        name.SetTextSilently("João da Conceição");
        var note = UiBuild.Text(panel.Owner, "Aviso",
            "Texto longo que quebra em várias linhas dentro do painel, com acentuação: açúcar, pão, coração.", 20f,
            color: new Color4(0.85f, 0.85f, 0.9f));
        // Only the height is chosen here; the width is left to the panel's layout, whose padding
        // leaves 380 − 2 × 20 = 340.
        note.Rect.Size = new Vector2(0f, 90f);

        var list = UiBuild.ScrollList(root, "Lista", out var content, 8f, new Color4(0.12f, 0.14f, 0.2f));
        list.Rect.Place(Vector2.Zero, new Vector2(450f, 90f), new Vector2(360f, 560f));
        // Fourteen rows of 64 are at least 896 tall against a view of 560, so the list has
        // something to scroll.
        for (var i = 1; i <= 14; i++)
        {
            var row = UiBuild.Image(content.Owner, $"Row{i}", new Color4(0.22f, 0.26f, 0.36f));
            row.CornerRadius = 10f;
            row.Rect.Size = new Vector2(0f, 64f);
            row.Owner.AddComponent<UiButton>();
            // The colour tag is never closed, so it has to hold to the end of the text.
            var label = UiBuild.Text(row.Owner, "nome_modelo", $"Carro {i}<color #fa0> GRATIS", 24f, TextAlign.MiddleLeft);
            label.Rect.Stretch(16f, 0f, 16f, 0f);
        }
        // Set after the rows exist, since the offset needs content to scroll over; 100 moves past
        // the whole first row.
        list.ScrollOffset = 100f;

        var picker = UiBuild.ColorPicker(root, "Pintura");
        picker.Rect.Place(Vector2.Zero, new Vector2(840f, 90f), new Vector2(400f, 230f));
        picker.CurrentColor = Orange;

        var gaugeBack = UiBuild.Image(root, "GaugeBack", new Color4(0.2f, 0.2f, 0.25f));
        gaugeBack.Ellipse = true;
        gaugeBack.Rect.Place(Vector2.Zero, new Vector2(850f, 350f), new Vector2(120f, 120f));
        // Shares the rectangle of the disc behind it, which shows through in the 35% that the
        // radial fill leaves open.
        var gauge = UiBuild.Image(root, "Gauge", new Color4(0.95f, 0.35f, 0.3f));
        gauge.Fill = FillMode.Radial;
        gauge.Ellipse = true;
        gauge.FillAmount = 0.65f;
        gauge.Rect.Place(Vector2.Zero, new Vector2(850f, 350f), new Vector2(120f, 120f));

        var barBack = UiBuild.Image(root, "BarBack", new Color4(0.2f, 0.2f, 0.25f));
        barBack.CornerRadius = 6f;
        barBack.Rect.Place(Vector2.Zero, new Vector2(1000f, 390f), new Vector2(240f, 28f));
        var bar = UiBuild.Image(root, "Bar", new Color4(0.3f, 0.8f, 0.95f));
        bar.Fill = FillMode.Horizontal;
        // Fills 0.4 × 240 = 96 units of the bar and leaves the rest of the backing visible.
        bar.FillAmount = 0.4f;
        bar.Rect.Place(Vector2.Zero, new Vector2(1000f, 390f), new Vector2(240f, 28f));

        var stick = UiBuild.Joystick(root, "Stick", 170f);
        // Tied to the bottom-left corner; y grows downwards, so −40 lifts the stick off the bottom
        // edge.
        stick.Rect.Place(new Vector2(0f, 1f), new Vector2(850f, -40f), new Vector2(170f, 170f));

        var logo = UiBuild.Image(root, "Logo", Orange);
        logo.CornerRadius = 12f;
        // The last argument puts the pivot in the middle, so the position is the logo's centre and
        // the scale and tilt below act around it. Scaled by 1.1, the 180 × 70 box draws as 198 ×
        // 77.
        logo.Rect.Place(Vector2.Zero, new Vector2(1130f, 560f), new Vector2(180f, 70f), new Vector2(0.5f, 0.5f));
        logo.Transform.LocalScale = new Vector3(1.1f, 1.1f, 0f);
        logo.Transform.LocalEulerAngles = new Vector3(0f, 0f, -5f);
        var logoText = UiBuild.Text(logo.Owner, "Text", "Atenção!", 30f, TextAlign.Center, Color4.Black);
        logoText.Bold = true;
        logoText.Rect.Stretch();

        return new Parts(canvas, header, play, list, picker, coupon, panel);
    }
}
