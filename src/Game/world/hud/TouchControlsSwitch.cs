using Engine;

namespace Game.World;

/// <summary>When the phone controls show: after the first touch on the screen (auto), always (on) or never (off).</summary>
public enum TouchControlsMode { Auto, On, Off }

/// <summary>
/// Shows the on-screen phone controls (stick, pedals, steering buttons) only to a player who touches the
/// screen, or when the setting asks for them; everyone else sees key hints in their place, and the HUD's
/// "tap" wordings read as clicks.
/// </summary>
public sealed class TouchControlsSwitch : Component
{
    public const string SettingKey = "input.touchControls";

    /// <summary>A label worded for a finger or for a mouse.</summary>
    public readonly record struct Wording(UiText Text, string Touch, string Desktop);

    public TouchControlsMode mode = TouchControlsMode.Auto;
    public List<SceneObject> touchOnly = new();
    public List<SceneObject> keysOnly = new();
    public List<Wording> wordings = new();

    private int _shown = -1;

    /// <summary>True while the phone controls are on the screen.</summary>
    public bool TouchShown => _shown == 1;

    /// <summary>"auto", "on" or "off" in any case; anything else is auto.</summary>
    public static TouchControlsMode Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "1" => TouchControlsMode.On,
        "off" or "false" or "0" => TouchControlsMode.Off,
        _ => TouchControlsMode.Auto,
    };

    protected override void OnStart() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var show = mode == TouchControlsMode.On || (mode == TouchControlsMode.Auto && Runtime.Input.TouchSeen);
        if ((show ? 1 : 0) == _shown) return;
        _shown = show ? 1 : 0;
        foreach (var o in touchOnly) if (o.IsAlive) o.SetActive(show);
        foreach (var o in keysOnly) if (o.IsAlive) o.SetActive(!show);
        foreach (var w in wordings) if (w.Text.IsAlive) w.Text.Text = show ? w.Touch : w.Desktop;
    }

    protected override void OnCopied() => _shown = -1;
}
