using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.State;

namespace Game.Acquisition;

/// <summary>
/// The menu's garage: the owned cars in the order of acquisition, as the save lists them, each time the
/// list is shown. The rows only show the cars; they go away when the list is hidden.
/// </summary>
public sealed class GaragemCarros : Component
{
    public SaveGame? savegame;
    public Transform? container;

    /// <summary>Where the rows' pictures come from; shared with the scene's other lists and its warm-up.</summary>
    public CarPictureSource? pictures;

    protected override void OnEnable()
    {
        var list = savegame!.saveString.Count > 1 ? savegame.saveString.GetAt(1).Value as JsonArray : null;
        if (list == null) return;
        var count = list.Count;
        for (var p = 0; p < count; p++)
        {
            if (list[p] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out int k))
                continue;
            Log.Write(k.ToString(CultureInfo.InvariantCulture));
            // A hand-edited save may list a car the catalogue does not have.
            if (k < 0 || k >= savegame.cars.Length) continue;
            var entry = savegame.cars[k];
            var row = savegame.CarUIprefab!.Instantiate(container).GetComponent<CarroUIPrefab>()!;
            if (row.nome_modelo != null) row.nome_modelo.Text = entry.nome;
            row.ShowChild(CarroUIPrefab.EventBadge, entry.vip);
            row.ShowChild(CarroUIPrefab.OwnedBadge, entry.possui);
            if (row.img_Carro != null) row.img_Carro.Texture = (pictures ??= new CarPictureSource(Runtime, savegame)).Of(k);
            if (row.btn_Action != null) row.btn_Action.Owner.Name = CarRowNames.Of(k);
        }
    }
}
