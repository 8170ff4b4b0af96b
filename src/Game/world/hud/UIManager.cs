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

    protected override void OnStart() => instance = this;

    /// <summary>Shows the change-camera button exactly while driving; returns the value given.</summary>
    public bool dirigindo(bool value)
    {
        btn_Camera?.Owner.SetActive(value);
        return value;
    }

    /// <summary>Shows the alert panel with a message; the panel's own button hides it.</summary>
    public void Avisar(string msg)
    {
        alertPainel?.SetActive(true);
        if (txt_Aviso != null) txt_Aviso.Text = msg;
    }
}
