namespace Engine;

/// <summary>
/// A widget that draws something in its rectangle. It catches the pointer when CatchesPointer is set.
/// Buttons tint their target graphic without touching its Color.
/// </summary>
public abstract class UiGraphic : Component, IPointerTarget
{
    private UiRect? _rect;

    public Color4 Color { get; set; } = Color4.White;
    private bool _catchesPointer = true;
    public bool CatchesPointer
    {
        get => _catchesPointer;
        set => Track(ref _catchesPointer, value);
    }

    /// <summary>Multiplied into Color when drawn; buttons set it for their hover and press states.</summary>
    public Color4 Tint { get; set; } = Color4.White;

    bool IPointerTarget.IsPointerTarget => CatchesPointer;

    public UiRect Rect => _rect is { IsAlive: true } r ? r : _rect = UiRect.Ensure(this);

    /// <summary>The colour drawn: Color times Tint.</summary>
    public Color4 DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    protected internal override void OnCreate() => _rect = UiRect.Ensure(this);

    /// <summary>Draws into the rectangle's local box; the painter's transform and alpha are already set.</summary>
    protected internal abstract void Paint(UiPainter painter, UiRect rect);
}
