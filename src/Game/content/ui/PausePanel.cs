using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Content;

/// <summary>
/// The town's pause panel on a modal canvas of its own above the HUD and the banner: a shade that dims the town,
/// the minimap and the banner, and a card that pops up with Continuar and Menu, and the quality selector (one
/// button per quality level, with the level's name). Full-screen ads still draw over it.
/// </summary>
public static class PausePanel
{
    public const string CanvasName = "Pausa";
    public const string CardName = "PainelPausa";

    public sealed record Parts(SceneObject Root, PopupPanel Card, UiButton Continue, UiButton Menu, PauseScript Quality);

    public static Parts Build()
    {
        var levels = GraphicsSettings.Current.Levels;
        var canvas = UiBuild.Canvas(CanvasName, ScreenLayers.Pause);
        canvas.DrawOrder = RenderOrder.Overlay;
        canvas.Modal = true;
        // A gamepad player opens it with Start: the d-pad chooses among its buttons and South presses.
        canvas.KeyboardNavigation = true;
        var root = canvas.Owner;
        UiBuild.Panel(root, "Sombra", Palette.Shade);

        var width = MathF.Max(560f, 60f + levels.Count * 150f);
        var card = UiBuild.Rect(root, CardName).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(width, 330f));
        // Opaque: the help card's lines under it would show through.
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel with { A = 1f }, CornerRadius = 18f, BorderWidth = 2f, BorderColor = Palette.PanelLight });
        var title = UiBuild.Text(card.Owner, "Titulo", "Pausa", 38f, TextAlign.Center, Palette.Accent);
        title.Bold = true;
        title.Rect.TopStrip(60f, 20f, 20f, 20f);

        // Continuar and Menu side by side above the quality row: the d-pad goes down into the row and back up.
        var resume = UiBuild.Button(card.Owner, "btn_Continuar", "Continuar", Palette.Go, 28f);
        resume.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-135f, 96f), new Vector2(250f, 64f), new Vector2(0.5f, 0f));
        var menu = UiBuild.Button(card.Owner, "btn_Menu", "Menu", Palette.PanelLight, 26f);
        menu.Rect.Place(new Vector2(0.5f, 0f), new Vector2(135f, 96f), new Vector2(250f, 64f), new Vector2(0.5f, 0f));

        var label = UiBuild.Text(card.Owner, "Rotulo_Qualidade", "Qualidade gráfica", 22f, TextAlign.Center, Palette.Muted);
        label.Rect.TopStrip(30f, 192f, 20f, 20f);
        var buttons = QualityRow(card.Owner, levels, new Vector2(30f, 232f), width - 60f, 60f, 20f);

        var quality = card.Owner.AddComponent(new PauseScript { quality_btns = buttons });
        var popup = card.Owner.AddComponent(new PopupPanel { targetSize = 1f });
        root.SetActive(false);
        return new Parts(root, popup, resume, menu, quality);
    }

    /// <summary>
    /// The pause for the HUD's pause button: builds the panel and wires the button, Continuar and Menu to a
    /// <see cref="PauseMenu"/> on the HUD canvas.
    /// </summary>
    public static PauseMenu Attach(SceneObject hudCanvas, UiButton pauseButton, BackToMenu backToMenu)
    {
        var parts = Build();
        var pause = hudCanvas.AddComponent(new PauseMenu
        {
            panel = parts.Root, btn_Pausa = pauseButton, backToMenu = backToMenu, firstChoice = parts.Continue,
        });
        pauseButton.OnClick.BindPersistent(pause, nameof(PauseMenu.Open));
        parts.Continue.OnClick.BindPersistent(pause, nameof(PauseMenu.Close));
        parts.Menu.OnClick.BindPersistent(pause, nameof(PauseMenu.GoToMenu));
        return pause;
    }

    /// <summary>
    /// One button a quality level, "btn_Qualidade_" and its index, labelled with the level's name, side by side
    /// in a row starting at <paramref name="at"/> (top left, canvas units) across <paramref name="span"/>.
    /// </summary>
    public static UiButton[] QualityRow(SceneObject parent, IReadOnlyList<QualityPreset> levels, Vector2 at, float span, float height,
        float fontSize)
    {
        var buttons = new UiButton[levels.Count];
        const float gap = 10f;
        var w = (span - gap * (levels.Count - 1)) / Math.Max(1, levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            buttons[i] = UiBuild.Button(parent, "btn_Qualidade_" + i, levels[i].Name, PauseScript.FallbackUnactive, fontSize);
            buttons[i].Rect.Place(Vector2.Zero, new Vector2(at.X + i * (w + gap), at.Y), new Vector2(w, height), Vector2.Zero);
        }
        return buttons;
    }
}
