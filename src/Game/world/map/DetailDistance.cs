using Engine;

namespace Game.World;

/// <summary>
/// Draws the map's detail pieces (trees, lamps, props) only over the nearer part of the view: far off they
/// are a few pixels under the fog but cost as many vertices as near ones. Follows the graphics quality.
/// </summary>
public sealed class DetailDistance : Component
{
    public Camera[] cameras = [];
    /// <summary>Share of the quality level's draw distance that detail pieces reach.</summary>
    public float fraction = 0.65f;

    private GraphicsSettings? _graphics;

    protected override void OnEnable()
    {
        _graphics = Runtime.GetService<GraphicsSettings>();
        if (_graphics != null) _graphics.Changed += Apply;
        Apply(_graphics);
    }

    protected override void OnDisable()
    {
        if (_graphics != null) _graphics.Changed -= Apply;
        _graphics = null;
    }

    private void Apply(GraphicsSettings? graphics)
    {
        if (graphics == null) return;
        foreach (var cam in cameras)
            if (cam != null) cam.LayerCullDistances[GameLayers.Detail] = graphics.DrawDistance * fraction;
    }
}
