using Engine;

namespace Game.UI;

/// <summary>
/// Keeps a card (an alert, a dialog) above the panels beside it: each time it is shown it becomes the last
/// of its siblings, so it draws over them and gets the pointer first, whatever was opened before or after.
/// </summary>
public sealed class DrawOnTop : Component
{
    protected override void OnStart() => Transform.SetAsLastSibling();
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
