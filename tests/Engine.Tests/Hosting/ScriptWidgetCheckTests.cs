/*
 * Tests the script lines that check a widget's colour or an object's scale, from parsing to their
 * effect in a running engine. Parsing tests look at the command that InputScript makes of a line.
 * Colour rules are tested by calling ScriptExpectations.Check directly, which returns null or the
 * reason for failure. The other tests attach a ScriptPlayer and run frames, then read its failure
 * count and the log. Several scripts name an object that does not exist, so that the logged
 * failure tells in which frame a line ran.
 */
using Engine.Tests.Support;
using Engine.Tests.UI;

namespace Engine.Tests.Hosting;

/// <summary>
/// "expect color NAME #RRGGBB", the colour of a widget's own image, and "expect scale NAME S", an object's own
/// scale, as a script checks them.
/// </summary>
public class ScriptWidgetCheckTests
{
    private sealed class Grower : Component
    {
        protected internal override void OnUpdate()
        {
            // Grows by 0.1 an update, and the cap makes it end at exactly 1 despite float
            // rounding. All axes follow X.
            var s = MathF.Min(1f, Transform.LocalScale.X + 0.1f);
            Transform.LocalScale = new System.Numerics.Vector3(s);
        }
    }

    [Theory]
    [InlineData("3 expect color btn_Qualidade_0 #ffaa00", "btn_Qualidade_0", "#ffaa00")]
    [InlineData("3 wait color Botão de cima #3C465A", "Botão de cima", "#3C465A")]
    [InlineData("3 expect color Faixa #ffaa0080", "Faixa", "#ffaa0080")]
    public void The_colour_is_the_last_word_and_the_name_may_hold_spaces(string line, string name, string colour)
    {
        var cmd = Assert.Single(InputScript.Parse(line).Commands);
        // A "wait" line gives the same verb as an "expect" line, as the second row shows.
        Assert.Equal(InputScript.Verb.ExpectColor, cmd.Verb);
        Assert.Equal(name, cmd.Argument);
        Assert.Equal(colour, cmd.Text);
    }

    /// <summary>
    /// In order: no colour, no name, a word in place of the colour, and five hex digits where six
    /// or eight are needed.
    /// </summary>
    [Theory]
    [InlineData("3 expect color btn_Qualidade_0")]
    [InlineData("3 expect color #ffaa00")]
    [InlineData("3 expect color btn_Qualidade_0 laranja")]
    [InlineData("3 expect color btn_Qualidade_0 #ffaa0")]
    public void A_colour_line_without_a_name_and_a_hex_colour_is_refused(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        // The 1 is the line's place in the script, not the frame number 3 it starts with.
        Assert.Contains("line 1", e.Message);
    }

    /// <summary>
    /// Alpha counts only when the line gives eight digits: an alpha of 128 passes against #ffaa00
    /// but fails against #ffaa00ff. A failure shows the colour in lower case and adds alpha only
    /// when it is not full, so 128 appears as 80. One step of green, 171 for 170, is enough to
    /// fail.
    /// </summary>
    [Theory]
    // The image's colour, what the line expects, and what the failure says (null: it holds).
    [InlineData(255, 170, 0, 255, "#ffaa00", null)]
    [InlineData(255, 170, 0, 255, "#FFAA00", null)]
    [InlineData(255, 170, 0, 128, "#ffaa00", null)]
    [InlineData(255, 170, 0, 128, "#ffaa00ff", "Botao is #ffaa0080, not #ffaa00ff")]
    [InlineData(60, 70, 90, 255, "#ffaa00", "Botao is #3c465a, not #ffaa00")]
    [InlineData(255, 171, 0, 255, "#ffaa00", "Botao is #ffab00, not #ffaa00")]
    public void The_check_compares_the_images_own_colour_to_the_step(byte r, byte g, byte b, byte a, string expected, string? failure)
    {
        using var e = new TestEngine();
        e.Runtime.InstallUi();
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.Owner, "Botao", "Ok", Color4.FromBytes(r, g, b, a));
        // The hover and press tint are not the button's colour.
        button.GetComponent<UiImage>()!.Tint = new Color4(0.5f, 0.5f, 0.5f);
        // Check is called directly, so the frame number 0 plays no part and no frame is run.
        var cmd = InputScript.Parse($"0 expect color Botao {expected}").Commands[0];
        Assert.Equal(failure, ScriptExpectations.Check(e.Runtime, cmd));
    }

    [Fact]
    public void An_object_without_an_image_fails_the_check_with_a_reason_and_a_failed_line_is_logged()
    {
        using var e = new TestEngine();
        e.Runtime.InstallUi();
        UiBuild.Text(UiBuild.Canvas().Owner, "Rotulo", "texto");
        var cmd = InputScript.Parse("0 expect color Rotulo #ffffff").Commands[0];
        Assert.Equal("Rotulo has no image", ScriptExpectations.Check(e.Runtime, cmd));

        // The same check through the player: the line is due at frame 1 and must be counted once,
        // though three frames run.
        var player = new ScriptPlayer(InputScript.Parse("1 expect color Rotulo #ffffff"));
        player.Attach(e.Runtime);
        e.Frames(3);
        Assert.Equal(1, player.FailedExpectations);
        Assert.Contains(e.LogLines, l => l == "expect failed at frame 1: Rotulo has no image");
    }

    [Theory]
    [InlineData("4 expect scale Painel 1", "Painel", 1f)]
    [InlineData("4 wait scale Painel de cima 0.5", "Painel de cima", 0.5f)]
    public void The_scale_is_the_last_number_and_the_name_may_hold_spaces(string line, string name, float scale)
    {
        var cmd = Assert.Single(InputScript.Parse(line).Commands);
        Assert.Equal((InputScript.Verb.ExpectScale, name, scale), (cmd.Verb, cmd.Argument, cmd.Value));
        // With the number missing, the name must not be accepted alone with some default scale.
        Assert.Throws<FormatException>(() => InputScript.Parse("4 expect scale Painel"));
    }

    [Fact]
    public void A_wait_for_a_growing_panel_holds_the_later_lines_until_it_has_grown()
    {
        using var e = new TestEngine();
        var panel = new SceneObject("Painel");
        panel.Transform.LocalScale = System.Numerics.Vector3.Zero;
        // No object is called Depois, so the last line is bound to fail, and its log entry gives
        // the frame it ran in. The middle line must pass as soon as the wait is over.
        var player = new ScriptPlayer(InputScript.Parse("""
            2 wait scale Painel 1
            2 expect scale Painel 1
            3 expect active Depois
            """));
        player.Attach(e.Runtime);
        e.Frames(2);
        // Growth starts only after two frames, so the wait comes due while the panel still has
        // scale 0.
        panel.AddComponent<Grower>();
        e.Frames(5);
        // Half grown: the lines after the wait have not run.
        Assert.Equal(0, player.FailedExpectations);
        e.Frames(12);
        // Grown at the 10th frame of growth: the line written for frame 3 ran that many frames later.
        var failure = Assert.Single(e.LogLines, l => l.StartsWith("expect failed", StringComparison.Ordinal));
        // The line was written for frame 3 and ran at 13, so the wait pushed it back by ten
        // frames. A single failure also shows that the scale line after the wait held.
        Assert.Equal("expect failed at frame 13: no object named 'Depois'", failure);
        Assert.Equal(1, player.FailedExpectations);
    }

    // A widget is flat: a scale tween leaves its depth at 0, and its size is its width and height.
    [Theory]
    [InlineData(true, 1f, 1f, 0f, true)]
    [InlineData(true, 0.4f, 0.4f, 0f, false)]
    [InlineData(false, 1f, 1f, 0f, false)]
    [InlineData(false, 1f, 1f, 1f, true)]
    public void The_scale_of_a_widget_is_its_width_and_height_and_of_anything_else_every_axis(bool widget, float x, float y, float z,
        bool holds)
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas("Menu");
        // Both kinds of object carry the same name, so one script line tests either; only the
        // scale rule differs. With a depth of 0 the widget passes and the plain object fails.
        var obj = widget ? UiBuild.Button(canvas.Owner, "Botao", "Jogar").Owner : new SceneObject("Botao");
        obj.Transform.LocalScale = new System.Numerics.Vector3(x, y, z);
        var player = new ScriptPlayer(InputScript.Parse("1 expect scale Botao 1"));
        player.Attach(e.Runtime);
        e.Frames(3);
        Assert.Equal(holds ? 0 : 1, player.FailedExpectations);
    }

    [Fact]
    public void A_wait_for_a_button_popping_in_holds_once_the_tween_has_grown_it()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas("Menu");
        var button = UiBuild.Button(canvas.Owner, "Botao", "Jogar");
        // Depth starts at 0 and the tween leaves it there. If the wait compared depth as well, it
        // would not end, the second line would not run, and no failure would be logged.
        button.Transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 0f);
        Tween.Scale(button.Transform, 1f, 0.2f);
        var player = new ScriptPlayer(InputScript.Parse("1 wait scale Botao 1\n2 expect active Depois"));
        player.Attach(e.Runtime);
        // Forty frames go well past the tween's end. The line for frame 2 runs at 13, so the wait
        // lasted eleven frames.
        e.Frames(40);
        Assert.Equal("expect failed at frame 13: no object named 'Depois'",
            Assert.Single(e.LogLines, l => l.StartsWith("expect failed", StringComparison.Ordinal)));
    }
}
