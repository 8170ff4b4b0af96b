using Engine;
using Game.State;
using Project.Dialog;

namespace Game.Acquisition;

/// <summary>
/// The shop: one row per catalogue car, rebuilt each time the panel is shown. A row opens the showroom on
/// its car and arms <see cref="finalizarCompra"/>; confirming shows the dialog, whose yes button grants
/// that car and nothing else.
/// </summary>
public sealed class LojaCarros : Component
{
    public const string CaptionSuffix = "<color #fa0> GRATIS";
    public const string BoughtMessage = "Carro adicionado à sua Garagem";

    public SaveGame? savegame;
    public Transform? container;
    public UiButton? finalizarCompra;
    public SceneObject? possui_icon;
    public SceneObject? buy_button;
    public SceneObject? video_unlock;

    /// <summary>Where the rows' pictures come from; shared with the scene's other lists and its warm-up.</summary>
    public CarPictureSource? pictures;

    protected override void OnEnable()
    {
        var cars = savegame!.cars;
        var count = cars.Length;
        for (var i = 0; i < count; i++)
        {
            var row = savegame.CarUIprefab!.Instantiate(container).GetComponent<CarroUIPrefab>()!;
            var entry = cars[i];
            if (row.nome_modelo != null) row.nome_modelo.Text = entry.nome + CaptionSuffix;
            row.ShowChild(CarroUIPrefab.EventBadge, entry.vip);
            row.ShowChild(CarroUIPrefab.OwnedBadge, entry.possui);
            ShowNotOwned(row, !entry.possui);
            if (row.img_Carro != null) row.img_Carro.Texture = (pictures ??= new CarPictureSource(Runtime, savegame)).Of(i);
            if (row.btn_Action == null) continue;
            row.btn_Action.Owner.Name = CarRowNames.Of(i);
            var index = i;
            row.btn_Action.OnClick.AddListener(() => Select(index));
        }
    }

    // The shop's own marks: child 0 carries them, its child 1 is the free tag.
    private static void ShowNotOwned(CarroUIPrefab row, bool show)
    {
        if (row.Transform.ChildCount <= CarroUIPrefab.NotOwnedBadge) return;
        var marks = row.Transform.GetChild(CarroUIPrefab.NotOwnedBadge);
        marks.Owner.SetActive(show);
        if (marks.ChildCount > 1) marks.GetChild(1).Owner.SetActive(show);
    }

    /// <summary>A row's selection: the showroom opens on car <paramref name="i"/> and only its confirmation is armed.</summary>
    public void Select(int i)
    {
        finalizarCompra?.OnClick.RemoveAllListeners();
        var car = savegame!.cars[i];
        var owned = car.possui;
        // An event car not yet owned is won with videos (the showroom's get-car control), never taken free here.
        var locked = car.vip && !owned;
        finalizarCompra?.Owner.SetActive(!locked);
        buy_button?.SetActive(!owned);
        possui_icon?.SetActive(owned);
        video_unlock?.SetActive(owned);
        var showcase = Showcase.Instance;
        showcase.ShowcaseToggleActive(true);
        showcase.ShowcaseChoose(i);
        if (!locked) finalizarCompra?.OnClick.AddListener(() => Confirm(i));
    }

    private void Confirm(int i)
    {
        // Only this car rides on this yes; a message already on screen keeps its own and shows first.
        DialogUI.instance!.Show(BoughtMessage, DialogUI.Type.Ok, () => SaveGame.instance!.AddNewCarIfNotContains(i));
    }

    /// <summary>
    /// Shows <paramref name="str"/> in the dialog; <paramref name="carro"/> is not read. The message tells of
    /// something done, so no earlier action rides along with its yes.
    /// </summary>
    public void ShowMsgBuy(string str, DialogUI.Type tipo, int carro) => DialogUI.instance!.Show(str, tipo);
}
