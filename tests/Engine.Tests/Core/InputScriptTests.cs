/*
 * Covers the input script language and its playback. Parse turns each line, a frame number
 * followed by a verb and its arguments, into a Command, skips comments, and throws FormatException
 * with the line number on a malformed line. The played script runs on a UiEngine: ScriptPlayer
 * attaches to the runtime before Run, commands take effect at their frame, and a FrameDrawn
 * handler records what the game saw.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tests.UI;

namespace Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_verb_with_comments_and_axis_names_with_spaces()
    {
        // Ten lines give eight commands plus a comment-only line, which yields none. Key names
        // ignore case, and the digit 1 maps to Digit1.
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
        // The "#1" belongs to the typed text and is kept, unlike the trailing comment after
        // "release w".
        Assert.Equal("Olá #1", c[4].Argument);
        // The last word is the value, and everything between the verb and it is the axis name.
        Assert.Equal(("Touch X", -0.5f), (c[5].Argument, c[5].Value));
        Assert.Equal("shots/a.png", c[6].Argument);
        Assert.Equal(InputScript.Verb.Quit, c[7].Verb);
    }

    /// <summary>
    /// For place and near, the last four words are numbers: three fill the vector and the fourth
    /// goes to Value. The words before them form the name, with repeated spaces reduced to one. For
    /// expect text the name is one word unless quoted, the rest is the text, and no text means an
    /// empty string, not an error.
    /// </summary>
    public static TheoryData<string, InputScript.Command> GoodCheckLines => new()
    {
        { "5 place Personagem -96 0.06 -6 90", new(5, InputScript.Verb.Place, "Personagem", Key.None, 90f, 1, new Vector3(-96f, 0.06f, -6f)) },
        { "5 place Onça V8 1.5 0 -2e1 -45", new(5, InputScript.Verb.Place, "Onça V8", Key.None, -45f, 1, new Vector3(1.5f, 0f, -20f)) },
        { "5 PLACE  Jabuti   GT 1 2 3 4  # a comment", new(5, InputScript.Verb.Place, "Jabuti GT", Key.None, 4f, 1, new Vector3(1f, 2f, 3f)) },
        { "6 expect active Tatu", new(6, InputScript.Verb.ExpectActive, "Tatu", Key.None, 0f, 1) },
        { "6 expect active Onça V8 # the car", new(6, InputScript.Verb.ExpectActive, "Onça V8", Key.None, 0f, 1) },
        { "6 Expect Inactive MusicPanel", new(6, InputScript.Verb.ExpectInactive, "MusicPanel", Key.None, 0f, 1) },
        { "7 expect text txt_Nome Onça V8 #1", new(7, InputScript.Verb.ExpectText, "txt_Nome", Key.None, 0f, 1, Text: "Onça V8 #1") },
        { "7 expect text \"Meu Campo\" /tmp/a b.wav", new(7, InputScript.Verb.ExpectText, "Meu Campo", Key.None, 0f, 1, Text: "/tmp/a b.wav") },
        { "7 expect text txt_Vazio", new(7, InputScript.Verb.ExpectText, "txt_Vazio", Key.None, 0f, 1, Text: "") },
        { "8 expect near Onça V8 -110 0.06 -8 2.5", new(8, InputScript.Verb.ExpectNear, "Onça V8", Key.None, 2.5f, 1, new Vector3(-110f, 0.06f, -8f)) },
        { "9 expect above Personagem -1", new(9, InputScript.Verb.ExpectAbove, "Personagem", Key.None, -1f, 1) },
    };

    [Theory]
    [MemberData(nameof(GoodCheckLines))]
    public void Parses_place_and_the_checks_with_names_that_hold_spaces(string line, InputScript.Command expected)
    {
        var c = Assert.Single(InputScript.Parse(line).Commands);
        Assert.Equal(expected, c);
    }

    /// <summary>
    /// "place 1 2 3 4" and "expect above 2" fail because the numbers use up all the words and leave
    /// no name. NaN is refused although .NET can parse it as a float.
    /// </summary>
    [Theory]
    [InlineData("x press W")]
    [InlineData("3 jump")]
    [InlineData("3 press Banana")]
    [InlineData("3 axis Horizontal")]
    [InlineData("3 click")]
    [InlineData("3 place Tatu 1 2 3")]
    [InlineData("3 place 1 2 3 4")]
    [InlineData("3 place Tatu 1 2 x 90")]
    [InlineData("3 place Tatu 1 2 3 NaN")]
    [InlineData("3 expect")]
    [InlineData("3 expect visible Tatu")]
    [InlineData("3 expect active")]
    [InlineData("3 expect inactive   # only a comment")]
    [InlineData("3 expect text")]
    [InlineData("3 expect text \"txt_Nome")]
    [InlineData("3 expect near Tatu 1 2 3")]
    [InlineData("3 expect near Tatu 1 2 3 far")]
    [InlineData("3 expect above Tatu")]
    [InlineData("3 expect above 2")]
    public void Rejects_malformed_lines_with_the_line_number(string line)
    {
        // The valid comment line in front puts the bad line second, which shows that comment lines
        // count towards the reported number.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line));
        Assert.Contains("line 2", ex.Message);
    }

    [Fact]
    public void A_played_script_drives_keys_axes_clicks_and_quit()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Button(canvas.Owner, "btn_Play", "Jogar");
        button.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
        var clicks = new List<long>();
        button.OnClick.AddListener(() => clicks.Add(e.Runtime.FrameIndex));
        // An inactive button with the same name. The click must go to the active one, which alone
        // has a listener.
        var hidden = UiBuild.Button(canvas.Owner, "btn_Play", "Jogar");
        hidden.Owner.SetActive(false);
        var player = new ScriptPlayer(InputScript.Parse("1 press D\n2 click btn_Play\n3 axis Vertical 0.5\n4 release D\n6 quit"));
        player.Attach(e.Runtime);
        var log = new List<(long, float, float)>();
        // Recorded at the end of each frame, when that frame's commands have already changed the
        // axes.
        e.Runtime.FrameDrawn += rt => log.Add((rt.FrameIndex, rt.Input.GetAxis("Horizontal"), rt.Input.GetAxis("Vertical")));

        // The limit of 100 is not reached: quit at frame 6 ends the run after frames 0 to 6, hence
        // seven log entries.
        e.Runtime.Run(100);

        // Pressed in frame 2, released (and so clicked) in frame 3, as a player's click.
        Assert.Equal([3L], clicks);
        Assert.Equal(7, log.Count);
        Assert.Equal((1L, 1f, 0f), log[1]);
        Assert.Equal((3L, 1f, 0.5f), log[3]);
        // Releasing D returns Horizontal to 0, while Vertical keeps the 0.5 set at frame 3 because
        // a scripted axis lasts until changed.
        Assert.Equal((4L, 0f, 0.5f), log[4]);
    }
}
