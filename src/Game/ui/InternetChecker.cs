using Engine;

namespace Game.UI;

/// <summary>
/// Hides a control that needs the network when the machine has no route out. Asked once, when the object is
/// created: a connection that comes later brings the control back only with the next load of its scene.
/// </summary>
public sealed class InternetChecker : Component
{
    protected override void OnCreate()
    {
        if (Runtime.Platform.InternetReachable) return;
        Owner.SetActive(false);
    }
}
