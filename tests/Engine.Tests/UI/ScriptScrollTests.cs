/*
 * Checks the scroll command both as parsed text and as played against a list. The parsing test
 * looks at the command alone. The playing test makes the engine, has Build fill a canvas with the
 * list, attaches a ScriptPlayer and then steps frames in portions, comparing the list's offset and
 * the recorded clicks after each portion.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>"scroll NAME N": the wheel turned over a list, so that a script reaches rows below its fold.</summary>
public class ScriptScrollTests
{
    // A list of ten 60-pixel rows of which about four show; each row's button records its clicks.
    private static (ScrollList List, List<int> Clicks) Build()
    {
        var canvas = UiBuild.Canvas("Menu");
        var list = UiBuild.ScrollList(canvas.Owner, "Lista", out var content, spacing: 0f);
        list.Owner.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 240f));
        var clicks = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var row = UiBuild.Button(content.Owner, $"Linha_{i}", $"Linha {i}");
            row.Rect.Size = new Vector2(400f, 60f);
            // The handler needs its own copy: all handlers share the loop's i, which is 10 by the
            // time a click runs.
            var index = i;
            row.OnClick.AddListener(() => clicks.Add(index));
        }
        return (list, clicks);
    }

    [Theory]
    [InlineData("scroll Lista 3", "Lista", 3f)]
    [InlineData("scroll Lista da loja -2", "Lista da loja", -2f)]
    public void The_steps_are_the_last_number_and_the_name_may_hold_spaces(string verb, string name, float steps)
    {
        var cmd = Assert.Single(InputScript.Parse("5 " + verb).Commands);
        Assert.Equal((InputScript.Verb.Scroll, name, steps), (cmd.Verb, cmd.Argument, cmd.Value));
        // With no number after the name there are no steps to take, and parsing fails instead of
        // assuming a count.
        Assert.Throws<FormatException>(() => InputScript.Parse("5 scroll Lista"));
    }

    [Fact]
    public void Scrolling_down_brings_the_last_rows_within_a_click_and_up_again_the_first()
    {
        using var e = new UiEngine();
        var (list, clicks) = Build();
        new ScriptPlayer(InputScript.Parse("""
            2 click Linha_9
            4 scroll Lista 10
            6 click Linha_9
            8 scroll Lista -10
            10 click Linha_0
            """)).Attach(e.Runtime);
        e.Frames(4);
        // Row 9 lies 540 pixels down the content, below the 240-pixel box, so the first click on
        // it must reach nothing.
        Assert.Empty(clicks);
        e.Frames(4);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        e.Frames(6);
        Assert.Equal(0f, list.ScrollOffset);
        Assert.Equal([9, 0], clicks);
    }
}
