using Engine;
using Game.State;

namespace Game.World;

/// <summary>
/// Follows the paint of the car being painted: the glow chosen in the picker lights the paint (through the
/// emission, so the shading stays), and the paint is kept for that car's catalogue entry once the player has
/// stopped changing it for a moment, or at once when the car is left.
/// </summary>
public sealed class PaintKeeper : Component
{
    public PaintPicker? picker;
    /// <summary>Seconds without a change before the paint is written to the preference store.</summary>
    public float saveAfter = 0.5f;

    private Material? _material;
    private int _index;
    private int _seenVersion;
    private bool _dirty;
    private float _quietFor;

    protected override void OnUpdate()
    {
        var car = UIManager.instance?.custom;
        var m = picker?.material;
        if (m != null && (car == null || !car.IsAlive || !ReferenceEquals(car.mainColorMaterial, m))) m = null;
        if (!ReferenceEquals(m, _material))
        {
            SaveNow();
            _material = m;
            _index = car?.indexCar ?? 0;
            _seenVersion = m?.Version ?? 0;
            return;
        }
        if (m == null) return;
        if (m.Version != _seenVersion)
        {
            var emission = CarPaints.ToEmission(CarPaints.GlowOf(m));
            if (m.GetColor(MaterialProperty.EmissionColor) != emission) m.SetColor(MaterialProperty.EmissionColor, emission);
            _seenVersion = m.Version;
            _dirty = true;
            _quietFor = 0f;
            return;
        }
        if (!_dirty) return;
        _quietFor += Time.Delta;
        if (_quietFor >= saveAfter) SaveNow();
    }

    protected override void OnDisable() => SaveNow();

    private void SaveNow()
    {
        if (!_dirty || _material == null) return;
        _dirty = false;
        CarPaints.Save(Runtime.Prefs, _index, CarPaints.Of(_material));
    }
}
