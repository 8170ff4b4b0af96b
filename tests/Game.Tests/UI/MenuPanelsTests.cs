/*
 * Presses the menu's buttons by name and checks which panel is active, what the graphics settings
 * hold and what the dialog shows. The switching rules are tested apart from the real menu, on
 * three bare CanvasGroups under a MenuUI of their own. There a switch fades one panel out and the
 * next one in, so requests can arrive in the middle of it.
 */
using Engine;
using Game.Tests.Acquisition;
using Game.UI;
using Project.Dialog;

namespace Game.Tests.UI;

/// <summary>The menu's panels switched by MenuUI.GOTO, each with its way back, and the options bound to the dialog's operations.</summary>
public class MenuPanelsTests
{
    private static readonly string[] Panels = ["MenuPrincipal", "LojaCarros", "GaragemCarros", "CupomPanel", "OpcoesPanel"];

    /// <summary>
    /// Keeps the order of Panels and lists every active one, so a panel left open behind another
    /// makes the comparison fail.
    /// </summary>
    private static string[] Shown(MenuRig m) => Panels.Where(m.Active).ToArray();

    [Theory]
    [InlineData("btn_Loja", "LojaCarros", "btn_VoltarLoja")]
    [InlineData("btn_GaragemMenu", "GaragemCarros", "btn_VoltarGaragem")]
    [InlineData("btn_Cupom", "CupomPanel", "btn_VoltarCupom")]
    [InlineData("btn_Opcoes", "OpcoesPanel", "btn_VoltarOpcoes")]
    public void Every_panel_opens_from_the_main_panel_and_has_a_way_back(string open, string panel, string back)
    {
        // Each case makes the round trip from the main panel and back. The checks follow Go
        // directly, so the switch has to be complete when Go returns.
        using var m = new MenuRig(fill: "0");
        Assert.Equal(["MenuPrincipal"], Shown(m));
        m.Go(open);
        Assert.Equal([panel], Shown(m));
        m.Go(back);
        Assert.Equal(["MenuPrincipal"], Shown(m));
    }

    /// <summary>
    /// A is shown and is the menu's current panel; B and C start hidden. A is built first because
    /// the MenuUI needs it at creation.
    /// </summary>
    private static (CanvasGroup A, CanvasGroup B, CanvasGroup C, MenuUI Menu) Three(MenuRig m)
    {
        CanvasGroup Panel(string name, bool on)
        {
            var o = new SceneObject(name);
            var g = o.AddComponent<CanvasGroup>();
            o.SetActive(on);
            return g;
        }
        var a = Panel("A", true);
        var menu = new SceneObject("Menu").AddComponent(new MenuUI { current = a });
        return (a, Panel("B", false), Panel("C", false), menu);
    }

    // Frames between the two requests: at once, during the fade out, during the fade in, after it all.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(40)]
    public void Two_quick_requests_leave_only_the_last_panel_on_screen(int between)
    {
        using var m = new MenuRig(fill: "0");
        var (a, b, c, menu) = Three(m);
        menu.GOTO(b);
        m.Game.Frames(between);
        menu.GOTO(c);
        m.Game.Frames(60);
        // A later request wins whatever stage the first has reached: B ends hidden even if it was
        // already fading in when C was asked for.
        Assert.Equal([false, false, true], new[] { a, b, c }.Select(g => g.Owner.ActiveSelf));
        Assert.Same(c, menu.current);
        // Once the switch is over, current and next name the same panel.
        Assert.Same(c, menu.next);
        Assert.Equal(1f, c.Alpha);
    }

    /// <summary>
    /// At 5 frames A is still fading out. Asking for it again must bring its alpha back to 1 and
    /// leave B hidden, although B was the pending target.
    /// </summary>
    [Fact]
    public void Asking_for_the_panel_on_show_during_its_fade_keeps_it()
    {
        using var m = new MenuRig(fill: "0");
        var (a, b, _, menu) = Three(m);
        menu.GOTO(b);
        m.Game.Frames(5);
        menu.GOTO(a);
        m.Game.Frames(60);
        Assert.True(a.Owner.ActiveSelf);
        Assert.False(b.Owner.ActiveSelf);
        Assert.Equal(1f, a.Alpha);
    }

    [Fact]
    public void Every_options_control_reaches_its_dialog_operation()
    {
        using var m = new MenuRig(fill: "0");
        Uri? opened = null;
        // Catches the address the profile button would open, so no browser starts during the test.
        m.Runtime.Platform.BrowserOverride = u => opened = u;
        var graphics = GraphicsSettings.Current;
        m.Go("btn_Opcoes");

        m.Press("btn_Qualidade_1");
        Assert.Equal(1, graphics.QualityLevel);
        m.Press("btn_AA_4");
        Assert.Equal(4, graphics.AntiAliasing);
        m.Press("btn_Ceu_Entardecer");
        // The colour arrives as fractions of 255, here red 255, green 150, blue 90.
        Assert.Equal(new Color4(1f, 150f / 255f, 90f / 255f, 1f), m.Dialog.t_Color);
        m.Press("btn_Repair");
        Assert.Equal(0.3f, graphics.ResolutionScale);
        m.Press("btn_Perfil");
        Assert.NotNull(opened);
        m.Press("btn_Presente");
        Assert.True(m.Save.cars[Game.Content.OptionsPanel.GiftCar].possui);
        // The gift is written to disk within the press: its number is the last entry of the list
        // that closes the save file.
        Assert.EndsWith($",{Game.Content.OptionsPanel.GiftCar}]}}", File.ReadAllText(m.Save.savepath));
        Assert.Equal("Carro adicionado à sua Garagem", m.Text("Dialog_Text"));
        m.Press("btn_Yes");
        Assert.False(m.Active("Dialog"));
    }

    [Theory]
    [InlineData(2999, true)]
    [InlineData(3000, false)]
    public void The_light_mode_shows_below_3000_megabytes_and_lowers_quality_and_smoothing(int megabytes, bool shown)
    {
        using var m = new MenuRig(fill: "0");
        // The reference is static and outlives a scene, so it is cleared before the menu is loaded
        // once more.
        DialogUI.instance = null;
        // Set before the load, so the scene sees this figure from its start. The bound is strict:
        // 2999 shows the button, 3000 does not.
        m.Runtime.Platform.SystemMemoryMegabytes = megabytes;
        m.Game.Load(Game.Content.GameScenes.Menu);
        m.Game.Frames(2);
        m.Go("btn_Opcoes");
        Assert.Equal(shown, m.Active("btn_Optm"));
        if (!shown) return;
        m.Press("btn_Optm");
        Assert.Equal(0, GraphicsSettings.Current.QualityLevel);
        Assert.Equal(0, GraphicsSettings.Current.AntiAliasing);
    }
}
