/*
 * Tests UiInputField's focus, typing, key repeat, content filters and events. Make places one
 * field on a canvas and records each of its three events in a list of a Field, so a test can check
 * the order and number of notifications as well as the text. Input comes from the UiEngine helper,
 * as typed text, tapped or held keys and clicks, and reaches the field only while it has focus.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Field
    {
        public required UiInputField Input;
        public readonly List<string> Changed = new();
        public readonly List<string> Submitted = new();
        public readonly List<string> Ended = new();
        /// <summary>
        /// The middle of the rectangle set in Make: 40 + 320 / 2 = 200 and 100 + 52 / 2 = 126.
        /// Moving the field there means changing this too.
        /// </summary>
        public Vector2 Centre => new(200f, 126f);
    }

    private static Field Make(UiEngine e)
    {
        var canvas = UiBuild.Canvas();
        var input = UiBuild.InputField(canvas.Owner, "Cupom", "Código do cupom");
        input.Rect.Place(Vector2.Zero, new Vector2(40f, 100f), new Vector2(320f, 52f));
        var f = new Field { Input = input };
        input.OnValueChanged.AddListener(f.Changed.Add);
        input.OnSubmit.AddListener(f.Submitted.Add);
        input.OnEditEnded.AddListener(f.Ended.Add);
        return f;
    }

    [Fact]
    public void Clicking_focuses_typing_appends_backspace_deletes_and_enter_submits()
    {
        using var e = new UiEngine();
        var f = Make(e);
        // Nothing is focused yet, so these characters go nowhere and raise no change.
        e.Type("ignored");
        Assert.Equal("", f.Input.Text);

        e.ClickAt(f.Centre);
        Assert.True(f.Input.IsFocused);
        Assert.Same(f.Input, e.Ui.FocusedField);
        e.Type("Olá ");
        e.Type("ç");
        Assert.Equal("Olá ç", f.Input.Text);
        // Each character raises its own event with the whole text so far, so five characters give
        // five entries, even when typed in one call.
        Assert.Equal(["O", "Ol", "Olá", "Olá ", "Olá ç"], f.Changed);

        e.Tap(Key.Backspace);
        e.Tap(Key.Backspace);
        Assert.Equal("Olá", f.Input.Text);

        e.Tap(Key.Enter);
        Assert.Equal(["Olá"], f.Submitted);
        // Enter raises the submit event and the end of the edit, each with the final text, and
        // takes the focus away.
        Assert.Equal(["Olá"], f.Ended);
        Assert.False(f.Input.IsFocused);
        e.Type("x");
        Assert.Equal("Olá", f.Input.Text);
    }

    [Fact]
    public void Holding_backspace_repeats_and_clicking_elsewhere_ends_the_edit()
    {
        using var e = new UiEngine();
        var f = Make(e);
        f.Input.Click(); // as an input script's click does
        Assert.True(f.Input.IsFocused);
        e.Type("ABCDEFGHIJ");
        // Setting the key state directly keeps the key down over many frames, until it is set back
        // below.
        e.Backend.Injected.Keys[(int)Key.Backspace] = true;
        e.Frames(30); // half a second: one delete, then repeats after the delay
        var afterHalf = f.Input.Text.Length;
        e.Frames(30);
        e.Backend.Injected.Keys[(int)Key.Backspace] = false;
        e.Frames();
        // Seven to nine of the ten letters are left after the first half second. The second half,
        // all repeats, has to remove the rest.
        Assert.InRange(afterHalf, 7, 9);
        Assert.Equal("", f.Input.Text);

        // The field kept its focus all along. The click lands outside its rectangle, which ends
        // the edit without a submission.
        e.Type("AB");
        e.ClickAt(new Vector2(900f, 600f));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["AB"], f.Ended);
        Assert.Empty(f.Submitted);
    }

    /// <summary>
    /// Rejected characters are dropped one by one and typing goes on. "-12a3-" keeps only the
    /// leading minus, "3,1.4" only its first separator, and "NATAL-2024 ok" loses the hyphen before
    /// the eight allowed characters are counted. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab-12,3 x", "ab-12,3 x")]
    [InlineData(InputContentType.Standard, 5, "ABCDEFG", "ABCDE")]
    [InlineData(InputContentType.Integer, 0, "-12a3-", "-123")]
    [InlineData(InputContentType.Decimal, 0, "3,1.4", "3,14")]
    [InlineData(InputContentType.Alphanumeric, 8, "NATAL-2024 ok", "NATAL202")]
    public void Content_type_and_limit_filter_typing(InputContentType type, int limit, string typed, string expected)
    {
        using var e = new UiEngine();
        var f = Make(e);
        f.Input.ContentType = type;
        f.Input.CharacterLimit = limit;
        f.Input.Focus();
        e.Type(typed);
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Setting_text_in_code_notifies_unless_told_not_to_and_hiding_the_field_drops_focus()
    {
        using var e = new UiEngine();
        var f = Make(e);
        f.Input.Text = "abc";
        // Setting the same text again is no change, so it raises no event.
        f.Input.Text = "abc";
        f.Input.SetTextSilently("quiet");
        Assert.Equal(["abc"], f.Changed);
        Assert.Equal("quiet", f.Input.Text);

        f.Input.Focus();
        f.Input.Owner.SetActive(false);
        Assert.Null(e.Ui.FocusedField);
        f.Input.Owner.SetActive(true);
        f.Input.Interactable = false;
        // A field that is not interactable refuses the focus even when code asks for it.
        f.Input.Focus();
        Assert.Null(e.Ui.FocusedField);
    }
}
