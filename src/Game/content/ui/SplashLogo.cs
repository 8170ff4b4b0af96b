/*
 * Composes the logo from plain coloured images and two texts under one 640 by 400 object, which
 * Build returns so that the caller can move or hide it whole. Shape places each piece by its
 * centre, measured from the badge's centre with y growing downwards. The order of the calls is the
 * drawing order: later pieces cover earlier ones, so moving a call can hide a part.
 */
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// The game's logo drawn with the UI's shapes: a round badge with a garage arch and a car rolling out of it
/// onto the road, over the name.
/// </summary>
public static class SplashLogo
{
    private static readonly Color4 Window = Color4.FromBytes(150, 205, 240);
    private static readonly Color4 Slat = Color4.FromBytes(58, 72, 102);

    public static SceneObject Build(SceneObject parent, string name = "Logo")
    {
        var logo = UiBuild.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(640, 400)).Owner;
        var badge = UiBuild.Rect(logo, "Emblema").Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(260, 260), new Vector2(0.5f, 0f)).Owner;

        // The ring is what the smaller dark disc leaves uncovered: (260 - 228) / 2 = 16 units all
        // round.
        Shape(badge, "Aro", Vector2.Zero, new Vector2(260, 260), Palette.Accent, ellipse: true);
        Shape(badge, "Fundo", Vector2.Zero, new Vector2(228, 228), Palette.Night, ellipse: true);
        // The garage: an arch with its door rolled up in slats.
        Shape(badge, "Arco", new Vector2(0, -18), new Vector2(156, 150), Palette.PanelLight, radius: 78);
        // Slat centres fall at y -62, -46 and -30; at 7 high, they leave gaps of 9.
        for (var i = 0; i < 3; i++)
            Shape(badge, $"Ripa{i}", new Vector2(0, -62 + i * 16), new Vector2(124, 7), Slat, radius: 3);
        // The road it drives out onto.
        Shape(badge, "Estrada", new Vector2(0, 74), new Vector2(204, 8), Palette.Accent, radius: 4);
        Shape(badge, "Faixa", new Vector2(-52, 74), new Vector2(26, 3), Palette.Night);
        Shape(badge, "Faixa2", new Vector2(40, 74), new Vector2(26, 3), Palette.Night);
        // The car, side on, heading right.
        Shape(badge, "Cabine", new Vector2(-10, 14), new Vector2(86, 36), Palette.Accent, radius: 14);
        Shape(badge, "Janela", new Vector2(-28, 14), new Vector2(34, 20), Window, radius: 6);
        Shape(badge, "Janela2", new Vector2(10, 14), new Vector2(30, 20), Window, radius: 6);
        // Spans y 25 to 59 and so overlaps the cabin, which ends at 32, leaving no gap between
        // them.
        Shape(badge, "Carroceria", new Vector2(0, 42), new Vector2(162, 34), Palette.Accent, radius: 14);
        Shape(badge, "Farol", new Vector2(72, 36), new Vector2(12, 10), Palette.Text, ellipse: true);
        Shape(badge, "Lanterna", new Vector2(-76, 36), new Vector2(8, 10), Palette.Stop, radius: 3);
        foreach (var (wheel, x) in new[] { ("RodaT", -46f), ("RodaD", 46f) })
        {
            // Made after the body so that the wheels cover its lower edge; they reach down to 60 +
            // 20 = 80, just past the road's 78.
            Shape(badge, wheel, new Vector2(x, 60), new Vector2(40, 40), Palette.Night, ellipse: true);
            Shape(badge, wheel + "Aro", new Vector2(x, 60), new Vector2(18, 18), Palette.Muted, ellipse: true);
        }

        var title = UiBuild.Text(logo, "Titulo", "Garagem Livre", 64, TextAlign.Center, Palette.Text);
        title.Bold = true;
        // Measured up from the bottom edge: the title takes 268 to 348 of the 400 units, between
        // the badge's end at 260 and the subtitle's start at 350.
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(620, 80), new Vector2(0.5f, 1f));
        var sub = UiBuild.Text(logo, "Subtitulo", "dirija, colecione, personalize", 26, TextAlign.Center, Palette.Accent);
        sub.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(620, 40), new Vector2(0.5f, 1f));
        return logo;
    }

    private static void Shape(SceneObject parent, string name, Vector2 at, Vector2 size, Color4 color, float radius = 0f, bool ellipse = false)
    {
        var image = UiBuild.Image(parent, name, color);
        image.Rect.Place(new Vector2(0.5f), at, size);
        image.CornerRadius = radius;
        image.Ellipse = ellipse;
    }
}
