namespace Engine;

/// <summary>
/// One sector of a ring, drawn in the circle inscribed in its rectangle: from StartAngle (degrees clockwise
/// from twelve o'clock) through Sweep, between InnerRadius (a fraction of the radius) and the rim. Radial menus
/// are made of these. It does not catch the pointer unless told to.
/// </summary>
public sealed class UiRingSector : UiGraphic
{
    public UiRingSector() => CatchesPointer = false;

    public float StartAngle { get; set; }
    public float Sweep { get; set; } = 90f;
    public float InnerRadius { get; set; } = 0.5f;

    protected internal override void Paint(UiPainter p, UiRect rect) =>
        p.FillRingSector(rect.LocalBox, InnerRadius, StartAngle, Sweep, DrawColor);
}
