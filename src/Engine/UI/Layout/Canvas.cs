using System.Numerics;

namespace Engine;

public enum CanvasScaleMode
{
    /// <summary>Canvas units follow the screen, scaled from the reference resolution.</summary>
    FollowScreen,
    /// <summary>One canvas unit is ScaleFactor pixels whatever the screen.</summary>
    FixedPixels,
}

/// <summary>
/// The root of a widget tree. Its children are laid out on a rectangle the size of the screen in canvas
/// units: with the default settings the screen is 720 units high whatever its pixel size (landscape reference
/// 1280 × 720), so widgets keep their proportions on every device.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Track(ref _referenceResolution, value);
    }

    private CanvasScaleMode _scaleMode = CanvasScaleMode.FollowScreen;
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => Track(ref _scaleMode, value);
    }

    private float _matchHeight = 1f;
    /// <summary>0 follows the width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchHeight
    {
        get => _matchHeight;
        set => Track(ref _matchHeight, value);
    }

    private float _scaleFactor = 1f;
    /// <summary>Pixels per canvas unit in FixedPixels mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Track(ref _scaleFactor, value);
    }

    private int _sortOrder;
    /// <summary>Canvases with the same draw order draw in ascending sort order; higher ones get the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => Track(ref _sortOrder, value);
    }

    private int _drawOrder = RenderOrder.Canvas;
    /// <summary>The render stage order this canvas draws in (RenderOrder.Canvas, or above for overlays).</summary>
    public int DrawOrder
    {
        get => _drawOrder;
        set => Track(ref _drawOrder, value);
    }

    private bool _modal;
    /// <summary>
    /// While this canvas is on screen, what lies below it gets no input: the pointer reaches only this canvas
    /// and those above it, and keys, buttons and axes read as idle for the rest of the frame. With
    /// <see cref="KeyboardNavigation"/> its own buttons can still be chosen with the arrows or the d-pad.
    /// </summary>
    public bool Modal
    {
        get => _modal;
        set => Track(ref _modal, value);
    }

    /// <summary>Arrow keys / d-pad move a selection between this canvas's buttons; Enter / South clicks it.</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>Pixels per canvas unit, as of the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The screen's size in canvas units, as of the last layout pass.</summary>
    public Vector2 Size { get; internal set; } = new(1280f, 720f);

    internal int EnableSerial;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.FixedPixels) return MathF.Max(1e-4f, ScaleFactor);
        var w = MathF.Log2(MathF.Max(1f, screenWidth) / MathF.Max(1f, ReferenceResolution.X));
        var h = MathF.Log2(MathF.Max(1f, screenHeight) / MathF.Max(1f, ReferenceResolution.Y));
        var m = Math.Clamp(MatchHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }

    protected internal override void OnEnable() => Runtime.InstallUi().Register(this);
    protected internal override void OnDisable() => Runtime.GetService<UiSystem>()?.Unregister(this);
}
