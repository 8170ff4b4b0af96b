using Engine;

namespace Game.UI;

/// <summary>
/// The town's pause: the pause button or the pause action (Escape, the gamepad's Start) opens the pause panel and holds the
/// game's time still while it is open; Escape or Start again, or Continuar, lets it run on, and Menu goes
/// back to the menu. The panel's canvas is modal, so no control of the game below it reacts meanwhile. The
/// hold is this component's own: the window losing the focus pauses under another one, and neither ends
/// the other's pause.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause panel's canvas object, shown while paused.</summary>
    public SceneObject? panel;
    /// <summary>The HUD's pause button: the keys open the pause only where it could be pressed.</summary>
    public UiButton? btn_Pausa;
    public BackToMenu? backToMenu;
    /// <summary>Chosen when the panel opens, so the gamepad's South (or Enter) presses it at once.</summary>
    public UiButton? firstChoice;

    private Canvas? _canvas;

    public bool IsOpen => panel is { IsAlive: true } p && p.ActiveSelf;

    public void Open()
    {
        if (IsOpen || panel is not { IsAlive: true } p) return;
        p.SetActive(true);
        Runtime.Time.Pause(this);
        if (firstChoice != null) Runtime.GetService<UiSystem>()?.Select(firstChoice);
        Log.Write("Jogo pausado");
    }

    public void Close()
    {
        var wasOpen = IsOpen;
        if (panel is { IsAlive: true } p) p.SetActive(false);
        Runtime.Time.Resume(this);
        if (wasOpen) Log.Write("Jogo retomado");
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Leaves the pause and the town for the menu.</summary>
    public void GoToMenu()
    {
        Close();
        backToMenu?.GoToMenu();
    }

    protected override void OnUpdate()
    {
        if (IsOpen)
        {
            // The panel's canvas holds the keys back from the town; it reads them itself, unless an ad lies over it.
            var ui = Runtime.GetService<UiSystem>();
            var canvas = _canvas is { IsAlive: true } c ? c : _canvas = panel!.GetComponent<Canvas>();
            if (ui != null && canvas != null && ui.ActionDownOn(canvas, GameActions.Pause))
                Close();
            return;
        }
        var input = Runtime.Input;
        if (input.GetActionDown(GameActions.Pause) && btn_Pausa is { IsAlive: true, CanClick: true })
            Open();
    }

    // Leaving the town (or losing this component) never leaves the game's time standing still.
    protected override void OnDisable() => Runtime.Time.Resume(this);
    protected override void OnDestroyed() => Runtime.Time.Resume(this);
}
