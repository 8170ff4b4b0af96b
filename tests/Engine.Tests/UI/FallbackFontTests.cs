/*
 * Checks that characters missing from the UI face are measured and drawn with a fallback face, and
 * that an overlong title is cut with an ellipsis. The layout tests go through Lay, which builds a
 * TextLayout without opening a backend, and they read its glyphs, width and lines. The windowed
 * test hands a scenario name to a runner. FallbackScenario is registered under that same name, so
 * the two strings must stay equal; it draws the samples for real and compares their pixels.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.UI;

public class FallbackFontTests
{
    /// <summary>
    /// With the default width of 0 nothing is cut, so callers use that form to get the natural
    /// width of a text.
    /// </summary>
    private static TextLayout Lay(string text, float width = 0f, bool ellipsize = false) =>
        TextLayout.Build([new TextSpan(text)], 24f, new UiFonts(), width, wrap: false, ellipsize: ellipsize);

    [Theory]
    [InlineData("東京の夜", 1)]
    [InlineData("서울 밤", 1)]
    [InlineData("音乐", 1)]
    [InlineData("🚗🎵", 2)]
    [InlineData("☀", 2)]
    public void Characters_the_ui_face_lacks_are_measured_and_drawn_with_a_fallback_face(string text, int face)
    {
        var fonts = new UiFonts();
        var layout = Lay(text);
        // Spaces are left out, since only the other characters have to come from the expected
        // face; "서울 밤" contains one.
        var drawn = layout.Glyphs.Where(g => g.Codepoint != ' ').ToList();
        Assert.All(drawn, g => Assert.Equal(face, g.Face));
        Assert.All(drawn, g => Assert.True(fonts.FaceAt(face, false).Covers(g.Codepoint)));
        // Each one has its own width, not the width of the '?' that used to stand for it.
        var question = fonts.Regular.Advance('?') * 24f;
        // Runes count code points rather than UTF-16 units, so "🚗🎵" is weighed against two
        // question marks, not four.
        Assert.True(Math.Abs(layout.Width - question * text.EnumerateRunes().Count()) > 1f);
    }

    [Fact]
    public void Latin_text_stays_in_the_ui_face_and_joiners_and_variation_selectors_take_no_room()
    {
        Assert.All(Lay("Canção de ninar").Glyphs, g => Assert.Equal(0, g.Face));
        var plain = Lay("🚗");
        // U+FE0F is a variation selector and U+200D a joiner; neither may add a glyph or any width
        // to the car.
        var withSelector = Lay("🚗\uFE0F\u200D");
        Assert.Single(withSelector.Glyphs);
        Assert.Equal(plain.Width, withSelector.Width);
    }

    [Theory]
    [InlineData("Uma canção com um título muito comprido que não cabe na linha", 200f, true)]
    [InlineData("東京の夜景を見ながら聴く長い長いタイトルの曲", 200f, true)]
    [InlineData("Curta", 200f, false)]
    public void A_title_wider_than_its_row_is_cut_with_an_ellipsis(string title, float width, bool cut)
    {
        var full = Lay(title);
        var shown = Lay(title, width, ellipsize: true);
        Assert.True(shown.Width <= width + 0.01f);
        Assert.Single(shown.Lines);
        var text = string.Concat(shown.LineTexts);
        if (!cut)
        {
            Assert.Equal(title, text);
            return;
        }
        Assert.True(full.Width > width);
        Assert.EndsWith("…", text);
        // The ellipsis is one char, so [..^1] drops exactly that, and a space left in front of it
        // is trimmed before the prefix check.
        Assert.StartsWith(text[..^1].TrimEnd(), title);
        Assert.True(shown.Width > width * 0.8f); // as much of the title as fits
    }

    [Engine.Tests.Support.WindowedFact]
    public void Cjk_and_emoji_draw_their_own_shapes_instead_of_question_marks()
    {
        Engine.Tests.Support.WindowedRunner.RunToSuccess("fallback-glyphs", Path.Combine(Path.GetTempPath(), "engine-tests", "fallback-glyphs"));
    }

    /// <summary>
    /// Index 0 is the reference the others are compared with, and each index also picks the column
    /// a sample is drawn in.
    /// </summary>
    private static readonly string[] Samples = ["?", "日", "한", "🚗"];

    [Engine.Tests.Support.WindowedScenario("fallback-glyphs")]
    public static int FallbackScenario(string outDir)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var backend = RaylibBackend.Open("Fallback", 1280, 720, new WindowSettings(Msaa: false, Audio: false));
        using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, LogToStandardOutput = false });
        var canvas = UiBuild.Canvas();
        UiBuild.Panel(canvas.Owner, "Fundo", Color4.Black);
        for (var i = 0; i < Samples.Length; i++)
        {
            var t = UiBuild.Text(canvas.Owner, "t" + i, Samples[i], 160f, TextAlign.Center, Color4.White);
            // Cells are 260 wide and 300 apart, so the fourth spans 920 to 1180 and still fits the
            // 1280 wide window.
            t.Rect.Place(Vector2.Zero, new Vector2(20f + i * 300f, 200f), new Vector2(260f, 260f));
        }
        Image? shot = null;
        var frames = 0;
        // The screen is read inside the draw event of the third frame. The loop below runs exactly
        // three frames, so shot is set by the time its value is taken.
        rt.FrameDrawn += _ =>
        {
            if (++frames == 3) shot = Raylib.LoadImageFromScreen();
        };
        for (var i = 0; i < 3; i++) rt.RunFrame();
        var image = shot!.Value;
        try
        {
            Directory.CreateDirectory(outDir);
            Raylib.ExportImage(image, Path.Combine(outDir, "fallback-glyphs.png"));
            // The screenshot can have more pixels than the window has units; a 2560 wide image
            // gives a scale of 2.
            var scale = image.Width / 1280f;
            // Samples every second unit of a 260 by 260 cell, 16,900 points in all, and marks
            // those whose red is above 128, which tells white text from the black panel.
            bool[] Mask(int i)
            {
                var mask = new bool[130 * 130];
                for (var y = 0; y < 130; y++)
                for (var x = 0; x < 130; x++)
                    mask[y * 130 + x] = Raylib.GetImageColor(image, (int)((20 + i * 300 + x * 2) * scale), (int)((200 + y * 2) * scale)).R > 128;
                return mask;
            }
            var question = Mask(0);
            // A blank reference would differ from any glyph drawn, so the comparison below only
            // means something once this holds.
            Assert.True(question.Count(b => b) > 100, "the question mark itself is drawn");
            for (var i = 1; i < Samples.Length; i++)
            {
                var m = Mask(i);
                Assert.True(m.Count(b => b) > 100, $"{Samples[i]} draws something");
                var differ = m.Zip(question).Count(p => p.First != p.Second);
                Assert.True(differ > 300, $"{Samples[i]} looks like '?' ({differ} pixels differ)");
            }
        }
        finally { Raylib.UnloadImage(image); }
        return 0;
    }
}
