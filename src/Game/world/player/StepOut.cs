using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Where the character stands after getting out: upright, on the ground, on the first free side of the car
/// (where it got in, then the driver's side, the other side, behind, in front), with room round it so it is
/// never put into a wall or wedged between a wall and the car.
/// </summary>
public static class StepOut
{
    /// <summary>Half the room the character needs: its capsule and a hand's breadth round it.</summary>
    public static readonly Vector3 Room = new(0.45f, 0.8f, 0.45f);
    /// <summary>The room starts this high, so kerbs and the ground never count.</summary>
    public const float FeetClearance = 0.2f;
    /// <summary>How far from the car's side the character stands.</summary>
    public const float SideGap = 0.6f;

    private static readonly Vector3[] Sides = [-Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Puts the character (inactive, out of the world) at its place beside the car, facing the car's way.</summary>
    public static void Place(Transform character, Rigidbody car, Vector3 preferred)
    {
        var heading = CarPlacement.HeadingOf(car.Rotation);
        var upright = Heading.Rotation(0f, heading);
        var runtime = car.Runtime;
        var top = car.WorldCenterOfMass.Y + 2f;
        if (TryStand(runtime, car, preferred, top, out var spot))
        {
            character.SetPositionAndRotation(spot, upright);
            return;
        }
        CarPlacement.BodyBox(car.Owner, out var centre, out var half);
        var middle = car.Transform.Position + Vector3.Transform(new Vector3(centre.X, 0f, centre.Z), upright);
        foreach (var side in Sides)
        {
            var reach = MathF.Abs(side.X) * half.X + MathF.Abs(side.Z) * half.Z + SideGap + Room.X;
            if (!TryStand(runtime, car, middle + Vector3.Transform(side * reach, upright), top, out spot)) continue;
            character.SetPositionAndRotation(spot, upright);
            return;
        }
        // Boxed in on every side: on the car's roof is still upright and never inside a wall.
        var roof = car.Transform.Position + Vector3.Transform(centre + new Vector3(0f, half.Y, 0f), upright);
        character.SetPositionAndRotation(roof + new Vector3(0f, 0.05f, 0f), upright);
    }

    /// <summary>
    /// The ground under a place (looking down from <paramref name="top"/>, through the car), if the character
    /// has room there (the car counts).
    /// </summary>
    private static bool TryStand(Runtime runtime, Rigidbody car, Vector3 at, float top, out Vector3 spot)
    {
        spot = at;
        if (runtime.GetService<PhysicsWorld>() is not { } world) return true;
        var from = new Vector3(at.X, MathF.Max(top, at.Y + 1f), at.Z);
        if (!world.RayCast(from, -Vector3.UnitY, out var hit, from.Y - at.Y + 3f, ignore: car)) return false;
        // Standing there already (getting out of an upright car) it stays put; else it stands on the ground.
        spot = at.Y >= hit.Point.Y && at.Y - hit.Point.Y < 0.3f ? at : hit.Point;
        return !world.CheckBox(spot + new Vector3(0f, FeetClearance + Room.Y, 0f), Room, Quaternion.Identity);
    }
}
