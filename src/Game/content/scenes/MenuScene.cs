using System.Numerics;
using Engine;
using Game.State;
using Game.UI;

namespace Game.Content;

/// <summary>Build index 1: the title over a 3D backdrop, the play control with its loading bar, the dialog.</summary>
public sealed class MenuScene : SceneDefinition
{
    private readonly Func<SaveGame> _save;

    public MenuScene(Func<SaveGame> save) => _save = save;

    public override string Name => "Menu";

    public override void Build()
    {
        var save = _save();
        AdsObjects.Startup();
        var sky = WorldKit.Sky();
        WorldKit.Sun();
        WorldKit.Camera("Camera", new Vector3(4.5f, 1.7f, 6.5f), new Vector3(0, 0.6f, 0), sky, 45f);
        WorldKit.Ground("Chao", 200f, Color4.FromBytes(72, 96, 64));
        var podium = new SceneObject("Vitrine");
        podium.AddComponent(new MeshRenderer(Mesh.Cylinder(3.2f, 0.2f), Material.Lit(Color4.FromBytes(58, 62, 72))));
        podium.Transform.Position = new Vector3(0, 0.1f, 0);
        podium.AddComponent(new Turntable { degreesPerSecond = 12f });
        var display = save.cars.FirstOrDefault(c => c.prefab != null)?.prefab;
        if (display != null)
        {
            var shown = display.Instantiate(podium.Transform);
            shown.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            // Catalogue cars are drivable bodies: on the stand this one turns with it instead of falling.
            if (shown.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        }

        // The seasonal event's pumpkins and lanterns round the stage.
        HalloweenDecor.Place("Halloween", HalloweenDecor.AroundStage(podium.Transform.Position with { Y = 0f }, 4.3f),
            Game.Acquisition.HalloweenSeason.IsOn());

        var canvas = UiBuild.Canvas("Canvas").Owner;
        var title = UiBuild.Rect(canvas, "Logo").Place(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(520, 120), new Vector2(0.5f, 0f)).Owner;
        title.AddComponent(new UiImage { Color = Palette.Accent, CornerRadius = 22 });
        var titleText = UiBuild.Text(title, "Titulo", "Garagem Livre", 58, TextAlign.Center, Palette.Night);
        titleText.Bold = true;
        titleText.Rect.Stretch();
        title.AddComponent<LogoAnimation>();

        var menu = new SceneObject("MenuManager");
        var music = menu.AddComponent(new AudioSource { Volume = 0.8f });
        var manager = menu.AddComponent(new MenuManager { adsrc = music, save = save });
        menu.AddComponent<ExitApp>();

        var play = UiBuild.Button(canvas, "btn_Jogar", "Jogar", Palette.Go, 34);
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(300, 78), new Vector2(0.5f, 1f));
        play.OnClick.BindPersistent(manager, nameof(MenuManager.LoadScene), DrivingScene.BuildIndex);
        // Whatever hid the banner in the menu, the town starts with it shown.
        play.OnClick.BindPersistent(AdsObjects.Menu(), nameof(Game.Ads.MenuADS.ShowBanner));
        var quit = UiBuild.Button(canvas, "btn_Sair", "Sair", Palette.PanelLight, 24);
        quit.Rect.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(150, 56));
        quit.OnClick.BindPersistent(manager, nameof(MenuManager.Quit));

        var loading = UiBuild.Panel(canvas, "Carregando", Palette.Shade);
        var label = UiBuild.Text(loading.Owner, "Texto", "Carregando…", 30, TextAlign.Center, Palette.Text);
        label.Rect.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(500, 50));
        var track = UiBuild.Image(loading.Owner, "Trilho", Palette.PanelLight);
        track.CornerRadius = 8;
        track.Rect.Place(new Vector2(0.5f), new Vector2(0, 20), new Vector2(520, 22));
        var bar = UiBuild.Image(track.Owner, "Barra", Palette.Accent);
        bar.Rect.Stretch(3, 3, 3, 3);
        bar.Fill = FillMode.Horizontal;
        bar.FillAmount = 0f;
        loading.Owner.SetActive(false);
        manager.loadingPanel = loading.Owner;
        manager.loadingBar = bar;

        // Coupons: the panel, and for now a Cupom button of its own on the menu (btn_Cupom opens the panel,
        // btn_VoltarCupom comes back), switched by MenuUI. The main panel's own btn_Cupom replaces this button.
        var couponPanel = CouponPanel.Build(canvas).GetComponent<CanvasGroup>()!;
        var couponEntry = UiBuild.Rect(canvas, "CupomEntrada").Place(new Vector2(0f, 1f), new Vector2(30, -30), new Vector2(150, 56), new Vector2(0f, 1f));
        var couponEntryGroup = couponEntry.Owner.AddComponent<CanvasGroup>();
        var couponButton = UiBuild.Button(couponEntry.Owner, "btn_Cupom", "Cupom", Palette.PanelLight, 24);
        couponButton.Rect.Stretch();
        var couponSwitch = menu.AddComponent(new MenuUI { current = couponEntryGroup });
        couponButton.OnClick.BindPersistent(couponSwitch, nameof(MenuUI.GOTO), couponPanel);
        couponPanel.Owner.FindPath("Card/btn_VoltarCupom")!.GetComponent<UiButton>()!.OnClick
            .BindPersistent(couponSwitch, nameof(MenuUI.GOTO), couponEntryGroup);

        DialogPanel.Build(canvas, save, sky);
    }
}
