using Engine;

namespace Game.World;

/// <summary>
/// The list of controls: shown for a few seconds when the scene starts, then on request (H, F1, the "?" button).
/// Those first seconds count only while nothing covers the card: the town's first interstitial comes up over it,
/// and the card is still up, for the rest of its time, when the ad closes.
/// </summary>
public sealed class HelpOverlay : Component
{
    public SceneObject? panel;
    public CanvasGroup? group;
    /// <summary>Seconds the list stays up at the start before it fades away.</summary>
    public float startSeconds = 6f;
    public float fadeSeconds = 0.6f;

    private float _shownFor;
    private bool _auto;

    public bool IsShown => panel is { IsAlive: true } p && p.ActiveSelf;

    protected override void OnStart()
    {
        Show();
        _auto = true;
    }

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        _auto = false;
        _shownFor = 0f;
        panel?.SetActive(true);
        if (group != null) group.Alpha = 1f;
    }

    public void Hide()
    {
        _auto = false;
        panel?.SetActive(false);
    }

    // A modal canvas (a full-screen ad, the pause panel) withholds the input from the HUD it lies over; a held
    // game time (the pause, the window out of focus) stops the count as well.
    private bool Covered => Runtime.Input.Withheld || Time.Paused;

    protected override void OnUpdate()
    {
        if (!_auto || !IsShown || Covered) return;
        _shownFor += Time.Delta;
        var fade = _shownFor - startSeconds;
        if (fade <= 0f) return;
        if (group != null) group.Alpha = MathUtil.Clamp01(1f - fade / MathF.Max(0.01f, fadeSeconds));
        if (fade >= fadeSeconds) Hide();
    }
}
