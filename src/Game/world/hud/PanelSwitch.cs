using Engine;

namespace Game.World;

/// <summary>
/// Shows and hides one HUD panel; buttons, keys and zones bind to it in the scene. With <see cref="fade"/> the
/// panel stays active and is only made invisible and untouchable, so its components keep running (the paint
/// picker follows the car entered even while its card is closed).
/// </summary>
public sealed class PanelSwitch : Component
{
    public SceneObject? panel;
    public CanvasGroup? fade;

    public bool IsOpen => fade != null ? fade.Alpha > 0f : panel is { IsAlive: true } p && p.ActiveSelf;

    public void Open() => Show(true);
    public void Close() => Show(false);
    public void Toggle() => Show(!IsOpen);

    private void Show(bool open)
    {
        if (fade == null)
        {
            panel?.SetActive(open);
            return;
        }
        fade.Alpha = open ? 1f : 0f;
        fade.Interactable = open;
        fade.BlocksPointer = open;
    }
}
