using Engine;

namespace Game.World;

/// <summary>
/// Keeps the minimap camera's viewport on its frame in the HUD, whatever the screen's size and shape. The
/// camera draws under the whole HUD, so while a panel opened over the HUD covers some of the frame, the camera
/// and the frame are off: the map would show through the panel.
/// </summary>
public sealed class MinimapFrame : Component
{
    public Camera? minimap;
    public UiRect? frame;
    /// <summary>Canvas units inside the frame's border.</summary>
    public float inset = 4f;

    protected override void OnLateUpdate()
    {
        if (minimap == null || frame == null) return;
        var shown = Runtime.GetService<UiSystem>()?.IsCoveredByHigherLayer(frame) != true;
        if (minimap.Enabled != shown) minimap.Enabled = shown;
        if (frame.Owner.GetComponent<UiImage>() is { } border && border.Enabled != shown) border.Enabled = shown;
        var box = frame.ScreenBox;
        float w = Runtime.Backend.ScreenWidth, h = Runtime.Backend.ScreenHeight;
        if (box.Width <= 0f || box.Height <= 0f || w <= 0f || h <= 0f) return;
        var pad = inset * (frame.Canvas?.Scale ?? 1f);
        minimap.Viewport = new ViewportRect((box.X + pad) / w, (box.Y + pad) / h,
            MathF.Max(0f, box.Width - 2f * pad) / w, MathF.Max(0f, box.Height - 2f * pad) / h);
    }
}
