using Engine;

namespace Game.UI;

/// <summary>
/// Fades the menu panel on show out and the chosen one in. Only the latest request counts: a second
/// request while a fade runs takes over that fade, so two panels are never left on screen together.
/// </summary>
public sealed class MenuUI : Component
{
    public CanvasGroup? current;
    public CanvasGroup? next;
    public float animScale = 0.2f;

    private Tween? _fade;

    public void GOTO(CanvasGroup obj)
    {
        next = obj;
        if (current == null) return;
        _fade?.Cancel();
        if (ReferenceEquals(current, obj))
        {
            // Back to the panel still on show (it may be part faded): it simply comes back.
            _fade = Tween.Alpha(current, 1f, animScale);
            return;
        }
        var leaving = current;
        _fade = Tween.Alpha(leaving, 0f, animScale).OnComplete(() =>
        {
            // The faded panel goes away and the latest target fades in, so the new panel takes the clicks.
            var target = next ?? obj;
            leaving.Owner.SetActive(false);
            target.Alpha = 0f;
            target.Owner.SetActive(true);
            current = target;
            _fade = Tween.Alpha(target, 1f, animScale);
        });
    }
}
