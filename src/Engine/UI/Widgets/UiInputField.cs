/*
 * Keeps a single line of text and edits it from raw keyboard input while the UI system names this
 * field as the focused one. Focus lives in UiSystem, not here: Focus and Unfocus ask it to change,
 * and IsFocused compares against it. ProcessKeys turns a frame's typing into Append and
 * DeleteLast, which both write through the Text setter, so listeners hear of each edit. Paint
 * reads the same text and the blink clock that ProcessKeys advances.
 */
using System.Text;

namespace Engine;

public enum InputContentType { Standard, Integer, Decimal, Alphanumeric }

/// <summary>
/// A one-line text box. A click (or an input script's click) focuses it; typed characters are appended,
/// Backspace deletes (repeating while held), Enter submits and leaves the field, Escape leaves it.
/// Color is the background.
/// </summary>
public sealed class UiInputField : UiGraphic, IClickable, INavigable
{
    /// <summary>
    /// Seconds: a held Backspace waits 0.45, then deletes every 0.05, about 20 characters a second.
    /// </summary>
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    private string _text = "";
    private float _backspaceHeld;
    private float _repeatTimer;
    private float _blink;
    private UiFonts? _fonts;

    public string Text
    {
        get => _text;
        set
        {
            // Cut before comparing, so a value that shortens to the current text raises nothing.
            // The field is stored before the event, so listeners already read the new text.
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            OnValueChanged.Invoke(v);
        }
    }

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color4 TextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color4 PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public Color4 FocusedBorderColor { get; set; } = new(0.15f, 0.5f, 0.95f);
    public Color4 BorderColor { get; set; } = new(0.6f, 0.6f, 0.6f);
    /// <summary>The border while the text holds <see cref="CharacterLimit"/> characters: more typing is refused, and this shows why.</summary>
    public Color4 FullBorderColor { get; set; } = new(0.9f, 0.45f, 0.1f);
    public float BorderWidth { get; set; } = 2f;
    public float CornerRadius { get; set; } = 6f;
    public float Padding { get; set; } = 10f;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;

    public UiEvent<string> OnValueChanged { get; set; } = new();
    public UiEvent<string> OnSubmit { get; set; } = new();
    /// <summary>Raised whenever the field loses focus, with its text.</summary>
    public UiEvent<string> OnEditEnded { get; set; } = new();

    /// <summary>Whether the text has reached <see cref="CharacterLimit"/>, so that nothing more can be typed.</summary>
    public bool IsFull => CharacterLimit > 0 && _text.Length >= CharacterLimit;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);
    public bool IsFocused => ReferenceEquals(Runtime.GetService<UiSystem>()?.FocusedField, this);
    public bool CanClick => IsInteractable;

    /// <summary>
    /// Applies the length limit like the setter but leaves OnValueChanged unraised.
    /// </summary>
    public void SetTextSilently(string value) => _text = Limit(value ?? "");

    /// <summary>Focuses the field, as clicking it does.</summary>
    public void Click() => Focus();

    public void Focus()
    {
        if (IsInteractable) Runtime.InstallUi().SetFocus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) Runtime.InstallUi().SetFocus(null);
    }

    /// <summary>
    /// Restarts the blink so the caret shows at once.
    /// </summary>
    internal void OnFocusGained() => _blink = 0f;

    internal void OnFocusLost()
    {
        _backspaceHeld = 0f;
        OnEditEnded.Invoke(_text);
    }

    internal void ProcessKeys(InputState input, float dt)
    {
        _blink += dt;
        foreach (var cp in input.RawTypedCharacters) Append(cp);

        if (input.RawKey(Key.Backspace))
        {
            if (input.RawKeyDown(Key.Backspace))
            {
                DeleteLast();
                _backspaceHeld = 0f;
                _repeatTimer = 0f;
            }
            else
            {
                _backspaceHeld += dt;
                if (_backspaceHeld >= RepeatDelay)
                {
                    _repeatTimer += dt;
                    // A loop, because a slow frame can owe several deletions. With dt 0.1 the
                    // fifth held frame reaches 0.5, passes the delay and deletes twice.
                    while (_repeatTimer >= RepeatInterval)
                    {
                        _repeatTimer -= RepeatInterval;
                        DeleteLast();
                    }
                }
            }
        }

        if (input.RawKeyDown(Key.Enter))
        {
            // The finally leaves the field even when a listener throws; the exception still
            // travels on to the caller.
            try { OnSubmit.Invoke(_text); }
            finally { Unfocus(); }
        }
        else if (input.RawKeyDown(Key.Escape)) Unfocus();
    }

    private void Append(int codepoint)
    {
        // Drops control characters, and values such as lone surrogates for which the Rune
        // constructor would throw.
        if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint)) return;
        var rune = new Rune(codepoint);
        if (!Accepts(rune)) return;
        var next = _text + rune;
        // Refuses the whole character here instead of letting the setter cut it. With a limit of 5
        // and 4 units held, an emoji of two UTF-16 units would make 6, and cutting would keep half
        // of it.
        if (CharacterLimit > 0 && next.Length > CharacterLimit) return;
        Text = next;
    }

    /// <summary>
    /// Filters typed characters only; text assigned from code is just length-limited. A minus is
    /// taken only as the first character, and a decimal takes one separator, point or comma.
    /// </summary>
    private bool Accepts(Rune r) => ContentType switch
    {
        InputContentType.Integer => Rune.IsDigit(r) || r.Value == '-' && _text.Length == 0,
        InputContentType.Decimal => Rune.IsDigit(r) || r.Value == '-' && _text.Length == 0 ||
                                    (r.Value == '.' || r.Value == ',') && !_text.Contains('.') && !_text.Contains(','),
        InputContentType.Alphanumeric => Rune.IsLetterOrDigit(r),
        _ => true,
    };

    private void DeleteLast()
    {
        if (_text.Length == 0) return;
        var cut = _text.Length - 1;
        // A character stored as a surrogate pair goes as a whole, so no stray half is left.
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        Text = _text[..cut];
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    /// <summary>
    /// The copy takes its fonts from the painter at its next Paint.
    /// </summary>
    protected override void OnCopied() => _fonts = null;

    protected internal override void OnDisable()
    {
        if (IsFocused) Runtime.GetService<UiSystem>()?.SetFocus(null);
    }

    protected internal override void Paint(UiPainter p, UiRect rect)
    {
        var box = rect.LocalBox;
        p.FillRoundedRect(box, CornerRadius, DrawColor);
        var focused = IsFocused;
        if (BorderWidth > 0f)
            p.StrokeRoundedRect(box, CornerRadius, BorderWidth, IsFull ? FullBorderColor : focused ? FocusedBorderColor : BorderColor);

        var inner = box.Inset(Padding, 0f, Padding, 0f);
        var fonts = _fonts ??= p.Fonts;
        var showPlaceholder = _text.Length == 0 && !focused;
        var shown = showPlaceholder ? Placeholder : _text;
        var layout = TextLayout.Build([new TextSpan(shown)], FontSize, fonts, 0f, wrap: false);
        // Keep the end of a long text in view.
        var shift = MathF.Max(0f, layout.Width - inner.Width + 2f);
        var oldClip = rect.Clip;
        // The clip is in the painter's transformed space, hence the conversion, and is narrowed by
        // any outer clip so the text stays within both.
        var fieldClip = inner.TransformBounds(p.Transform);
        p.SetClip(oldClip is { } c ? c.Intersect(fieldClip) : fieldClip);
        // For a 150-wide layout in a 100-wide inner box, shift is 52 and this box is 152 wide, so
        // its right end meets the inner edge with 2 units left for the caret.
        var textBox = new UiBox(inner.X - shift, inner.Y, MathF.Max(inner.Width, layout.Width + 2f), inner.Height);
        var color = showPlaceholder ? PlaceholderColor : TextColor;
        // Only the tint's alpha is applied, so text fades with the field but keeps its own hue.
        p.DrawLayout(layout, textBox, TextAlign.MiddleLeft, color with { A = color.A * Tint.A });
        // Visible for the first 0.55 of each second.
        if (focused && (_blink % 1f) < 0.55f)
        {
            var x = textBox.X + (_text.Length == 0 ? 0f : layout.Width) + 1f;
            var h = fonts.LineHeight(FontSize);
            p.FillRect(new UiBox(x, inner.Y + (inner.Height - h) * 0.5f, 2f, h), TextColor);
        }
        // Restores the outer clip so later drawing isn't confined to this field.
        p.SetClip(oldClip);
    }
}
