using Engine;

namespace Game.World;

/// <summary>
/// A short line near the bottom of the screen that goes away by itself: why a key did nothing just now. Not the
/// alert card, which is news the player closes. It runs on the interface's time, so the pause does not keep it.
/// </summary>
public sealed class HudToast : Component
{
    public SceneObject? panel;
    public UiText? text;
    public CanvasGroup? group;
    /// <summary>Seconds the line stays, its fade included.</summary>
    public float seconds = 2.2f;
    public float fadeSeconds = 0.4f;

    private float _left;

    public bool IsShown => panel is { IsAlive: true, ActiveSelf: true };

    /// <summary>What the line says now (also after it has gone).</summary>
    public string Message => text?.Text ?? "";

    /// <summary>Shows the message afresh; saying it again while it is up starts its time over.</summary>
    public void Say(string message)
    {
        if (text != null) text.Text = message;
        _left = seconds;
        if (group != null) group.Alpha = 1f;
        if (panel is { IsAlive: true, ActiveSelf: false } p) p.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!IsShown) return;
        _left -= Time.UnscaledDelta;
        if (_left <= 0f)
        {
            panel!.SetActive(false);
            return;
        }
        if (group != null && _left < fadeSeconds) group.Alpha = _left / MathF.Max(0.01f, fadeSeconds);
    }
}
