using System.Numerics;

namespace Engine;

/// <summary>
/// An on-screen stick: dragging inside its circle sets the named axes (−1..1, up positive) through
/// SetVirtualAxis; letting go, or the stick being hidden, sets them back to 0. It draws a ring and a knob.
/// </summary>
public sealed class VirtualJoystick : UiGraphic, IPressHandler, IReleaseHandler, IDragHandler
{
    private bool _held;

    public VirtualJoystick() => Color = new Color4(1f, 1f, 1f, 0.25f);

    public string HorizontalAxis { get; set; } = InputState.Horizontal;
    public string VerticalAxis { get; set; } = InputState.Vertical;
    /// <summary>Share of the radius near the centre that counts as no input.</summary>
    public float DeadZone { get; set; } = 0.1f;
    public Color4 KnobColor { get; set; } = new(1f, 1f, 1f, 0.7f);
    /// <summary>Knob diameter as a share of the stick's size.</summary>
    public float KnobSize { get; set; } = 0.45f;

    /// <summary>The stick's deflection: x right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }
    public bool IsHeld => _held;

    bool IDragHandler.DragsAtOnce => true;

    public void OnPointerDown(PointerEvent e)
    {
        if (!CanvasGroup.AllowsInteraction(Owner)) return;
        _held = true;
        Track(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (_held) Track(e.Position);
    }

    public void OnEndDrag(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>Deflection for a point in the stick's own space (pivot-centred box).</summary>
    public Vector2 ValueAt(Vector2 local)
    {
        var box = Rect.LocalBox;
        var radius = MathF.Max(1f, MathF.Min(box.Width, box.Height) * 0.5f);
        var d = (local - box.Center) / radius;
        d.Y = -d.Y;
        var len = d.Length();
        if (len > 1f) d /= len;
        if (len < DeadZone) return Vector2.Zero;
        return d;
    }

    private void Track(Vector2 screen)
    {
        Value = ValueAt(Rect.ScreenToLocal(screen));
        var input = Runtime.Input;
        input.SetVirtualAxis(HorizontalAxis, Value.X);
        input.SetVirtualAxis(VerticalAxis, Value.Y);
    }

    private void Release()
    {
        var was = _held || Value != Vector2.Zero;
        _held = false;
        Value = Vector2.Zero;
        if (!was) return;
        Runtime.Input.SetVirtualAxis(HorizontalAxis, 0f);
        Runtime.Input.SetVirtualAxis(VerticalAxis, 0f);
    }

    protected internal override void OnDisable() => Release();
    protected override void OnCopied() => _held = false;

    protected internal override void Paint(UiPainter p, UiRect rect)
    {
        var box = rect.LocalBox;
        var size = MathF.Min(box.Width, box.Height);
        var circle = new UiBox(box.Center.X - size / 2, box.Center.Y - size / 2, size, size);
        p.FillEllipse(circle, DrawColor);
        p.StrokeEllipse(circle, 3f, DrawColor with { A = MathF.Min(1f, DrawColor.A * 2.5f) });
        var k = size * KnobSize;
        var c = circle.Center + new Vector2(Value.X, -Value.Y) * (size - k) * 0.5f;
        p.FillEllipse(new UiBox(c.X - k / 2, c.Y - k / 2, k, k), KnobColor with { A = KnobColor.A * Tint.A });
    }
}
