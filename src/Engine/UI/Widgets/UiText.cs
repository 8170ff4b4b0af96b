namespace Engine;

/// <summary>
/// A text label with optional rich-text markup (see RichText). FontSize is the height from ascender to
/// descender in canvas units. Labels let the pointer through unless CatchesPointer is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private TextLayout? _layout;
    private (string text, bool rich, float size, float width, bool wrap, float spacing, bool bold, int fonts, bool ellipsis) _key;
    // The last few layouts besides the current one: a readout going back and forth between a few values
    // (a speed wavering across a whole number) lays each out once.
    private (TextLayout? layout, (string text, bool rich, float size, float width, bool wrap, float spacing, bool bold, int fonts, bool ellipsis) key)[] _recent = new (TextLayout?, (string, bool, float, float, bool, float, bool, int, bool))[RecentLayouts];
    private const int RecentLayouts = 3;
    private UiFonts? _fonts;

    public UiText() => CatchesPointer = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Without Wrap: text wider than the rectangle is cut and ends with "…" instead of running past it.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>Draws a copy offset by one unit down-right in this colour when its alpha is above 0.</summary>
    public Color4 ShadowColor { get; set; } = Color4.Clear;

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText => RichText ? Engine.RichText.Strip(_text) : _text;

    /// <summary>The layout for the rectangle's current width.</summary>
    public TextLayout Layout => LayoutFor(Rect.Width);

    public float PreferredHeight(float width) => LayoutFor(width).Height;
    public float PreferredWidth => LayoutFor(float.PositiveInfinity).Width;

    public TextLayout LayoutFor(float width)
    {
        var fonts = FontsOf();
        var key = (_text, RichText, FontSize, Wrap || Ellipsis ? width : float.PositiveInfinity, Wrap, LineSpacing, Bold,
            fonts.GetHashCode(), Ellipsis);
        if (_layout != null && key == _key) return _layout;
        var previous = (_layout, _key);
        for (var i = 0; i < _recent.Length; i++)
        {
            if (_recent[i].layout == null || _recent[i].key != key) continue;
            _layout = _recent[i].layout;
            _key = key;
            _recent[i] = previous;
            return _layout!;
        }
        if (previous._layout != null)
        {
            Array.Copy(_recent, 0, _recent, 1, _recent.Length - 1);
            _recent[0] = previous;
        }
        _key = key;
        var spans = RichText ? Engine.RichText.Parse(_text) : [new TextSpan(_text)];
        if (Bold) spans = spans.Select(s => s with { Bold = true }).ToList();
        _layout = TextLayout.Build(spans, FontSize, fonts, width, Wrap, LineSpacing, Ellipsis);
        return _layout;
    }

    protected override void OnCopied()
    {
        _layout = null;
        _fonts = null;
        _recent = new (TextLayout?, (string, bool, float, float, bool, float, bool, int, bool))[RecentLayouts];
    }

    private UiFonts FontsOf() => _fonts ??= Runtime.InstallUi().Fonts;

    protected internal override void Paint(UiPainter p, UiRect rect)
    {
        var layout = LayoutFor(rect.Width);
        if (ShadowColor.A > 0f)
        {
            var b = rect.LocalBox;
            p.DrawLayout(layout, b with { X = b.X + 1.5f, Y = b.Y + 1.5f }, Alignment,
                ShadowColor with { A = ShadowColor.A * Tint.A * Color.A }, spanColors: false);
        }
        p.DrawLayout(layout, rect.LocalBox, Alignment, DrawColor);
    }
}
