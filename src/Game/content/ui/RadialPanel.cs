using System.Numerics;
using Engine;
using Game.UI;
using Game.World;
using Project.UI;
using Vehicles;

namespace Game.Content;

/// <summary>
/// The town's radial menu: a ring of eight sectors round the middle of the screen, each with its label, a hub
/// that names the item pointed at, and the HUD control that opens it while held. Item 0 is centred at twelve
/// o'clock; the doors sit where they are on the car (right, back, left).
/// </summary>
public static class RadialPanel
{
    public const string PanelName = "MenuRadial";
    public const string ControlName = "btn_Radial";
    public const string CameraViewName = "txt_VistaCamera";
    /// <summary>Each item's "(agora não)" line, shown while it is dimmed.</summary>
    public const string NotNowName = "txt_AgoraNao";
    public const float RingSize = 480f;
    public const float InnerFraction = 0.4f;
    /// <summary>Degrees left empty between two sectors.</summary>
    public const float Gap = 2f;

    /// <summary>The items clockwise from twelve o'clock: object name, label, and the HUD button each one presses.</summary>
    public static readonly (string Name, string Label, string Button)[] Items =
    [
        ("Radial_Camera", "Câmera", "btn_Camera"),
        ("Radial_Musica", "Música", "btn_Musica"),
        ("Radial_PortaDireita", "Porta direita", "btn_Porta_1"),
        ("Radial_Pintura", "Pintura", "btn_Pintar"),
        ("Radial_PortaMalas", "Porta-malas", "btn_Porta_0"),
        ("Radial_Garagem", "Garagem", "btn_Garagem"),
        ("Radial_PortaEsquerda", "Porta esquerda", "btn_Porta_2"),
        ("Radial_Reposicionar", "Reposicionar", "btn_Reposicionar"),
    ];

    /// <summary>Builds the ring and its control on the HUD canvas, once every button it presses is there.</summary>
    public static RadialShortcuts Build(SceneObject canvas, VehicleCamera? chase)
    {
        var root = UiBuild.Rect(canvas, PanelName).Stretch().Owner;
        ScreenLayers.OverHud(root);
        root.AddComponent<DrawOnTop>();
        var ring = UiBuild.Rect(root, "Anel").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(RingSize, RingSize)).Owner;
        var hub = UiBuild.Image(ring, "Centro", Palette.Panel);
        hub.Ellipse = true;
        hub.CatchesPointer = false;
        hub.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(RingSize * InnerFraction - 12f, RingSize * InnerFraction - 12f));
        var centre = UiBuild.Text(hub.Owner, "txt_Centro", "Atalhos", 20f, TextAlign.Center, Palette.Accent);
        centre.Bold = true;
        centre.Rect.Stretch(8f, 8f, 8f, 8f);

        var menu = root.AddComponent(new RadialMenu());
        var shortcuts = canvas.AddComponent(new RadialShortcuts { menu = menu, panel = root, chase = chase, centreLabel = centre });
        var width = 360f / Items.Length;
        // The reference direction half a sector anticlockwise of straight up, so item 0 is centred at the top.
        var half = -width * 0.5f * MathF.PI / 180f;
        menu.fromVector2M = menu.centerCircle + new Vector2(MathF.Sin(half), MathF.Cos(half)) * 0.25f;
        var labelRadius = RingSize * 0.5f * (1f + InnerFraction) * 0.5f;
        for (var i = 0; i < Items.Length; i++)
        {
            var (name, label, button) = Items[i];
            var sector = UiBuild.Rect(ring, $"Setor_{i}").Stretch().Owner.AddComponent(new UiRingSector
            {
                StartAngle = i * width - width * 0.5f + Gap * 0.5f, Sweep = width - Gap, InnerRadius = InnerFraction,
                Color = shortcuts.itemColor,
            });
            menu.buttons.Add(new Project.UI.MenuButton
            {
                name = label, sceneImage = sector, normalColor = shortcuts.itemColor,
                highlightedColor = shortcuts.itemHighlight, pressedColor = shortcuts.itemPressed,
            });
            var mid = i * width * MathF.PI / 180f;
            var at = new Vector2(MathF.Sin(mid), -MathF.Cos(mid)) * labelRadius;
            var slot = UiBuild.Rect(ring, name).Place(new Vector2(0.5f), at, new Vector2(132f, 64f)).Owner;
            var text = UiBuild.Text(slot, "Rotulo", label, 17f, TextAlign.Center, shortcuts.labelColor);
            text.Bold = true;
            text.Rect.Stretch();
            shortcuts.targets.Add(canvas.FindDeep(button)?.GetComponent<UiButton>());
            shortcuts.labels.Add(text);
            // The second line: "(agora não)" while the item is dimmed, and the camera item's view now on show.
            var notNow = UiBuild.Text(slot, NotNowName, "", 15f, TextAlign.Center, shortcuts.labelOffColor);
            SecondLine(notNow);
            notNow.Owner.SetActive(false);
            shortcuts.notNowLabels.Add(notNow);
            if (button == "btn_Camera")
            {
                text.Rect.Stretch(0f, 0f, 0f, 22f);
                var view = UiBuild.Text(slot, CameraViewName, "", 15f, TextAlign.Center, Palette.Text);
                SecondLine(view);
                shortcuts.cameraView = view;
            }
        }
        menu.menuItems = menu.buttons.Count;
        root.SetActive(false);

        // The control a finger holds: under the right-hand column, in both modes.
        var control = UiBuild.Image(canvas, ControlName, Palette.PanelLight, null);
        control.CornerRadius = 10f;
        control.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 520f), new Vector2(DrivingHud.MinimapSize, 52f));
        var controlLabel = UiBuild.Text(control.Owner, "Text", "Atalhos (segurar)", 20f, TextAlign.Center, Palette.Text);
        controlLabel.Rect.Stretch(8f, 4f, 8f, 4f);
        shortcuts.control = control.Owner.AddComponent(new UiHoldButton());
        return shortcuts;
    }

    // Under the label, at the foot of the item's slot.
    private static void SecondLine(UiText line) =>
        line.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(132f, 22f), new Vector2(0.5f, 1f));
}
