using Engine;

namespace Game.Acquisition;

/// <summary>
/// One row of the car lists: caption, picture and button. Children by position: 0 (its child 1) the
/// not-owned badge, 1 the event badge, 2 the owned badge. Unless <see cref="dontDestroy"/> is set, the row
/// removes itself when it is hidden, so the next showing of its list starts afresh.
/// </summary>
public sealed class CarroUIPrefab : Component
{
    public const int NotOwnedBadge = 0, EventBadge = 1, OwnedBadge = 2;

    public UiText? nome_modelo;
    public UiButton? btn_Action;
    public UiImage? img_Carro;
    public bool dontDestroy;

    /// <summary>Shows or hides the badge child at that position.</summary>
    public void ShowChild(int index, bool show)
    {
        if (index < Transform.ChildCount) Transform.GetChild(index).Owner.SetActive(show);
    }

    protected override void OnDisable()
    {
        if (!dontDestroy) Owner.Destroy();
    }
}
