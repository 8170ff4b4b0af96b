/*
 * Covers the path of UI text from markup to placed glyphs: RichText.Parse splits a string into
 * spans, UiFonts measures characters, and TextLayout.Build breaks spans into lines. The first
 * tests call these steps directly. The last two go through a text widget in a headless engine, to
 * see that markup reaches the glyphs and that layouts are reused without allocating.
 */
namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The same colour as #fa0 in markup, whose short digits are doubled: ff, aa, 00.
    /// </summary>
    private static readonly Color4 Orange = Color4.FromBytes(255, 170, 0);

    /// <summary>
    /// Flattens spans into one string so that a theory row can state its result: spans are joined
    /// by "|", and colour, bold and size follow the text in brackets only when set. Channels are
    /// scaled by 255 and rounded, because a cast alone could turn 169.99 into 169.
    /// </summary>
    private static string Describe(List<TextSpan> spans) => string.Join("|", spans.Select(s =>
        s.Text + (s.Color is { } c ? $"[{(int)MathF.Round(c.R * 255)},{(int)MathF.Round(c.G * 255)},{(int)MathF.Round(c.B * 255)}]" : "") +
        (s.Bold ? "[b]" : "") + (s.Size is { } z ? $"[{z}]" : "")));

    /// <summary>
    /// Closing a tag brings back the enclosing style, as the last row shows with green again after
    /// the red. A tag that can't be read stays in the text as typed, so no characters are lost.
    /// </summary>
    [Theory]
    [InlineData("Fusca<color #fa0> GRATIS", "Fusca| GRATIS[255,170,0]")]
    [InlineData("a<color=#ffaa00>b</color>c", "a|b[255,170,0]|c")]
    [InlineData("<color=\"red\">x</color>", "x[255,0,0]")]
    [InlineData("<b>Oi</b> <color #00f>a<b>z</b></color>", "Oi[b]| |a[0,0,255]|z[0,0,255][b]")]
    [InlineData("<size=30>big</size>", "big[30]")]
    [InlineData("<i>itálico</i>", "<i>itálico</i>")] // unknown tags are text
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("fim</color>", "fim</color>")] // nothing to close
    [InlineData("<color #zz0>x", "<color #zz0>x")] // not a colour
    [InlineData("<color>x", "<color>x")]
    [InlineData("a <", "a <")]
    [InlineData("<color #0f0>verde <color #f00>vermelho</color> verde", "verde [0,255,0]|vermelho[255,0,0]| verde[0,255,0]")]
    public void Rich_text_markup_is_parsed(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text)));

    [Fact]
    public void Font_metrics_come_from_the_shipped_font()
    {
        var fonts = new UiFonts();
        Assert.False(fonts.Regular.IsApproximate);
        Assert.False(fonts.Bold.IsApproximate);
        foreach (var ch in "ãçéêíóôõúÁÉÇ“”–…") Assert.True(fonts.Regular.Covers(ch), $"{ch} not covered");
        // Proportional widths; bold is wider; a missing character measures as '?'.
        Assert.True(fonts.Measure("i", 20f) < fonts.Measure("W", 20f) / 2f);
        Assert.True(fonts.Measure("Garagem", 20f, bold: true) > fonts.Measure("Garagem", 20f));
        Assert.Equal(fonts.Measure("?", 20f), fonts.Measure("\u4e2d", 20f), 3);
        // Width grows in proportion to size, with no rounding to whole pixels; doubling the size
        // doubles the width.
        Assert.Equal(2f * fonts.Measure("Música", 10f), fonts.Measure("Música", 20f), 3);
        // A font size is the ascender-to-descender height.
        Assert.Equal(1f, fonts.Regular.Ascent + fonts.Regular.Descent, 3);
    }

    [Fact]
    public void Missing_font_files_fall_back_to_an_approximation()
    {
        // A folder without fonts must not throw: the constructor succeeds and text still gets a
        // usable width.
        var fonts = new UiFonts(Path.Combine(Path.GetTempPath(), "no-fonts-here"));
        Assert.True(fonts.Regular.IsApproximate);
        Assert.True(fonts.Measure("abc", 20f) > 0f);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_overlong_words()
    {
        var fonts = new UiFonts();
        var size = 20f;
        // Wide enough for the first two words but not the third, with one unit of slack so that
        // float error can't push the second word down.
        var width = fonts.Measure("Carro adicionado", size) + 1f;
        var layout = TextLayout.Build(RichText.Parse("Carro adicionado à sua Garagem"), size, fonts, width, wrap: true);
        Assert.Equal(["Carro adicionado ", "à sua Garagem"], layout.LineTexts);
        // The space at the break stays in the line's text but is left out of its width, which
        // matters when a line is aligned by width.
        Assert.Equal(fonts.Measure("Carro adicionado", size), layout.Lines[0].Width, 2);
        Assert.Equal(2f * fonts.LineHeight(size), layout.Height, 2);

        var narrowWidth = fonts.Measure("Ate", size) + 0.5f;
        // One word wider than the line is cut between letters. The joined lines equal the word
        // again, so no letter is dropped and no hyphen added.
        var narrow = TextLayout.Build([new TextSpan("Atenção")], size, fonts, narrowWidth, wrap: true);
        Assert.Equal("Ate", narrow.LineTexts.First());
        Assert.Equal("Atenção", string.Concat(narrow.LineTexts));
        Assert.All(narrow.Lines, l => Assert.True(l.Width <= narrowWidth));

        // With wrap off, the width of 10 is ignored and the text stays on one line.
        var unwrapped = TextLayout.Build([new TextSpan("Carro adicionado à sua Garagem")], size, fonts, 10f, wrap: false);
        Assert.Single(unwrapped.Lines);

        // Three line breaks make four lines: the blank one is kept, and a break at the end opens a
        // last empty line.
        var lines = TextLayout.Build([new TextSpan("a\n\nb\n")], size, fonts, 0f, wrap: false);
        Assert.Equal(["a", "", "b", ""], lines.LineTexts);
    }

    [Fact]
    public void Markup_colours_and_sizes_reach_the_glyphs()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var label = UiBuild.Text(canvas.Owner, "nome_modelo", "Fusca<color #fa0> GRATIS", 24f);
        label.Rect.Size = new System.Numerics.Vector2(400f, 40f);
        e.Ui.UpdateLayout();
        var glyphs = label.Layout.Glyphs;
        Assert.Equal("Fusca GRATIS", label.PlainText);
        // Null means that the markup set no colour for this glyph.
        Assert.Null(glyphs[0].Color);
        Assert.Equal(Orange, glyphs[^1].Color);

        // The layout is read straight after the change, with no UpdateLayout between, so reading
        // it must bring it up to date.
        label.Text = "a<size=48>B</size>";
        var l = label.Layout;
        Assert.Equal(48f, l.Glyphs[1].Size);
        // Glyphs share a baseline: the small one sits lower.
        Assert.True(l.Glyphs[0].Y > l.Glyphs[1].Y);
        // The largest size on the line decides its height, here 48 and not the label's 24.
        Assert.Equal(e.Ui.Fonts.LineHeight(48f), l.Height, 2);

        label.RichText = false;
        Assert.Equal("a<size=48>B</size>", label.PlainText);
    }

    [Fact]
    public void A_text_going_back_and_forth_between_a_few_values_lays_each_out_once()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var speed = UiBuild.Text(canvas.Owner, "Speed", "38 km/h", 34f);
        speed.Rect.Size = new System.Numerics.Vector2(200f, 40f);
        string[] values = ["38 km/h", "39 km/h", "40 km/h", "41 km/h"];
        var layouts = new Dictionary<string, TextLayout>();
        // Fills the layout cache first, so the loop measured below should meet only known values.
        foreach (var v in values)
        {
            speed.Text = v;
            layouts[v] = speed.Layout;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Mixes the order and sometimes repeats a value: the indices begin 0, 3, 2, 2, 1.
            var v = values[(i * 7 + i / 3) % values.Length];
            speed.Text = v;
            Assert.Same(layouts[v], speed.Layout);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A value not seen for a while is laid out again, and alike.
        foreach (var v in new[] { "120 km/h", "121 km/h", "122 km/h", "123 km/h" })
        {
            speed.Text = v;
            Assert.NotEmpty(speed.Layout.Glyphs);
        }
        speed.Text = "38 km/h";
        // Four newer values have pushed the old layout out, so this one is a new object. Glyph
        // count and width are compared because the instance can no longer be.
        Assert.NotSame(layouts["38 km/h"], speed.Layout);
        Assert.Equal(layouts["38 km/h"].Glyphs.Count, speed.Layout.Glyphs.Count);
        Assert.Equal(layouts["38 km/h"].Width, speed.Layout.Width);
        // A changed width is another layout, not an old one.
        speed.FontSize = 20f;
        Assert.NotSame(layouts["38 km/h"], speed.Layout);
    }
}
