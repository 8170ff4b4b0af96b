using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// How far a camera's sphere gets along a line: up to the nearest solid collider on the given layers, or the
/// nearest view blocker (the triggers of tree tops, which nothing else meets).
/// </summary>
public static class ViewSweep
{
    public static float Reach(PhysicsWorld world, Vector3 from, Vector3 direction, float length, float radius, int solidMask, Rigidbody? ignore)
    {
        var reach = length;
        if (world.SphereCast(from, radius, direction, out var hit, reach, solidMask, ignore)) reach = hit.Distance;
        if (world.SphereCast(from, radius, direction, out hit, reach, LayerMask.Bit(GameLayers.ViewBlockers), ignore, hitTriggers: true))
            reach = hit.Distance;
        return reach;
    }
}
