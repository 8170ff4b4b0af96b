using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_verb_with_comments_and_axis_names_with_spaces()
    {
        var s = InputScript.Parse("""
            # a comment
            0 press W
            5 release w   # trailing comment
            6 tap 1
            7 click btn_Play
            8 type Olá #1
            9 axis Touch X -0.5
            10 screenshot shots/a.png
            11 quit
            """);
        var c = s.Commands;
        Assert.Equal(8, c.Count);
        Assert.Equal((InputScript.Verb.Press, Key.W), (c[0].Verb, c[0].Key));
        Assert.Equal(Key.W, c[1].Key);
        Assert.Equal(Key.Digit1, c[2].Key);
        Assert.Equal("btn_Play", c[3].Argument);
        Assert.Equal("Olá #1", c[4].Argument);
        Assert.Equal(("Touch X", -0.5f), (c[5].Argument, c[5].Value));
        Assert.Equal("shots/a.png", c[6].Argument);
        Assert.Equal(InputScript.Verb.Quit, c[7].Verb);
    }

    [Theory]
    [InlineData("x press W")]
    [InlineData("3 jump")]
    [InlineData("3 press Banana")]
    [InlineData("3 axis Horizontal")]
    [InlineData("3 click")]
    public void Rejects_malformed_lines_with_the_line_number(string line)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line));
        Assert.Contains("line 2", ex.Message);
    }

    private sealed class Button : Component, IClickable
    {
        public int Clicks;
        public bool CanClick => true;
        public void Click() => Clicks++;
    }

    [Fact]
    public void A_played_script_drives_keys_axes_clicks_and_quit()
    {
        using var e = new TestEngine();
        var button = new SceneObject("btn_Play").AddComponent<Button>();
        var hidden = new SceneObject("btn_Play");
        hidden.SetActive(false);
        var player = new ScriptPlayer(InputScript.Parse("1 press D\n2 click btn_Play\n3 axis Vertical 0.5\n4 release D\n6 quit"));
        player.Attach(e.Runtime);
        var log = new List<(long, float, float)>();
        e.Runtime.FrameDrawn += rt => log.Add((rt.FrameIndex, rt.Input.GetAxis("Horizontal"), rt.Input.GetAxis("Vertical")));

        e.Runtime.Run(100);

        Assert.Equal(1, button.Clicks);
        Assert.Equal(7, log.Count);
        Assert.Equal((1L, 1f, 0f), log[1]);
        Assert.Equal((3L, 1f, 0.5f), log[3]);
        Assert.Equal((4L, 0f, 0.5f), log[4]);
    }
}
