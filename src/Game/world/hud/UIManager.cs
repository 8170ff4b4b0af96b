using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// The driving scene's HUD hub: the buttons that the seat and the trailer hitch show, hide and wire, the
/// coupled flag, the alert panel, the paint picker of the car being driven and the kit's driving buttons.
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager? instance;

    public UiButton? btn_EntrarCarro;
    public UiButton? btn_Engate;
    public UiButton? btn_GuardarCarro;
    public UiButton? btn_Camera;
    public bool engatado;
    public SceneObject? alertPainel;
    public UiText? txt_Aviso;
    public PaintPicker? picker;
    public CarCustom? custom;
    public VehicleTouchControls? btns;
    /// <summary>Game seconds an alert stays up unless OK closes it first: news, not a question.</summary>
    public float alertSeconds = 8f;

    private float _alertShownAt;

    protected override void OnStart() => instance = this;

    protected override void OnUpdate()
    {
        // Game time: an alert under the pause panel is still there to read afterwards.
        if (alertPainel is { ActiveSelf: true } && Time.SinceStart - _alertShownAt >= alertSeconds) alertPainel.SetActive(false);
    }

    /// <summary>Shows the change-camera button exactly while driving; returns the value given.</summary>
    public bool dirigindo(bool value)
    {
        btn_Camera?.Owner.SetActive(value);
        return value;
    }

    /// <summary>Shows the alert panel with a message for <see cref="alertSeconds"/>; the panel's own button hides it sooner.</summary>
    public void Avisar(string msg)
    {
        _alertShownAt = Time.SinceStart;
        alertPainel?.SetActive(true);
        if (txt_Aviso != null) txt_Aviso.Text = msg;
    }
}
