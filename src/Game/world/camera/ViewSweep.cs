using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// How far a camera's sphere gets along a line: up to the nearest solid collider on the given layers, or the
/// nearest view blocker (tree tops, which nothing else meets).
/// </summary>
public static class ViewSweep
{
    public static float Reach(PhysicsWorld world, ViewBlockerField? blockers, Vector3 from, Vector3 direction, float length, float radius, int solidMask, Rigidbody? ignore)
    {
        var reach = length;
        if (world.SphereCast(from, radius, direction, out var hit, reach, solidMask, ignore)) reach = hit.Distance;
        if (blockers != null && blockers.IsAlive) reach = blockers.Reach(from, direction, reach, radius);
        return reach;
    }
}
