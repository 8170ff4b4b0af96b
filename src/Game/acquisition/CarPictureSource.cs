using System.Globalization;
using Engine;
using Game.State;

namespace Game.Acquisition;

/// <summary>
/// The list picture of a catalogue car as the player knows it: rendered in its saved paint, or the
/// catalogue's own picture while it has none. One per list; each painted copy of a paint material is kept.
/// </summary>
public sealed class CarPictureSource
{
    private readonly Runtime _runtime;
    private readonly SaveGame _save;
    private readonly Dictionary<int, Material> _paints = new();

    public CarPictureSource(Runtime runtime, SaveGame save)
    {
        _runtime = runtime;
        _save = save;
    }

    public Texture? Of(int k)
    {
        var entry = _save.cars[k];
        var templatePaint = entry.prefab?.Root.GetComponent<World.CarCustom>()?.mainColorMaterial;
        if (templatePaint == null || !CarPaints.TryLoad(_runtime.Prefs, k, out var paint)) return entry.sprite;
        if (!_paints.TryGetValue(k, out var painted))
        {
            painted = templatePaint.Clone(templatePaint.Name + " " + k.ToString(CultureInfo.InvariantCulture));
            _paints[k] = painted;
        }
        if (CarPaints.Of(painted) != paint) CarPaints.Apply(painted, paint);
        return Content.Cars.CarPictures.RenderPainted(_runtime, entry.prefab!, templatePaint, painted) ?? entry.sprite;
    }
}
