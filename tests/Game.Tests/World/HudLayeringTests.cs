using System.Diagnostics;
using System.Numerics;
using AdNetwork;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// What is drawn over what in the town, as the UI lays it out headless: panels over the HUD they cover, the
/// minimap off while a panel covers its corner, and the pause's shade over the banner and the minimap.
/// </summary>
public class HudLayeringTests
{
    private static UiSystem Ui(DrivingSceneFixture s) => s.Runtime.RequireService<UiSystem>();

    private static SceneObject Object(DrivingSceneFixture s, string name) =>
        s.Runtime.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    /// <summary>Presses a button and lets the panel it opens pop up to its size.</summary>
    private static void Press(DrivingSceneFixture s, string name)
    {
        Object(s, name).GetComponent<UiButton>()!.Click();
        s.Frames(40);
    }

    private static bool IsUnder(SceneObject? obj, SceneObject root)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Owner, root)) return true;
        return false;
    }

    private static string Name(SceneObject? obj) => obj?.Name ?? "nothing";

    /// <summary>Runs frames until the condition holds, for what the ad network delivers from its own thread.</summary>
    private static void Until(DrivingSceneFixture s, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException($"{what} did not come within 60 s");
            s.Frames(1);
        }
    }

    public static TheoryData<string> Panels => new() { "file picker", "music panel", "garage list", "paint card", "alert" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void An_open_panel_is_drawn_over_the_HUD_it_covers_and_takes_the_clicks_there(string which)
    {
        using var s = which == "paint card" ? DrivingSceneFixture.Driving().S : new DrivingSceneFixture();
        // The help card stands for the HUD's own cards: it lies under the panels too.
        s.Runtime.FindFirst<HelpOverlay>()!.Show();
        var panel = which switch
        {
            "file picker" => "FilePicker",
            "music panel" => "MusicPanel",
            "garage list" => "GaragemCarrosOnGame",
            "paint card" => "PainelPintura",
            _ => "PainelAviso",
        };
        switch (which)
        {
            case "file picker":
                Press(s, "btn_Musica");
                Press(s, "btn_Adicionar");
                break;
            case "music panel": Press(s, "btn_Musica"); break;
            case "garage list": Press(s, "btn_Garagem"); break;
            case "paint card": Press(s, "btn_Pintar"); break;
            default:
                s.Hud.Avisar("Carro chamado");
                s.Frames(2);
                break;
        }
        var ui = Ui(s);
        ui.UpdateLayout();
        var root = Object(s, panel);
        var box = root.GetComponent<UiRect>()!.ScreenBox;

        var covered = new List<string>();
        foreach (var part in s.Hud.Owner.GetComponentsInChildren<UiGraphic>())
        {
            if (IsUnder(part.Owner, root) || !part.Enabled || part.Rect.EffectiveAlpha <= 0f) continue;
            var overlap = part.Rect.ScreenBox.Intersect(box);
            if (overlap.Width < 2f || overlap.Height < 2f) continue;
            var at = overlap.Center;
            covered.Add(part.Owner.Name);
            Assert.True(IsUnder(ui.DrawnAt(at)?.Owner, root), $"{Name(ui.DrawnAt(at)?.Owner)} is drawn over the {which} at {at}");
            Assert.True(IsUnder(ui.HitTest(at), root), $"a click on the {which} at {at} goes to {Name(ui.HitTest(at))}");
        }
        Assert.True(covered.Count > 0, $"the {which} covers nothing of the HUD");
    }

    [Theory]
    [InlineData("btn_Musica", true)]   // the music panel reaches over the minimap's left edge
    [InlineData("btn_Garagem", false)] // the garage list stays clear of it
    public void The_minimap_is_off_while_a_panel_covers_its_corner_and_back_when_it_closes(string opener, bool covers)
    {
        using var s = new DrivingSceneFixture();
        var ui = Ui(s);
        var render = s.Runtime.RequireService<RenderSystem>();
        var map = Object(s, "MinimapCamera").GetComponent<Camera>()!;
        var frame = Object(s, "Minimapa").GetComponent<UiRect>()!;
        bool MapDrawn() => render.PlanFrame().Any(p => ReferenceEquals(p.Camera, map));
        // Inside the frame, right of where the music panel ends.
        var inFrame = new Vector2(frame.ScreenBox.Right - 20f, frame.ScreenBox.Center.Y);
        bool FrameDrawn()
        {
            ui.UpdateLayout();
            return ui.DrawnAt(inFrame)?.Owner.Name == "Minimapa";
        }
        Assert.True(MapDrawn());
        Assert.True(FrameDrawn());

        Press(s, opener);
        Assert.Equal(!covers, MapDrawn());
        Assert.Equal(!covers, FrameDrawn());

        Press(s, opener);
        Assert.True(MapDrawn());
        Assert.True(FrameDrawn());
    }

    [Fact]
    public void Under_the_pause_the_banner_and_the_minimap_are_dimmed_and_a_full_screen_ad_still_draws_over_it()
    {
        using var s = new DrivingSceneFixture("--ads.fillRate=1");
        Until(s, () => s.Runtime.FindObject(AdOverlayPanel.BannerName) != null, "the banner");
        Until(s, () => AdKit.Screen.Current == null, "the town's opening ad to end");
        s.Frames(2);
        var ui = Ui(s);
        var render = s.Runtime.RequireService<RenderSystem>();
        var map = Object(s, "MinimapCamera").GetComponent<Camera>()!;
        var banner = Object(s, AdOverlayPanel.BannerName);
        var points = new (string What, Vector2 At)[]
        {
            ("the banner", banner.GetComponent<UiRect>()!.ScreenBox.Center),
            ("the minimap", Object(s, "Minimapa").GetComponent<UiRect>()!.ScreenBox.Center),
            ("the pause button", Object(s, "btn_Pausa").GetComponent<UiRect>()!.ScreenBox.Center),
        };
        Assert.True(IsUnder(ui.DrawnAt(points[0].At)?.Owner, banner));

        Press(s, "btn_Pausa");
        ui.UpdateLayout();
        foreach (var (what, at) in points)
        {
            Assert.True(ui.DrawnAt(at)?.Owner.Name == "Sombra", $"{Name(ui.DrawnAt(at)?.Owner)} is drawn over the pause's shade at {what}");
            Assert.True(ui.HitTest(at)?.Name == "Sombra", $"a click at {what} goes to {Name(ui.HitTest(at))}");
        }
        // Dimmed, not hidden: the minimap still draws under the shade, and the card is over the shade.
        Assert.Contains(render.PlanFrame(), p => ReferenceEquals(p.Camera, map));
        var card = Object(s, PausePanel.CardName);
        Assert.True(IsUnder(ui.DrawnAt(card.GetComponent<UiRect>()!.ScreenBox.Center)?.Owner, card));

        // Out of the window and back while paused: the app-open ad draws over the pause, and takes the clicks.
        s.Runtime.SetScriptedFocus(false);
        s.Frames(60);
        s.Runtime.SetScriptedFocus(true);
        Until(s, () => AdKit.Screen.Current != null, "the app-open ad");
        s.Frames(2);
        ui.UpdateLayout();
        var ad = Object(s, "AdTelaCheia");
        foreach (var (what, at) in points)
            Assert.True(IsUnder(ui.DrawnAt(at)?.Owner, ad), $"{Name(ui.DrawnAt(at)?.Owner)} is drawn over the ad at {what}");
    }
}
