using Engine;

namespace Game.World;

/// <summary>
/// Draws the map's detail pieces (trees, lamps, props) only as far as the graphics quality level's detail
/// reaches: far off they are a few pixels under the fog but cost as many vertices as near ones, and the lower
/// levels leave out all but the nearest.
/// </summary>
public sealed class DetailDistance : Component
{
    public Camera[] cameras = [];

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
        // A level with no detail at all still needs a reach above 0, which would mean "as far as the rest".
        var reach = MathF.Max(0.01f, graphics.DetailDistance);
        foreach (var cam in cameras)
            if (cam != null) cam.LayerCullDistances[GameLayers.Detail] = reach;
    }
}
