/*
 * Builds the driving scene's HUD in one call of Build and returns the pieces its caller keeps
 * working with. Two full-size roots split the modes, one for walking and one for driving; whatever
 * must survive a change of mode hangs on the canvas itself. Clicks are bound by method name to
 * components, so those components have to exist before the binding. The order follows from that:
 * widgets and cards first, then the UIManager that receives them, then the touch switch and the
 * key shortcuts that refer to finished buttons. Private helpers build the paint, hitch and alert
 * cards.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.UI;
using Game.World;
using Project.Player;
using Vehicles;

namespace Game.Content;

/// <summary>
/// The driving scene's HUD: the on-foot controls (stick and drag area), the driving controls (the kit's
/// pedals, the door, paint and store buttons, the paint picker), the shared enter button, the camera
/// button, the minimap frame, the alert card, the garage list, the help card, the pause button and keys.
/// </summary>
public static class DrivingHud
{
    /// <summary>
    /// Also the width of the buttons stacked under the minimap and a term in their vertical
    /// offsets, so a new size moves that whole column.
    /// </summary>
    public const float MinimapSize = 220f;
    /// <summary>
    /// The index is the door number used throughout: 0 is the boot, 1 the right door, 2 the left.
    /// CameraManager.OpenDoors receives it, and DoorHints and GameActions.Doors are read with it,
    /// so all of them must keep this order.
    /// </summary>
    public static readonly string[] DoorLabels = ["Porta-malas", "Porta direita", "Porta esquerda"];

    /// <summary>What a key says when its button cannot act now: the driving buttons, pressed on foot.</summary>
    public const string EnterHint = "Chegue perto de um carro para entrar";
    public const string CameraHint = "Entre num carro para trocar a câmera";
    public static readonly string[] DoorHints =
        ["Entre num carro para abrir o porta-malas", "Entre num carro para abrir as portas", "Entre num carro para abrir as portas"];
    public const string PaintHint = "Entre num carro para pintar";
    public const string ResetHint = "Entre num carro para reposicioná-lo";

    /// <summary>
    /// PlayerUI and CarUI are the two mode roots: Build leaves the first active and the second
    /// inactive. MinimapFrame is only the border's rectangle, for placing the map itself.
    /// </summary>
    public sealed record Parts(
        UIManager Hud, SceneObject Canvas, SceneObject PlayerUI, SceneObject CarUI, UiRect MinimapFrame,
        GaragemCarrosOnGame Garage, PanelSwitch GarageToggle, HelpOverlay Help);

    public static Parts Build(SaveGame save, SpawnCarros spawner, CameraManager cameras, VehicleCamera chase)
    {
        var canvas = UiBuild.Canvas("HUD").Owner;

        // On foot: the drag area under everything turns the orbit camera; the stick walks.
        var playerUI = UiBuild.Rect(canvas, "HUD_APe").Stretch().Owner;
        var drag = UiBuild.Rect(playerUI, "AreaArrasto").Stretch().Owner.AddComponent(new TouchDragArea { Sensitivity = 28f });
        _ = drag;
        var stick = UiBuild.Joystick(playerUI, "Joystick", 230f);
        stick.Rect.Place(new Vector2(0f, 1f), new Vector2(50f, -40f), new Vector2(230f, 230f));
        playerUI.AddComponent(new LookSpeed());

        // Driving: the kit's pedals and readout, the car's buttons, the paint card.
        var carUI = UiBuild.Rect(canvas, "HUD_Carro").Stretch().Owner;
        var touch = VehicleTouchControls.Build(carUI, (int)VehicleTouchMode.TouchButtons);
        VehicleHud.Build(carUI);
        // The car's buttons in a column at the left, under the menu buttons.
        UiButton Column(string name, string label, int row, Color4 color)
        {
            var b = UiBuild.Button(carUI, name, label, color, 20f);
            // Rows are 48 high on a 56 step, which leaves gaps of 8. Row 0 starts at 92, below the
            // top bar that ends at 72; row 5 starts at 92 + 5 × 56 = 372 and ends at 420.
            b.Rect.Place(Vector2.Zero, new Vector2(20f, 92f + row * 56f), new Vector2(180f, 48f));
            return b;
        }
        var doors = new UiButton[3];
        for (var i = 0; i < 3; i++)
        {
            doors[i] = Column($"btn_Porta_{i}", DoorLabels[i], i, Palette.PanelLight);
            // The loop index is stored with the binding as the argument, so one method serves the
            // three buttons.
            doors[i].OnClick.BindPersistent(cameras, nameof(CameraManager.OpenDoors), i);
        }
        var paintButton = Column("btn_Pintar", "Pintura", 3, Palette.AccentDark);
        var store = Column("btn_GuardarCarro", "Guardar carro", 4, Palette.PanelLight);
        var storing = carUI.AddComponent(new GuardarCarro());
        store.OnClick.BindPersistent(storing, nameof(GuardarCarro.Guardar));
        var reset = Column("btn_Reposicionar", "Reposicionar", 5, Palette.PanelLight);
        reset.OnClick.BindPersistent(carUI.AddComponent(new Reposicionar()), nameof(Reposicionar.Reset));
        var (picker, paintToggle) = PaintCard(carUI);
        // On the canvas and not on the driving root, which is switched off just below and would
        // take the component with it.
        canvas.AddComponent(new PaintKeeper { picker = picker });
        paintButton.OnClick.BindPersistent(paintToggle, nameof(PanelSwitch.Toggle));
        // The scene starts on foot. The root goes inactive only after its buttons are built, and
        // they can still be bound and handed on below while it is hidden.
        carUI.SetActive(false);

        // The help card lies under the panels that open over it.
        var help = HelpPanel.Build(canvas);

        // Outside both roots: seen in both modes.
        // The pause panel holds the way back to the menu.
        var pauseButton = UiBuild.Button(canvas, "btn_Pausa", "Pausa", Palette.PanelLight, 22f);
        pauseButton.Rect.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(130f, 52f));
        PausePanel.Attach(canvas, pauseButton, canvas.AddComponent<BackToMenu>());
        var garageButton = UiBuild.Button(canvas, "btn_Garagem", "Garagem", Palette.Accent, 22f, Palette.Night);
        garageButton.Rect.Place(Vector2.Zero, new Vector2(160f, 20f), new Vector2(160f, 52f));
        var helpButton = UiBuild.Button(canvas, "btn_Ajuda", "?", Palette.PanelLight, 26f);
        helpButton.Rect.Place(Vector2.Zero, new Vector2(330f, 20f), new Vector2(52f, 52f));
        helpButton.OnClick.BindPersistent(help, nameof(HelpOverlay.Toggle));

        var frame = UiBuild.Image(canvas, "Minimapa", Color4.Clear);
        frame.BorderWidth = 4f;
        frame.BorderColor = Palette.Panel;
        frame.CornerRadius = 6f;
        // The frame has a clear fill and lets the pointer through, so it only draws a border and
        // does not block what lies beneath it.
        frame.CatchesPointer = false;
        frame.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(MinimapSize, MinimapSize));

        var camera = UiBuild.Button(canvas, "btn_Camera", "Câmera", Palette.PanelLight, 22f);
        // The right column is a running sum with gaps of 10: the minimap spans 20 to 240, the
        // camera button 250 to 302, enter 312 to 384, unhitch 394 to 446 and the video button 456
        // to 508. Heights are written out in each later offset, so changing one button's height
        // means changing every offset below it.
        camera.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 30f + MinimapSize), new Vector2(MinimapSize, 52f));
        camera.OnClick.BindPersistent(chase, nameof(VehicleCamera.CycleView));
        camera.Owner.SetActive(false);

        var enter = UiBuild.Button(canvas, "btn_EntrarCarro", "Entrar", Palette.Go, 30f);
        enter.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 40f + MinimapSize + 52f), new Vector2(MinimapSize, 72f));
        // Relies on UiBuild.Button naming its caption child "Text"; without that child this line
        // throws. The component sits on the canvas because the enter button itself is hidden next,
        // and it gets carUI to tell the two modes apart.
        canvas.AddComponent(new EnterButtonLabel { label = enter.Owner.FindChild("Text")!.GetComponent<UiText>(), carUI = carUI });
        enter.Owner.SetActive(false);
        var hitch = UiBuild.Button(canvas, "btn_Engate", "Desengatar", Palette.Stop, 24f);
        hitch.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 50f + MinimapSize + 52f + 72f), new Vector2(MinimapSize, 52f));
        hitch.Owner.SetActive(false);
        HitchGuideCard(canvas);

        var video = UiBuild.Button(canvas, "btn_Recompensa", "Vídeo: ideia de pintura", Palette.AccentDark, 20f);
        video.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 60f + MinimapSize + 52f + 72f + 52f), new Vector2(MinimapSize, 52f));

        var (alert, alertText) = AlertCard(canvas);
        var garage = GaragePanel.Build(canvas, save, spawner, out var garageToggle);
        garageButton.OnClick.BindPersistent(garageToggle, nameof(PanelSwitch.Toggle));
        // Stepping onto the platform offers the list; only the player opens it.
        PlatformHintCard.Build(canvas, garageToggle, spawner, cameras.characterCamera?.target, enter.Owner);

        // Comes after all the widgets because it takes them in its initializer. The enter and
        // unhitch buttons get no click binding in this method; they are only passed on here.
        var hud = canvas.AddComponent(new UIManager
        {
            btn_EntrarCarro = enter, btn_Engate = hitch, btn_GuardarCarro = store, btn_Camera = camera,
            alertPainel = alert, txt_Aviso = alertText, picker = picker, btns = touch,
        });

        // The phone controls for a player who touches the screen (or asks for them); key hints for the others.
        var touchSwitch = canvas.AddComponent(new TouchControlsSwitch
        {
            mode = TouchControlsSwitch.Parse(Runtime.Current.GetService<GameSettings>()?.GetString(TouchControlsSwitch.SettingKey)),
            touchOnly = { stick.Owner, touch.Owner },
            keysOnly =
            {
                KeyHints.Build(playerUI, KeyHints.OnFootName, KeyHints.OnFoot, right: false),
                KeyHints.Build(carUI, KeyHints.DrivingName, KeyHints.Driving, right: true),
            },
        });
        // Finds the garage list's hint by its object name, "Dica". If that name changes, the
        // lookup yields nothing and the mouse wording is silently left out. The existing text is
        // the touch wording, so it is read before anything replaces it.
        if (garage.Owner.FindDeep("Dica")?.GetComponent<UiText>() is { } tip)
            touchSwitch.wordings.Add(new TouchControlsSwitch.Wording(tip, tip.Text, "Clique num carro para levá-lo à plataforma"));

        // Bound here and not beside the button's construction, because its target, the UIManager,
        // did not exist yet.
        video.OnClick.BindPersistent(hud, nameof(UIManager.ShowRewarded));

        // The third argument of Bind is the toast text for a key whose button cannot act. Garage
        // and help go without one: they hang on the canvas and are offered in both modes.
        var keys = canvas.AddComponent(new KeyShortcuts { toast = HintToast.Build(canvas) });
        keys.Bind(enter, GameActions.Enter, EnterHint);
        keys.Bind(camera, GameActions.Camera, CameraHint);
        for (var i = 0; i < 3; i++) keys.Bind(doors[i], GameActions.Doors[i], DoorHints[i]);
        keys.Bind(paintButton, GameActions.Paint, PaintHint);
        keys.Bind(garageButton, GameActions.Garage);
        keys.Bind(reset, GameActions.Reset, ResetHint);
        keys.Bind(helpButton, GameActions.Help);

        // The scene's event dispatcher, found by name, and the drag threshold scaled to the screen.
        new SceneObject(DragSensitivity.DispatcherObject).AddComponent<UiEventDispatcher>();
        new SceneObject("DragSensitivity").AddComponent<DragSensitivity>();

        return new Parts(hud, canvas, playerUI, carUI, frame.Rect, garage, garageToggle, help);
    }

    /// <summary>
    /// Returns the picker for the UIManager and the PaintKeeper, and the switch for the paint
    /// button in the column.
    /// </summary>
    private static (PaintPicker, PanelSwitch) PaintCard(SceneObject carUI)
    {
        // Bottom left, beside the car the chase camera keeps in the middle: the player sees the paint change.
        var card = UiBuild.Rect(carUI, "PainelPintura").Place(new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(480f, 340f));
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 16f });
        ScreenLayers.OverHud(card.Owner);
        var title = UiBuild.Text(card.Owner, "Titulo", "Pintura", 26f, TextAlign.MiddleLeft, Palette.Accent);
        title.Bold = true;
        title.Rect.TopStrip(40f, 10f, 20f, 70f);
        // The switch lives on the driving root and not on the card it opens and closes, so closing
        // the card does not disable its own switch.
        var toggle = carUI.AddComponent(new PanelSwitch { panel = card.Owner, fade = card.Owner.AddComponent<CanvasGroup>() });
        var close = UiBuild.Button(card.Owner, "btn_FecharPintura", "×", Palette.Stop, 26f);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-12f, 10f), new Vector2(48f, 44f));
        close.OnClick.BindPersistent(toggle, nameof(PanelSwitch.Close));

        var picker = UiBuild.Rect(card.Owner, "PaintPicker").Owner.AddComponent(new PaintPicker { colorKind = MaterialProperty.Color });
        // Fits between the title, which ends at 50, and the kind buttons: the picker spans 58 to
        // 268, and the buttons, 46 high and 14 above the bottom of the 340 card, start at 280.
        picker.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(450f, 210f), new Vector2(0.5f, 0f));
        // The picker listens to its own event, so a colour change reaches the material through
        // this binding.
        picker.OnColorChanged.BindPersistent(picker, nameof(PaintPicker.UpdateMaterial));
        var kinds = new[] { ("btn_CorPintura", "Cor", MaterialProperty.Color), ("btn_CorBrilho", "Brilho", CarPaints.GlowProperty) };
        for (var i = 0; i < kinds.Length; i++)
        {
            var (name, label, property) = kinds[i];
            var b = UiBuild.Button(card.Owner, name, label, Palette.PanelLight, 20f);
            b.Rect.Place(new Vector2(0f, 1f), new Vector2(16f + i * 150f, -14f), new Vector2(140f, 46f));
            // Each button passes its own material property, which selects what the picker edits
            // next; the picker starts on Color, the first of the two.
            b.OnClick.BindPersistent(picker, nameof(PaintPicker.BTN_SetColorKind), property);
        }
        // Closed last, once the card's contents are complete, so driving starts without it on
        // screen.
        toggle.Close();
        return (picker, toggle);
    }

    /// <summary>The hitch guide: a card above the speed readout while reversing towards a trailer, clear of the alert card.</summary>
    private static void HitchGuideCard(SceneObject canvas)
    {
        var card = UiBuild.Rect(canvas, "GuiaEngate").Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(420f, 56f), new Vector2(0.5f, 1f));
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 14f });
        var text = UiBuild.Text(card.Owner, "txt_Guia", "", 26f, TextAlign.Center, Palette.Accent);
        text.Rect.Stretch(12f, 6f, 12f, 6f);
        card.Owner.SetActive(false);
        // The guide sits on the canvas because its card starts inactive; it holds the card and the
        // text so it can show and fill them.
        canvas.AddComponent(new HitchGuide { panel = card.Owner, txt_Guia = text });
    }

    private static (SceneObject, UiText) AlertCard(SceneObject canvas)
    {
        var card = UiBuild.Rect(canvas, "PainelAviso").Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(560f, 130f), new Vector2(0.5f, 0f));
        card.Owner.AddComponent(new UiImage { Color = Palette.PanelLight, CornerRadius = 16f });
        var text = UiBuild.Text(card.Owner, "txt_Aviso", "", 24f, TextAlign.Center, Palette.Text);
        // The bottom margin of 58 keeps the message clear of the OK button, which takes 44 plus
        // its offset of 10.
        text.Rect.Stretch(20f, 12f, 20f, 58f);
        var ok = UiBuild.Button(card.Owner, "btn_OkAviso", "OK", Palette.Go, 22f);
        ok.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(120f, 44f), new Vector2(0.5f, 1f));
        // OK only hides the card, through SetActive with a stored false; the text stays until the
        // next message overwrites it.
        ok.OnClick.BindPersistent(card.Owner, nameof(SceneObject.SetActive), false);
        ScreenLayers.OverHud(card.Owner);
        card.Owner.AddComponent<DrawOnTop>();
        card.Owner.SetActive(false);
        return (card.Owner, text);
    }
}
