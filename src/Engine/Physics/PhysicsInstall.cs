/*
 * Keeps one PhysicsWorld per Runtime, found through its service lookup, and forwards static calls
 * to the current runtime's world.
 */
using System.Numerics;

namespace Engine;

public static class PhysicsInstall
{
    /// <summary>Adds the physics world to the engine (once; later calls return the same world).</summary>
    public static PhysicsWorld InstallPhysics(this Runtime rt)
    {
        var world = rt.GetService<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld(rt);
        // The lookup above finds this entry on later calls, so the two stages are not added again.
        rt.SetService(world);
        rt.AddPhysicsStage(world);
        rt.AddFrameStage(world);
        return world;
    }
}

/// <summary>Shortcuts to the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// Not cached, so it follows Runtime.Current; the first use, even reading Gravity, installs the
    /// world.
    /// </summary>
    public static PhysicsWorld World => Runtime.Current.InstallPhysics();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// The world normalises direction, so (0, 0, 5) with maxDistance 10 reaches 10 units, not 50; a
    /// near-zero direction returns false.
    /// </summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, Rigidbody? ignore = null, bool hitTriggers = false) =>
        World.RayCast(origin, direction, out hit, maxDistance, layerMask, ignore, hitTriggers);

    /// <summary>
    /// Argument order doesn't matter and calls don't stack: one call with ignore false ends it.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);
}
