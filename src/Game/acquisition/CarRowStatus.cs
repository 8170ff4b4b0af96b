using Engine;
using Game.State;
using Game.World;

namespace Game.Acquisition;

/// <summary>
/// An in-game garage row's live part: its badge says where the car is ("NA CIDADE" while a copy of it is out
/// in the town, "NA GARAGEM" otherwise) and, each time the list is shown, its picture shows the car's paint.
/// </summary>
public sealed class CarRowStatus : Component
{
    public const string InGarage = "NA GARAGEM", InTown = "NA CIDADE";

    public int car;
    public SpawnCarros? spawner;
    public UiText? place;
    public UiImage? badge;
    public UiImage? picture;
    public Color4 garageColor = Color4.FromBytes(46, 160, 90);
    public Color4 townColor = Color4.FromBytes(214, 120, 0);
    /// <summary>The car's picture in its saved paint (the plain one while it has none).</summary>
    public Func<int, Texture?>? pictureOf;

    protected override void OnEnable()
    {
        if (picture != null && pictureOf != null) picture.Texture = pictureOf(car);
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var out_ = IsOut(spawner?.firstCar) || IsOut(spawner?.secondCar);
        var text = out_ ? InTown : InGarage;
        if (place != null && place.Text != text) place.Text = text;
        var color = out_ ? townColor : garageColor;
        if (badge != null && badge.Color != color) badge.Color = color;
    }

    private bool IsOut(CarCustom? c) => c != null && c.IsAlive && c.indexCar == car;
}
