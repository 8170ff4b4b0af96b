using Engine;

namespace Game.UI;

/// <summary>Fades the menu panel on show out and the chosen one in.</summary>
public sealed class MenuUI : Component
{
    public CanvasGroup? current;
    public CanvasGroup? next;
    public float animScale = 0.2f;

    public void GOTO(CanvasGroup obj)
    {
        next = obj;
        if (current == null || ReferenceEquals(current, obj)) return;
        var leaving = current;
        Tween.Alpha(leaving, 0f, animScale).OnComplete(() =>
        {
            // The faded panel goes away and the target fades in, so the new panel takes the clicks.
            leaving.Owner.SetActive(false);
            obj.Alpha = 0f;
            obj.Owner.SetActive(true);
            Tween.Alpha(obj, 1f, animScale);
            current = obj;
        });
    }
}
