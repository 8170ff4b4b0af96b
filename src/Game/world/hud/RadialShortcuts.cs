using System.Numerics;
using Engine;
using Project.UI;
using Vehicles;

namespace Game.World;

/// <summary>
/// The town's hold-to-open radial menu. Holding its key (or the gamepad's shoulder button, or the HUD control)
/// shows the ring; the pointer (or the right stick) points at an item; letting go chooses it, which presses the
/// HUD button the item stands for. The centre is a dead zone that chooses nothing, and so is letting go before
/// the pointer has moved. Items whose button cannot be pressed now (doors on foot) are shown dimmed, say
/// "(agora não)" under their label and do nothing. The game's time runs on while the ring is open.
/// </summary>
public sealed class RadialShortcuts : Component
{
    public enum Opener { None, Key, Pad, Control }

    public static readonly string[] ViewNames = ["Atrás", "Perto", "Capô"];

    public RadialMenu? menu;
    /// <summary>The ring, shown while the menu is held open.</summary>
    public SceneObject? panel;
    /// <summary>The HUD control a finger presses and holds.</summary>
    public UiHoldButton? control;
    /// <summary>Per item, in the menu's order: the HUD button it presses, and its label.</summary>
    public List<UiButton?> targets = new();
    public List<UiText?> labels = new();
    /// <summary>Per item, the line under its label that says "(agora não)" while the item is dimmed.</summary>
    public List<UiText?> notNowLabels = new();
    /// <summary>Says in the middle which item is pointed at.</summary>
    public UiText? centreLabel;
    /// <summary>The camera item's second line: the view the chase camera shows now.</summary>
    public UiText? cameraView;
    public VehicleCamera? chase;
    /// <summary>The bindings' action that opens the ring (Tab and the left shoulder in the shipped file).</summary>
    public string action = GameActions.Radial;
    /// <summary>Radius of the centre that chooses nothing, in reference pixels (720 high).</summary>
    public float deadZone = 70f;
    /// <summary>How far a pointer must move after opening before it chooses, in reference pixels.</summary>
    public float armDistance = 12f;
    /// <summary>Where a fully tilted stick points, in reference pixels from the centre.</summary>
    public float stickReach = 170f;
    public string idleText = "Atalhos";
    public string unavailableSuffix = " (agora não)";

    public Color4 itemColor = new(0.07f, 0.09f, 0.15f, 0.86f);
    public Color4 itemHighlight = new(1f, 0.67f, 0f, 0.95f);
    public Color4 itemPressed = new(0.84f, 0.47f, 0f, 1f);
    public Color4 offColor = new(0.16f, 0.17f, 0.2f, 0.8f);
    public Color4 offHighlight = new(0.36f, 0.37f, 0.4f, 0.88f);
    public Color4 labelColor = new(0.94f, 0.96f, 0.98f);
    public Color4 labelOffColor = new(0.6f, 0.62f, 0.68f, 0.7f);

    private Opener _openedBy;
    private bool _armed;
    private Vector2 _pointerAtOpen;
    private bool _pointing;
    private bool[] _available = [];
    private string[] _onNames = [];
    private string[] _offNames = [];

    public bool IsOpen => _openedBy != Opener.None;
    public Opener OpenedBy => _openedBy;

    /// <summary>The item chosen last (its index in the menu), or -1 before any.</summary>
    public int LastChoice { get; private set; } = -1;

    protected override void OnStart()
    {
        var n = targets.Count;
        _available = new bool[n];
        _onNames = new string[n];
        _offNames = new string[n];
        for (var i = 0; i < n; i++)
        {
            var name = menu != null && i < menu.buttons.Count ? menu.buttons[i].name : "";
            _onNames[i] = name;
            _offNames[i] = name + unavailableSuffix;
            if (i < notNowLabels.Count && notNowLabels[i] is { } line) line.Text = unavailableSuffix.Trim();
        }
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (!IsOpen)
        {
            if (control is { IsHeld: true }) Open(Opener.Control);
            else if (Binding() is { } b)
            {
                if (KeyWent(b, input, down: true)) Open(Opener.Key);
                else if (PadWent(b, input, down: true)) Open(Opener.Pad);
            }
            if (!IsOpen) return;
        }
        Steer();
        if (StillHeld()) return;
        Choose();
        Close();
    }

    protected override void OnDisable() => Close();

    private bool StillHeld() => _openedBy switch
    {
        Opener.Key => Binding() is { } b && KeyWent(b, Runtime.Input, down: false),
        Opener.Pad => Binding() is { } b && PadWent(b, Runtime.Input, down: false),
        Opener.Control => control is { IsHeld: true },
        _ => false,
    };

    // The key and the pad are told apart: only the pad's opening lets the right stick point.
    private InputBindings.ActionBinding? Binding() => Runtime.Input.Bindings.TryGetAction(action, out var b) ? b : null;

    // down: went down this frame; else: is held.
    private static bool KeyWent(InputBindings.ActionBinding b, InputState input, bool down)
    {
        foreach (var k in b.Keys) if (down ? input.GetKeyDown(k) : input.GetKey(k)) return true;
        return false;
    }

    private static bool PadWent(InputBindings.ActionBinding b, InputState input, bool down)
    {
        foreach (var p in b.Pad) if (down ? input.GetButtonDown(p) : input.GetButton(p)) return true;
        return false;
    }

    private void Open(Opener by)
    {
        _openedBy = by;
        _armed = false;
        _pointing = false;
        _pointerAtOpen = Runtime.Input.MousePosition;
        // The right stick steers the ring now, not the camera.
        if (by == Opener.Pad) Runtime.Input.GamepadLooks = false;
        panel?.SetActive(true);
        if (menu != null)
        {
            menu.Enabled = false;
            menu.ClearHighlight();
        }
        for (var i = 0; i < _available.Length; i++) Show(i, Available(i));
        if (centreLabel != null) centreLabel.Text = idleText;
    }

    private void Close()
    {
        if (!IsOpen) return;
        _openedBy = Opener.None;
        Runtime.Input.GamepadLooks = true;
        if (menu != null) menu.pointer = null;
        panel?.SetActive(false);
    }

    // Feeds the menu this frame's pointer, and keeps the dead zone, the dimmed items and the labels up to date.
    private void Steer()
    {
        var width = Runtime.Backend.ScreenWidth;
        var height = Runtime.Backend.ScreenHeight;
        if (menu == null || width <= 0 || height <= 0) return;
        var scale = height / 720f;
        var centre = new Vector2(menu.centerCircle.X * width, (1f - menu.centerCircle.Y) * height);
        Vector2 p;
        if (_openedBy == Opener.Pad)
        {
            var input = Runtime.Input;
            var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY));
            if (stick.Length() < input.GamepadDeadZone) stick = Vector2.Zero;
            p = centre + stick * stickReach * scale;
            _armed = true;
        }
        else
        {
            p = Runtime.Input.MousePosition;
            if (!_armed && Vector2.Distance(p, _pointerAtOpen) >= armDistance * scale) _armed = true;
        }
        menu.pointer = Squeezed(p, centre, width, height);
        var pointing = _armed && Vector2.Distance(p, centre) >= deadZone * scale;
        if (pointing != _pointing)
        {
            _pointing = pointing;
            menu.Enabled = pointing;
            if (pointing) menu.GetCurrentMenuItem();
            else menu.ClearHighlight();
        }
        for (var i = 0; i < _available.Length; i++)
        {
            var now = Available(i);
            if (now != _available[i]) Show(i, now);
        }
        if (centreLabel != null)
        {
            var i = menu.oldMenuItem;
            centreLabel.Text = !_pointing || i < 0 || i >= _available.Length ? idleText : _available[i] ? _onNames[i] : _offNames[i];
        }
        if (cameraView != null)
        {
            var view = chase is { Enabled: true } c ? c.ViewIndex : -1;
            cameraView.Text = view >= 0 && view < ViewNames.Length ? ViewNames[view] : "";
        }
    }

    /// <summary>
    /// The menu measures angles in screen fractions, which a wide screen stretches; the pointer it is given is
    /// pulled towards the centre vertically by the screen's aspect, so its sectors are the equal ones drawn.
    /// </summary>
    public static Vector2 Squeezed(Vector2 pointer, Vector2 centre, int width, int height) =>
        new(pointer.X, centre.Y + (pointer.Y - centre.Y) * height / width);

    private void Choose()
    {
        if (menu == null || !_pointing) return;
        menu.GetCurrentMenuItem();
        var i = menu.curMenuItem;
        if (i < 0 || i >= targets.Count || targets[i] is not { CanClick: true } button) return;
        menu.ButtonAction();
        LastChoice = i;
        button.Click();
    }

    private bool Available(int i) => i < targets.Count && targets[i] is { IsAlive: true, CanClick: true };

    // An item's colours follow whether its button can be pressed now; the one pointed at shows it at once.
    private void Show(int i, bool available)
    {
        _available[i] = available;
        if (menu == null || i >= menu.buttons.Count) return;
        var item = menu.buttons[i];
        item.normalColor = available ? itemColor : offColor;
        item.highlightedColor = available ? itemHighlight : offHighlight;
        item.pressedColor = available ? itemPressed : offHighlight;
        if (item.sceneImage != null) item.sceneImage.Color = _pointing && menu.oldMenuItem == i ? item.highlightedColor : item.normalColor;
        if (i < labels.Count && labels[i] is { } label) label.Color = available ? labelColor : labelOffColor;
        if (i < notNowLabels.Count && notNowLabels[i] is { } line && line.Owner.ActiveSelf == available) line.Owner.SetActive(!available);
    }

    protected override void OnCopied()
    {
        _openedBy = Opener.None;
        _available = [];
        _onNames = [];
        _offNames = [];
    }
}
