/*
 * Checks the menu's message box, and the sky, memory and settings controls that share its
 * component, against a headless game engine. Menu() starts the engine, loads the menu scene and
 * hands back the live DialogUI, whose public fields and buttons the tests then read and click
 * directly. Clicks act at once, whereas layout, fading and the next waiting message need frames to
 * be run between action and assertion. DialogUI.instance is static, so each engine must be
 * disposed, which clears it before another test loads its own.
 */
using Engine;
using Game.Content;
using Game.State;
using Game.Tests.Support;
using Project.Dialog;

namespace Game.Tests.UI;

public class DialogUITests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it. Memory is set before the scene
    /// loads, and the default of 8000 lies above the 3000 limit at which the memory-saving control
    /// is hidden.
    /// </summary>
    private static (GameEngine g, DialogUI dialog) Menu(int memoryMb = 8000)
    {
        var g = new GameEngine();
        g.Runtime.Platform.SystemMemoryMegabytes = memoryMb;
        g.Load(GameScenes.Menu);
        g.Frames(1);
        return (g, DialogUI.instance!);
    }

    [Fact]
    public void An_ok_dialog_shows_only_yes_which_hides_it_and_runs_the_attached_actions()
    {
        var (g, d) = Menu();
        using var _ = g;
        var ran = 0;
        d.ExecuteDialog("Carro adicionado à sua Garagem", DialogUI.Type.Ok);
        // Attached after the dialog is already open, so opening must not be what collects the
        // actions; the click has to find a listener added later.
        d.btn_Yes!.OnClick.AddListener(() => ran++);

        Assert.True(d.Dialog!.ActiveSelf);
        Assert.True(d.btn_Yes.Owner.ActiveInHierarchy);
        Assert.False(d.btn_No!.Owner.ActiveSelf);
        Assert.Equal("Carro adicionado à sua Garagem", d.Dialog_Text!.Text);
        d.btn_Yes.Click();
        Assert.False(d.Dialog.ActiveSelf);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_buttons_shown_stand_centred_on_the_card()
    {
        var (g, d) = Menu();
        using var _ = g;
        var card = d.Dialog!.FindChild("Card")!.GetComponent<UiRect>()!;
        float CentreX(Component c) => c.Owner.GetComponent<UiRect>()!.ScreenBox.Center.X;

        d.ExecuteDialog("Dois novos carros", DialogUI.Type.Ok);
        // The screen boxes are compared after a frame has run with the new set of buttons, not
        // straight after the call.
        g.Frames(1);
        Assert.Equal(card.ScreenBox.Center.X, CentreX(d.btn_Yes!), 1f);

        d.ExecuteDialog("Deseja comprar?", DialogUI.Type.YesNo);
        g.Frames(1);
        var yes = CentreX(d.btn_Yes!);
        var no = CentreX(d.btn_No!);
        Assert.True(yes < no, $"yes at {yes}, no at {no}");
        // With two buttons neither is centred itself; the midpoint between them must fall on the
        // card's centre, within one decimal place.
        Assert.Equal(card.ScreenBox.Center.X, (yes + no) / 2f, 1f);
    }

    [Fact]
    public void A_yes_no_dialog_after_an_ok_one_shows_both_buttons_and_the_new_text()
    {
        var (g, d) = Menu();
        using var _ = g;
        d.ExecuteDialog("primeiro", DialogUI.Type.Ok);
        d.btn_Yes!.Click();
        d.ExecuteDialog("Deseja comprar?", DialogUI.Type.YesNo);

        Assert.True(d.btn_Yes.Owner.ActiveSelf);
        Assert.True(d.btn_No!.Owner.ActiveSelf);
        Assert.Equal("Deseja comprar?", d.Dialog_Text!.Text);
        d.btn_No.Click();
        Assert.False(d.Dialog!.ActiveSelf);
    }

    [Fact]
    public void An_unknown_dialog_type_hides_both_buttons()
    {
        var (g, d) = Menu();
        using var _ = g;
        // C# lets an enum variable hold a number that no member has, so the dialog can really be
        // given such a type.
        d.ExecuteDialog("?", (DialogUI.Type)7);
        Assert.False(d.btn_Yes!.Owner.ActiveSelf);
        Assert.False(d.btn_No!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_sky_fades_towards_a_new_tint_about_eight_percent_a_frame()
    {
        var (g, d) = Menu();
        using var _ = g;
        // Starting from black makes the first fade step equal to the fade fraction itself, which
        // the red channel then shows.
        d.fadeColor = new Color4(0, 0, 0);
        d.changeSkyColor("255,128,0");
        Assert.Equal(1f, d.t_Color.R);
        // Channels are scaled from 0-255 to 0-1: 128 / 255 = 0.50196. Alpha is not in the text and
        // comes out as 1.
        Assert.Equal(0.50196f, d.t_Color.G, 5);
        Assert.Equal((0f, 1f), (d.t_Color.B, d.t_Color.A));
        // The log line is the three channels run together without separators: 255, 128, 0.
        Assert.Contains("2551280", g.LogLines);

        g.Frames(1);
        // One frame moves red from 0 towards 1 by 5/60, about 0.0833, and the material receives
        // that same colour within the frame.
        Assert.Equal(5f / 60f, d.fadeColor.R, 4);
        Assert.Equal(d.fadeColor, d.mat_Skies!.GetColor("_SkyTint"));
        Assert.Equal(6f, d.mat_Skies.GetFloat("_Exposure"));
    }

    /// <summary>
    /// The cases are a missing channel, a channel that is no number after a valid one, and no text;
    /// none may leave a half-applied tint.
    /// </summary>
    [Theory]
    [InlineData("255,128")]
    [InlineData("255,abc,0")]
    [InlineData("")]
    public void A_malformed_sky_colour_changes_nothing(string text)
    {
        var (g, d) = Menu();
        using var _ = g;
        var before = d.t_Color;
        d.changeSkyColor(text);
        Assert.Equal(before, d.t_Color);
    }

    /// <summary>
    /// The two values sit on either side of the limit: 2999 still counts as small, 3000 no longer
    /// does.
    /// </summary>
    [Theory]
    [InlineData(2999, true)]
    [InlineData(3000, false)]
    public void The_memory_saving_control_shows_only_on_small_devices(int megabytes, bool shown)
    {
        using var g = new GameEngine();
        g.Runtime.Platform.SystemMemoryMegabytes = megabytes;
        g.Load(GameScenes.Menu);
        // Menu() would already have run a frame, so the scene is loaded by hand here to attach the
        // control before the first one.
        var optm = new SceneObject("btn_Optm");
        DialogUI.instance = null;
        var d = g.Runtime.FindFirst<DialogUI>()!;
        d.btn_Optm = optm;
        g.Frames(1);
        Assert.Equal(shown, optm.ActiveSelf);
    }

    [Fact]
    public void Settings_buttons_reach_the_graphics_the_save_and_the_browser()
    {
        var (g, d) = Menu();
        using var _ = g;
        Uri? opened = null;
        // The override captures the address, so the test can compare it with the configured
        // profile without a browser.
        g.Runtime.Platform.BrowserOverride = u => opened = u;

        d.DEBUG_SetResolution(1);
        d.BTN_Antialising(4);
        Assert.Equal(1, GraphicsSettings.Current.QualityLevel);
        Assert.Equal(4, GraphicsSettings.Current.AntiAliasing);
        d.btn_Repair();
        Assert.Equal(0.3f, GraphicsSettings.Current.ResolutionScale);

        d.carroParaComprar = 4;
        d.ConfirmarCompra();
        Assert.True(SaveGame.instance!.cars[4].possui);

        d.ButtonInstagram();
        Assert.Equal(g.Runtime.RequireService<GameSettings>().ProfileUrl, opened?.OriginalString);
    }

    [Fact]
    public void Messages_asked_for_while_one_is_open_wait_their_turn_and_each_yes_runs_only_its_own_action()
    {
        var (g, d) = Menu();
        using var _ = g;
        var ran = new List<string>();
        d.Show("primeira", DialogUI.Type.Ok, () => ran.Add("primeira"));
        d.Show("segunda", DialogUI.Type.YesNo, () => ran.Add("segunda"));
        d.Show("terceira", DialogUI.Type.Ok);
        // Frames pass without an answer, to show that waiting messages do not replace the open one
        // with time.
        g.Frames(2);
        Assert.Equal("primeira", d.Dialog_Text!.Text);
        Assert.False(d.btn_No!.Owner.ActiveSelf);

        d.btn_Yes!.Click();
        Assert.Equal(["primeira"], ran);
        g.Frames(1);
        Assert.Equal("segunda", d.Dialog_Text.Text);
        Assert.True(d.btn_No.Owner.ActiveSelf);

        // Answering No drops the second message's action but still lets the third one through, so
        // the list of actions run stays at one entry.
        d.btn_No.Click();
        g.Frames(1);
        Assert.Equal("terceira", d.Dialog_Text.Text);
        d.btn_Yes.Click();
        g.Frames(2);
        Assert.False(d.Dialog!.ActiveSelf);
        Assert.Equal(["primeira"], ran);
    }
}
