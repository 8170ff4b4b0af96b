using System.Globalization;
using Engine;
using Game.State;

namespace Game.Acquisition;

/// <summary>
/// The driving scene's garage list: each time it is shown it reads the save again and appends one row per
/// owned car, in the order of acquisition; pressing a row brings that car onto the spawn platform.
/// Rows stay for the life of the scene. The list under <see cref="container"/> is virtual: a row is made when it
/// first comes into view, so a save of many thousands of cars opens as fast as one of five.
/// </summary>
public sealed class GaragemCarrosOnGame : Component
{
    /// <summary>Object name of a row's button: "btn_Carro_" and the row's place in the list.</summary>
    public const string RowButtonPrefix = "btn_Carro_";

    public SaveGame? savegame;
    public Transform? container;
    public Template? prefabUI;
    public SpawnCarros? spawnScript;
    /// <summary>Says where a called car came out; none says nothing.</summary>
    public World.CarArrival? arrival;

    // The catalogue index of every row, in row order, over all showings.
    private List<int> _rowCars = new();
    private ScrollList? _list;

    /// <summary>Rows listed so far, built or not.</summary>
    public int RowCount => List != null ? _rowCars.Count : container?.ChildCount ?? 0;

    /// <summary>The catalogue index behind row p.</summary>
    public int RowCar(int p) => _rowCars[p];

    /// <summary>Row p, scrolled into view (and made, if it had not been in view yet).</summary>
    public CarroUIPrefab Row(int p) =>
        (List is { } list ? list.ScrollIntoView(p) : container!.GetChild(p).Owner).GetComponent<CarroUIPrefab>()!;

    private ScrollList? List
    {
        get
        {
            if (_list != null) return _list;
            if (container?.Parent?.Owner.GetComponent<ScrollList>() is not { } list || prefabUI == null) return null;
            list.UseVirtualRows(prefabUI, (p, row) => Bind(p, row.GetComponent<CarroUIPrefab>()!));
            return _list = list;
        }
    }

    protected override void OnCopied()
    {
        _list = null;
        _rowCars = new List<int>();
        _pictures = null;
    }

    protected override void OnEnable()
    {
        savegame!.Initialize();
        // The save has just read its car list: its owned indices are catalogue cars, in order of acquisition.
        var owned = savegame.OwnedCars;
        var count = owned.Count;
        for (var p = 0; p < count; p++)
        {
            var k = owned[p];
            Log.Write(k.ToString(CultureInfo.InvariantCulture));
            if (List == null) AddRow(prefabUI!.Instantiate(container).GetComponent<CarroUIPrefab>()!, container!.ChildCount - 1, k);
            else _rowCars.Add(k);
        }
        List?.SetItemCount(_rowCars.Count);
    }

    private void Bind(int p, CarroUIPrefab row) => AddRow(row, p, _rowCars[p]);

    private void AddRow(CarroUIPrefab row, int p, int k)
    {
        var entry = savegame!.cars[k];
        row.dontDestroy = true;
        if (row.nome_modelo != null) row.nome_modelo.Text = entry.nome;
        row.ShowChild(CarroUIPrefab.EventBadge, entry.vip);
        if (row.img_Carro != null) row.img_Carro.Texture = entry.sprite;
        if (row.btn_Action == null) return;
        row.btn_Action.Owner.Name = RowButtonPrefix + p.ToString(CultureInfo.InvariantCulture);
        var spawner = spawnScript;
        row.btn_Action.OnClick.AddListener(() =>
        {
            spawner!.Spawn(k);
            arrival?.Announce(spawner.firstCar, spawner.firstCar is { } car ? spawner.WaitingPlace(car) : null);
        });
        AddStatus(row, k);
    }

    // The row tells where its car is and shows it in its paint.
    private void AddStatus(CarroUIPrefab row, int k)
    {
        var badge = row.Transform.ChildCount > CarroUIPrefab.OwnedBadge ? row.Transform.GetChild(CarroUIPrefab.OwnedBadge).Owner : null;
        row.Owner.AddComponent(new CarRowStatus
        {
            car = k, spawner = spawnScript, badge = badge?.GetComponent<UiImage>(),
            place = badge?.GetComponentInChildren<UiText>(includeInactive: true), picture = row.img_Carro, pictureOf = PictureOf,
        });
    }

    private CarPictureSource? _pictures;

    /// <summary>The list picture of a car: in its saved paint, or the catalogue's own picture while it has none.</summary>
    public Texture? PictureOf(int k) => (_pictures ??= new CarPictureSource(Runtime, savegame!)).Of(k);
}
