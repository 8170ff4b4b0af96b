using Engine;

namespace Game.World;

/// <summary>Keeps the minimap camera's viewport on its frame in the HUD, whatever the screen's size and shape.</summary>
public sealed class MinimapFrame : Component
{
    public Camera? minimap;
    public UiRect? frame;
    /// <summary>Canvas units inside the frame's border.</summary>
    public float inset = 4f;

    protected override void OnLateUpdate()
    {
        if (minimap == null || frame == null) return;
        var box = frame.ScreenBox;
        float w = Runtime.Backend.ScreenWidth, h = Runtime.Backend.ScreenHeight;
        if (box.Width <= 0f || box.Height <= 0f || w <= 0f || h <= 0f) return;
        var pad = inset * (frame.Canvas?.Scale ?? 1f);
        minimap.Viewport = new ViewportRect((box.X + pad) / w, (box.Y + pad) / h,
            MathF.Max(0f, box.Width - 2f * pad) / w, MathF.Max(0f, box.Height - 2f * pad) / h);
    }
}
