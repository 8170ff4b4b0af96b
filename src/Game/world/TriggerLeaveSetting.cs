using Engine;

namespace Game.World;

/// <summary>
/// Holds the physics world's leave-on-disable reporting at a value for the life of its scene, and puts it
/// back afterwards. The driving scene turns it off: the seat hides the character while it stands in the
/// seat's zone, and that must not count as leaving.
/// </summary>
public sealed class TriggerLeaveSetting : Component
{
    public bool reportLeaveOnDisable;
    private bool _before = true;

    protected override void OnCreate()
    {
        var world = Runtime.InstallPhysics();
        _before = world.ReportLeaveOnDisable;
        world.ReportLeaveOnDisable = reportLeaveOnDisable;
    }

    protected override void OnDestroyed() => Runtime.InstallPhysics().ReportLeaveOnDisable = _before;
}
