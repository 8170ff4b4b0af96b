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
    public const string Free = "GRÁTIS";
    public const string CaptionSuffix = "<color #fa0> " + Free;
    /// <summary>An event car is won with rewarded videos, never taken free: its caption says so.</summary>
    public const string EventCaptionSuffix = "<color #fa0> VÍDEOS";
    /// <summary>Positions under the row's not-owned marks: the free tag and the videos-to-go tag.</summary>
    public const int FreeTag = 1, VideosTag = 2;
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
            if (row.nome_modelo != null) row.nome_modelo.Text = entry.nome + (entry.vip ? EventCaptionSuffix : CaptionSuffix);
            row.ShowChild(CarroUIPrefab.EventBadge, entry.vip);
            row.ShowChild(CarroUIPrefab.OwnedBadge, entry.possui);
            ShowNotOwned(row, entry);
            if (row.img_Carro != null) row.img_Carro.Texture = (pictures ??= new CarPictureSource(Runtime, savegame)).Of(i);
            if (row.btn_Action == null) continue;
            row.btn_Action.Owner.Name = CarRowNames.Of(i);
            var index = i;
            row.btn_Action.OnClick.AddListener(() => Select(index));
        }
    }

    // The shop's own marks on a car not owned: child 0 carries them. A free car shows the free tag; an event
    // car shows how many videos are left, since its confirmation stays hidden until they are watched.
    private static void ShowNotOwned(CarroUIPrefab row, SaveGame.CarroUI entry)
    {
        if (row.Transform.ChildCount <= CarroUIPrefab.NotOwnedBadge) return;
        var marks = row.Transform.GetChild(CarroUIPrefab.NotOwnedBadge);
        var show = !entry.possui;
        marks.Owner.SetActive(show);
        if (marks.ChildCount > FreeTag) marks.GetChild(FreeTag).Owner.SetActive(show && !entry.vip);
        if (marks.ChildCount <= VideosTag) return;
        var videos = marks.GetChild(VideosTag).Owner;
        videos.SetActive(show && entry.vip);
        if (videos.GetComponentInChildren<UiText>(includeInactive: true) is { } label) label.Text = VideosToGo(entry.ads);
    }

    /// <summary>The videos-to-go tag: each video takes 10 from the car's counter.</summary>
    public static string VideosToGo(int counter)
    {
        var videos = Math.Max(0, counter / 10);
        return videos switch
        {
            0 => "LIBERADO",
            1 => "1 VÍDEO",
            _ => videos.ToString(System.Globalization.CultureInfo.InvariantCulture) + " VÍDEOS",
        };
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
