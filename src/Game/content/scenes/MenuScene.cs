/*
 * Builds the menu in a single pass of Build, which fetches the catalogue, sets up the stage,
 * creates the panels and then joins them through button bindings. The catalogue object fetched at
 * the start is shared by the stage, the panels, the picture source and the manager, so they work
 * on the same data. Order matters throughout: each panel or component is created before the code
 * that takes it as an argument or binds a button to it. Afterwards control passes through those
 * bindings: MenuUI switches panels, Showcase handles the showroom's buttons, and MenuManager loads
 * the town or quits.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.UI;

namespace Game.Content;

/// <summary>
/// Build index 1: the showroom stage behind the menu's panels (main, shop, garage, coupon, options), the
/// showroom's controls, the loading bar and the dialog.
/// </summary>
public sealed class MenuScene : SceneDefinition
{
    /// <summary>
    /// Held as a function and called only in Build, so constructing and registering the scene does
    /// not fetch the catalogue.
    /// </summary>
    private readonly Func<SaveGame> _save;

    public MenuScene(Func<SaveGame> save) => _save = save;

    public override string Name => "Menu";

    public override void Build()
    {
        var save = _save();
        // Assigned only while null: if the menu is built again with the same catalogue object, the
        // first row template is kept.
        save.CarUIprefab ??= CarRow.Build("CarroUIPrefab", showOwned: false);
        AdsObjects.Startup();
        var sky = WorldKit.Sky();
        WorldKit.Sun();
        WorldKit.Ground("Chao", 200f, Color4.FromBytes(72, 96, 64));
        var stage = ShowroomStage.Build(save, sky);

        // The seasonal event's pumpkins and lanterns round the stage.
        HalloweenDecor.Place("Halloween", HalloweenDecor.AroundStage(stage.Root.Transform.Position with { Y = 0f }, 4.3f),
            Game.Acquisition.HalloweenSeason.IsOn());

        var canvas = UiBuild.Canvas("Canvas").Owner;
        var menuAds = AdsObjects.Menu();
        var menu = new SceneObject("MenuUI").AddComponent<MenuUI>();
        var main = MenuPanels.MainPanel(canvas, out var play, out var shopButton, out var garageButton, out var couponButton,
            out var optionsButton, out var quit);
        menu.current = main;
        // Given to the panels as a function that returns the main panel, which already exists at
        // this point.
        Func<CanvasGroup> toMain = () => main;

        var manager = new SceneObject("MenuManager");
        var music = manager.AddComponent(new AudioSource { Volume = 0.8f, FollowsGameTime = false });
        var menuManager = manager.AddComponent(new MenuManager { adsrc = music, save = save });
        manager.AddComponent<ExitApp>();
        // The target method is given by name and the build index, 2, is passed as its argument, so
        // a change to LoadScene's parameters must be matched here.
        play.OnClick.BindPersistent(menuManager, nameof(MenuManager.LoadScene), DrivingScene.BuildIndex);
        // Whatever hid the banner in the menu, the town starts with it shown.
        play.OnClick.BindPersistent(menuAds, nameof(Game.Ads.MenuADS.ShowBanner));
        quit.OnClick.BindPersistent(menuManager, nameof(MenuManager.Quit));

        var pictures = new CarPictureSource(Runtime.Current, save);
        manager.AddComponent(new CarPictureWarmUp { savegame = save, pictures = pictures });
        // Comes before the shop, which takes these showroom controls as an argument; likewise the
        // options panel below needs both the dialog and the shop's LojaCarros.
        var showroomUi = ShowroomPanel.Build(canvas);
        var shop = ShopPanel.Build(canvas, save, menu, toMain, showroomUi, pictures);
        var garage = MenuGaragePanel.Build(canvas, save, menu, toMain, pictures);
        var coupon = CouponPanelSlot(canvas);
        var dialog = DialogPanel.Build(canvas, save, sky);
        var options = OptionsPanel.Build(canvas, dialog, shop.Owner.GetComponent<LojaCarros>()!, menu, toMain);
        shopButton.OnClick.BindPersistent(menu, nameof(MenuUI.GOTO), shop);
        garageButton.OnClick.BindPersistent(menu, nameof(MenuUI.GOTO), garage);
        couponButton.OnClick.BindPersistent(menu, nameof(MenuUI.GOTO), coupon.GetComponent<CanvasGroup>()!);
        optionsButton.OnClick.BindPersistent(menu, nameof(MenuUI.GOTO), options);
        // The back button is looked up by name; if the panel has none by that name, the binding is
        // skipped without an error.
        if (FindIn(coupon, "btn_VoltarCupom")?.GetComponent<UiButton>() is { } couponBack)
            couponBack.OnClick.BindPersistent(menu, nameof(MenuUI.GOTO), main);

        // The car array follows catalogue order, entry i being save.cars[i]. The stage yaw is the
        // same 200 degrees at which ShowroomStage first sets the podium, so both must keep using
        // FrontToView.
        var showcase = new SceneObject("Showcase").AddComponent(new Showcase
        {
            cars_showcase = stage.Cars, camera_Pivot = stage.CameraPivot, idleTurn = stage.IdleTurn, stageYaw = ShowroomStage.FrontToView,
            ActivateShowCaseGroup = [showroomUi.Root], desctivateShowCaseGroup = [shop.Owner],
            txt_Nome = showroomUi.Name, txt_AdsCount = showroomUi.Count, pumpkin = showroomUi.Pumpkin,
            watch = showroomUi.Watch.Owner, getcar = showroomUi.GetCar.Owner, loadIcon = showroomUi.Spinner,
            noVideoText = showroomUi.NoVideo, confirmButton = showroomUi.Confirm,
            buyMark = showroomUi.BuyMark, ownedMark = showroomUi.OwnedMark, unlockedMark = showroomUi.UnlockedMark,
        });
        showroomUi.Close.OnClick.BindPersistent(showcase, nameof(Showcase.ShowcaseToggleActive), false);
        showroomUi.Watch.OnClick.BindPersistent(showcase, nameof(Showcase.ShowVideo));
        showroomUi.GetCar.OnClick.BindPersistent(showcase, nameof(Showcase.BuyCar));
        // The index is passed as a value at binding time, so each button keeps its own number: the
        // first sends 0, the second 1, whatever i becomes later.
        for (var i = 0; i < showroomUi.Doors.Length; i++)
            showroomUi.Doors[i].OnClick.BindPersistent(showcase, nameof(Showcase.OpenDoors), i);

        // Every button of the menu's panels pops in, shrinks while held and clicks on release.
        MenuButton.AddToAll(canvas);

        var loading = UiBuild.Panel(canvas, "Carregando", Palette.Shade);
        var label = UiBuild.Text(loading.Owner, "Texto", "Carregando…", 30, TextAlign.Center, Palette.Text);
        label.Rect.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(500, 50));
        var track = UiBuild.Image(loading.Owner, "Trilho", Palette.PanelLight);
        track.CornerRadius = 8;
        track.Rect.Place(new Vector2(0.5f), new Vector2(0, 20), new Vector2(520, 22));
        var bar = UiBuild.Image(track.Owner, "Barra", Palette.Accent);
        // Insets of 3 on each side leave a bar of 514 by 16 inside the 520 by 22 track.
        bar.Rect.Stretch(3, 3, 3, 3);
        bar.Fill = FillMode.Horizontal;
        bar.FillAmount = 0f;
        // Hidden from the start; MenuManager receives direct references to the panel and bar, so
        // it need not search for an inactive object.
        loading.Owner.SetActive(false);
        menuManager.loadingPanel = loading.Owner;
        menuManager.loadingBar = bar;
    }

    /// <summary>The coupon panel: "CupomPanel" (inactive, with a canvas group) with its back button "btn_VoltarCupom".</summary>
    private static SceneObject CouponPanelSlot(SceneObject canvas) => CouponPanel.Build(canvas);

    /// <summary>
    /// Searches depth first, testing the root itself before its children, and returns the first
    /// match or null. It does not check whether objects are active, so it also reaches into the
    /// coupon panel while that is hidden.
    /// </summary>
    private static SceneObject? FindIn(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            if (FindIn(root.Transform.GetChild(i).Owner, name) is { } found) return found;
        return null;
    }
}
