/*
 * Keeps one picked colour in two forms, RGBA and hue/saturation/value, and lets the pointer edit
 * either through a square, a hue bar and optional channel sliders. PartsFor derives the boxes from
 * the widget's rectangle, and hit testing, picking and painting all use it, so what is drawn is
 * what responds. A press chooses a part and stores it, drags keep feeding that part through
 * PickAt, and the end of the drag clears it. Edits end in SetHsv or SetColor, which update both
 * forms before listeners are told.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Picks a colour by hue, saturation and value (a square and a hue bar) or by red, green and blue sliders,
/// with a swatch of the current colour. Setting Color to a different value raises ColorChanged and
/// OnColorChanged once; a listener that sets the colour again does not start another round.
/// Games may derive from it to bind the colour to something.
/// </summary>
public class ColorPicker : UiGraphic, IPressHandler, IDragHandler
{
    public enum Part { None, SaturationValue, Hue, Red, Green, Blue }

    private Color4 _color = new(1f, 0f, 0f);
    /// <summary>
    /// Stored rather than derived from _color, because RGB cannot hold the hue of a grey or the
    /// saturation of black. The starting values describe the same red as _color.
    /// </summary>
    private float _h, _s = 1f, _v = 1f;
    private bool _notifying;
    private Part _dragging;

    /// <summary>
    /// Sets the inherited Color, not the picked colour: CurrentColor still starts as red and no
    /// event is raised.
    /// </summary>
    public ColorPicker() => Color = new Color4(0.16f, 0.16f, 0.18f, 0.92f);

    /// <summary>Raised with the new colour whenever it changes to a different value.</summary>
    public event Action<Color4>? ColorChanged;

    /// <summary>The same notification for listeners bound in scene content.</summary>
    public UiEvent<Color4> OnColorChanged { get; set; } = new();

    public bool ShowRgbSliders { get; set; } = true;
    public Color4 LabelColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public float Padding { get; set; } = 10f;

    public Color4 CurrentColor
    {
        get => _color;
        set => SetColor(value, notify: true);
    }

    public float Hue => _h;
    public float Saturation => _s;
    public float Value => _v;

    public void SetColorSilently(Color4 c) => SetColor(c, notify: false);

    /// <summary>Sets hue, saturation and value (0..1) directly.</summary>
    public void SetHsv(float h, float s, float v)
    {
        // Wraps hue into one turn: 1.25 becomes 0.25, -0.25 becomes 0.75, and exactly 1 becomes 0.
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var c = Color4.FromHsv(h, s, v, _color.A);
        // Compared before the fields are overwritten. On a grey, a new hue gives the same RGB, so
        // the hue is stored and its handle moves but no event is raised.
        var changed = !Same(c, _color);
        _h = h;
        _s = s;
        _v = v;
        _color = c;
        if (changed) Notify();
    }

    private void SetColor(Color4 c, bool notify)
    {
        c = new Color4(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
        if (Same(c, _color)) return;
        var (h, s, v) = c.ToHsv();
        // Greys and black have no hue (and black no saturation): keep the old ones so the handles stay put.
        if (s > 0f && v > 0f) _h = h;
        // Mid grey therefore stores saturation 0 and keeps the hue, while black changes only the
        // value.
        if (v > 0f) _s = s;
        _v = v;
        _color = c;
        if (notify) Notify();
    }

    private void Notify()
    {
        // A listener that sets the colour during a round still changes the stored colour, but
        // raises nothing. Later listeners in that round receive the colour copied at its start.
        // The finally block lets notifications resume after a listener throws.
        if (_notifying) return;
        _notifying = true;
        try
        {
            var c = _color;
            ColorChanged?.Invoke(c);
            OnColorChanged.Invoke(c);
        }
        finally { _notifying = false; }
    }

    /// <summary>
    /// The tolerance absorbs float rounding yet is far below one 8-bit step (about 0.0039), so the
    /// smallest step shown by the sliders still counts as a change.
    /// </summary>
    private static bool Same(Color4 a, Color4 b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f &&
        MathF.Abs(a.A - b.A) < 1e-5f;

    protected override void OnCopied()
    {
        ColorChanged = null;
        _notifying = false;
        _dragging = Part.None;
    }

    // ---------- Layout of the parts inside the rectangle ----------

    public readonly record struct Parts(UiBox SatVal, UiBox Hue, UiBox Swatch, UiBox Red, UiBox Green, UiBox Blue);

    public Parts PartsFor(UiBox box)
    {
        var inner = box.Inset(Padding);
        // With sliders, a 460 by 240 box and padding 10 leave 440 by 220 inside: the square is
        // 220, the hue bar 22 and the remaining column 178 wide.
        var square = MathF.Min(inner.Height, ShowRgbSliders ? inner.Width * 0.5f : inner.Width - 40f);
        square = MathF.Max(0f, square);
        var sv = new UiBox(inner.X, inner.Y, square, square);
        var hueW = MathF.Max(14f, square * 0.1f);
        var hue = new UiBox(sv.Right + Padding, inner.Y, hueW, square);
        var restX = hue.Right + Padding;
        var rest = new UiBox(restX, inner.Y, MathF.Max(0f, inner.Right - restX), square);
        // Without sliders the swatch takes the whole column and the three bars are empty boxes.
        if (!ShowRgbSliders) return new Parts(sv, hue, rest, default, default, default);
        var rowH = rest.Height / 4.6f;
        var swatch = new UiBox(rest.X, rest.Y, rest.Width, rowH * 1.3f);
        const float label = 24f, number = 44f;
        // Rows start at 1.6, 2.65 and 3.7 row heights, below the 1.3-high swatch; the last ends at
        // 4.4 of the 4.6 available. In a 178 column the bar gets 110 after the label and number.
        UiBox Row(int i) => new(rest.X + label, rest.Y + rowH * (1.6f + i * 1.05f), MathF.Max(0f, rest.Width - label - number), rowH * 0.7f);
        return new Parts(sv, hue, swatch, Row(0), Row(1), Row(2));
    }

    public Part PartAt(UiBox box, Vector2 local)
    {
        var p = PartsFor(box);
        if (Grow(p.SatVal).Contains(local)) return Part.SaturationValue;
        if (Grow(p.Hue).Contains(local)) return Part.Hue;
        // Must come before the slider tests: an empty box grown by 4 would still catch points
        // around the local origin.
        if (!ShowRgbSliders) return Part.None;
        if (Grow(p.Red).Contains(local)) return Part.Red;
        if (Grow(p.Green).Contains(local)) return Part.Green;
        if (Grow(p.Blue).Contains(local)) return Part.Blue;
        return Part.None;
    }

    private static UiBox Grow(UiBox b) => b.Inset(-4f);

    /// <summary>Applies a pointer at a local point on one part, as a press or drag there does.</summary>
    public void PickAt(Part part, UiBox box, Vector2 local)
    {
        var p = PartsFor(box);
        // Clamping pins the value at an end when a drag leaves the part, and a part with no size
        // gives 0 instead of dividing by zero.
        float Frac(float v, float min, float size) => size <= 0f ? 0f : Math.Clamp((v - min) / size, 0f, 1f);
        switch (part)
        {
            case Part.SaturationValue:
                // Y grows downwards while value grows upwards, hence the flip: a quarter across
                // and three quarters down gives saturation 0.25 and value 0.25.
                SetHsv(_h, Frac(local.X, p.SatVal.X, p.SatVal.Width), 1f - Frac(local.Y, p.SatVal.Y, p.SatVal.Height));
                break;
            case Part.Hue:
                // Stays just under 1, since SetHsv would wrap 1 to 0 and throw the handle from the
                // bottom of the bar to the top.
                SetHsv(MathF.Min(Frac(local.Y, p.Hue.Y, p.Hue.Height), 0.9999f), _s, _v);
                break;
            case Part.Red:
                CurrentColor = _color with { R = Frac(local.X, p.Red.X, p.Red.Width) };
                break;
            case Part.Green:
                CurrentColor = _color with { G = Frac(local.X, p.Green.X, p.Green.Width) };
                break;
            case Part.Blue:
                CurrentColor = _color with { B = Frac(local.X, p.Blue.X, p.Blue.Width) };
                break;
        }
    }

    // ---------- Pointer ----------

    bool IDragHandler.DragsAtOnce => true;

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanvasGroup.AllowsInteraction(Owner)) return;
        var local = Rect.ScreenToLocal(e.Position);
        _dragging = PartAt(Rect.LocalBox, local);
        PickAt(_dragging, Rect.LocalBox, local);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        // Uses the part chosen at the press, so sliding from the square across the hue bar does
        // not switch to hue.
        if (_dragging != Part.None) PickAt(_dragging, Rect.LocalBox, Rect.ScreenToLocal(e.Position));
    }

    public void OnEndDrag(PointerEvent e) => _dragging = Part.None;

    // ---------- Drawing ----------

    protected internal override void Paint(UiPainter p, UiRect rect)
    {
        var box = rect.LocalBox;
        p.FillRoundedRect(box, 8f, DrawColor);
        var parts = PartsFor(box);
        var hueColor = Color4.FromHsv(_h, 1f, 1f);

        var sv = parts.SatVal;
        p.FillGradient(sv, Color4.White, hueColor, hueColor, Color4.White);
        // Blended over the white-to-hue gradient, darkening it towards the bottom; swapping the
        // two fills would hide the shading.
        p.FillGradient(sv, Color4.Clear, Color4.Clear, Color4.Black, Color4.Black);
        var knob = new Vector2(sv.X + _s * sv.Width, sv.Y + (1f - _v) * sv.Height);
        p.StrokeEllipse(new UiBox(knob.X - 7f, knob.Y - 7f, 14f, 14f), 2.5f, _v > 0.5f ? Color4.Black : Color4.White);

        var hue = parts.Hue;
        for (var i = 0; i < 6; i++)
        {
            var top = Color4.FromHsv(i / 6f, 1f, 1f);
            var bottom = Color4.FromHsv((i + 1) / 6f, 1f, 1f);
            // The extra half unit overlaps the next segment so no seam shows between them.
            var seg = new UiBox(hue.X, hue.Y + hue.Height * i / 6f, hue.Width, hue.Height / 6f + 0.5f);
            p.FillGradient(seg, top, top, bottom, bottom);
        }
        var hy = hue.Y + _h * hue.Height;
        p.StrokeRoundedRect(new UiBox(hue.X - 3f, hy - 4f, hue.Width + 6f, 8f), 3f, 2f, Color4.White);

        if (!ShowRgbSliders)
        {
            p.FillRoundedRect(parts.Swatch, 6f, _color with { A = 1f });
            return;
        }
        // Drawn opaque, so a colour with low alpha is still visible.
        p.FillRoundedRect(parts.Swatch, 6f, _color with { A = 1f });
        var labelSize = MathF.Max(12f, parts.Red.Height * 0.9f);
        // Each bar runs from the current colour with its channel at 0 to the same colour with it
        // at 1, so it previews the result of a drag.
        Slider(p, parts.Red, "R", _color.R, _color with { R = 0f, A = 1f }, _color with { R = 1f, A = 1f }, labelSize);
        Slider(p, parts.Green, "G", _color.G, _color with { G = 0f, A = 1f }, _color with { G = 1f, A = 1f }, labelSize);
        Slider(p, parts.Blue, "B", _color.B, _color with { B = 0f, A = 1f }, _color with { B = 1f, A = 1f }, labelSize);
    }

    private void Slider(UiPainter p, UiBox bar, string label, float value, Color4 from, Color4 to, float textSize)
    {
        p.FillGradient(bar, from, to, to, from);
        var x = bar.X + value * bar.Width;
        p.FillRect(new UiBox(x - 2f, bar.Y - 3f, 4f, bar.Height + 6f), Color4.White);
        var lh = p.Fonts.LineHeight(textSize);
        p.DrawString(label, new Vector2(bar.X - 20f, bar.Y + (bar.Height - lh) * 0.5f), textSize, LabelColor);
        var n = ((int)MathF.Round(value * 255f)).ToString(CultureInfo.InvariantCulture);
        p.DrawString(n, new Vector2(bar.Right + 6f, bar.Y + (bar.Height - lh) * 0.5f), textSize, LabelColor);
    }
}
