using Engine.Tests.Support;
using Game.Tests.Support;
using Raylib_cs;

namespace Game.Tests.World;

/// <summary>The game executable's own pictures of the town: the file picker over the HUD, the pause's shade over the banner and the minimap.</summary>
public class HudLayeringWindowTests
{
    private const string Script = """
        10 wait active AdBanner
        40 screenshot cidade.png
        45 tap M
        105 click btn_Adicionar
        165 screenshot seletor.png
        170 click btn_Cancel
        175 click btn_FecharMusica
        200 tap Escape
        201 wait scale PainelPausa 1
        220 screenshot pausa.png
        225 quit
        """;

    private static float Brightness(Image image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var c = Raylib.GetImageColor(image, x, y);
            sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        }
        return (float)(sum / ((x1 - x0) * (y1 - y0)));
    }

    private static string Rgb(Color c) => $"{c.R},{c.G},{c.B}";

    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [WindowedFact]
    public void The_picker_covers_the_HUD_buttons_under_it_and_the_pause_dims_the_banner_and_the_minimap_but_not_its_card()
    {
        var dir = GameProcess.TempDir("camadas");
        var script = Path.Combine(dir, "camadas.txt");
        File.WriteAllText(script, Script);
        var r = GameProcess.Run(["--scene", "2", "--data-dir", Path.Combine(dir, "data"), "--script", script], windowed: true,
            timeoutSeconds: 240, workingDirectory: dir);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);

        var town = Raylib.LoadImage(Path.Combine(dir, "cidade.png"));
        var picker = Raylib.LoadImage(Path.Combine(dir, "seletor.png"));
        var paused = Raylib.LoadImage(Path.Combine(dir, "pausa.png"));
        try
        {
            // The shortcuts control (from x 1040, y 520 to 572) reaches under the picker's right edge (x 1080):
            // there the picker's own backdrop shows, as it does above the control.
            var over = Raylib.GetImageColor(picker, 1072, 546);
            var backdrop = Raylib.GetImageColor(picker, 1072, 300);
            Assert.True(Near(over, backdrop, 3), $"over the shortcuts control {Rgb(over)}, the picker's backdrop {Rgb(backdrop)}");

            // The banner (320 x 50 at the top centre) and the minimap's picture, before and under the pause.
            var banner = (Before: Brightness(town, 480, 0, 800, 50), Paused: Brightness(paused, 480, 0, 800, 50));
            var map = (Before: Brightness(town, 1050, 30, 1250, 230), Paused: Brightness(paused, 1050, 30, 1250, 230));
            Assert.True(banner.Paused < banner.Before * 0.7f, $"banner {banner.Before:0} before the pause, {banner.Paused:0} under it");
            Assert.True(map.Paused < map.Before * 0.7f, $"minimap {map.Before:0} before the pause, {map.Paused:0} under it");
            // The card itself is not dimmed: its opaque panel colour, under the quality buttons.
            var card = Raylib.GetImageColor(paused, 400, 510);
            Assert.True(Near(card, new Color(18, 24, 38, 255), 4), $"the pause card is {Rgb(card)}");
        }
        finally
        {
            Raylib.UnloadImage(town);
            Raylib.UnloadImage(picker);
            Raylib.UnloadImage(paused);
        }
    }
}
