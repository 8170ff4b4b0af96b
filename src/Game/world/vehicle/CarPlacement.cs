using System.Numerics;
using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// Where a car fits: its body box (the kit's body collider) tested against everything solid at a pose, and
/// putting a car down upright and at rest. The spawner, the reset and the map's edge use it.
/// </summary>
public static class CarPlacement
{
    /// <summary>The box tested starts this far above the body box's bottom, so the ground under the car never counts.</summary>
    public const float GroundClearance = 0.3f;

    /// <summary>The car's body box in its root's frame: centre and half size; false for a car without one.</summary>
    public static bool BodyBox(SceneObject car, out Vector3 center, out Vector3 halfSize)
    {
        center = halfSize = default;
        if (car.FindDeep(VehicleSetup.BodyColliderName)?.GetComponent<BoxCollider>() is not { } box) return false;
        // The body collider sits on a child of the root with no turn of its own.
        center = box.Transform.LocalPosition + box.Center;
        halfSize = box.Size * 0.5f;
        return true;
    }

    /// <summary>Whether the car would stand free at that pose (other cars, the character, walls, posts count).</summary>
    public static bool IsFree(Runtime runtime, SceneObject car, Vector3 position, Quaternion rotation, Rigidbody? ignore = null)
    {
        if (runtime.GetService<PhysicsWorld>() is not { } world || !BodyBox(car, out var c, out var h)) return true;
        var lift = MathF.Min(GroundClearance, h.Y);
        var half = new Vector3(h.X, h.Y - lift * 0.5f, h.Z);
        var centre = position + Vector3.Transform(c + new Vector3(0f, lift * 0.5f, 0f), rotation);
        return !world.CheckBox(centre, half, rotation, ignore: ignore);
    }

    /// <summary>Puts a car (or anything with a body) down at a place, upright, facing a heading, not moving.</summary>
    public static void PutUpright(Rigidbody body, Vector3 position, float heading)
    {
        body.Position = position;
        body.Rotation = Heading.Rotation(0f, heading);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>The heading of a body's nose, also when it lies on its side or roof (then the roof's way counts).</summary>
    public static float HeadingOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        // Nose up, the roof faces back; nose down, it faces the way the nose did.
        if (forward.X * forward.X + forward.Z * forward.Z < 0.04f) forward = Vector3.Transform(Vector3.UnitY, rotation) * -MathF.Sign(forward.Y);
        return MathUtil.Wrap360(MathF.Atan2(forward.X, -forward.Z) * MathUtil.Rad2Deg);
    }
}
