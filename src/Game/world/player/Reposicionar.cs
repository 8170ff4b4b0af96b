using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The driving HUD's reset: the car being driven is put back on its wheels, at rest, where it stands, or on
/// the nearest free place beside it when something is in the way (a wall it is stuck in, another car).
/// </summary>
public sealed class Reposicionar : Component
{
    /// <summary>Places tried round the car, in its own frame (metres): where it is, its sides, behind, ahead, corners.</summary>
    public static readonly Vector2[] Offsets =
    [
        new(0f, 0f), new(-2.5f, 0f), new(2.5f, 0f), new(0f, 4.5f), new(0f, -4.5f),
        new(-2.5f, 4.5f), new(2.5f, 4.5f), new(-2.5f, -4.5f), new(2.5f, -4.5f), new(-5f, 0f), new(5f, 0f),
    ];

    /// <summary>Height above the ground the car is put at, to settle on its springs.</summary>
    public const float DropHeight = 0.1f;

    public void Reset()
    {
        var car = UIManager.instance?.custom;
        if (car is not { IsAlive: true } || car.GetComponent<Rigidbody>() is not { } body) return;
        var at = PlaceFor(body);
        CarPlacement.PutUpright(body, at, CarPlacement.HeadingOf(body.Rotation));
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"Carro {car.Owner.Name} reposicionado em ({at.X:F1}, {at.Z:F1})"));
    }

    /// <summary>The first free place round the car, on the ground; where it stands if none is free.</summary>
    public static Vector3 PlaceFor(Rigidbody body)
    {
        var heading = CarPlacement.HeadingOf(body.Rotation);
        var upright = Heading.Rotation(0f, heading);
        var here = body.Position;
        var top = body.WorldCenterOfMass.Y + 2f;
        Vector3? first = null;
        foreach (var o in Offsets)
        {
            var spot = here + Vector3.Transform(new Vector3(o.X, 0f, o.Y), upright);
            if (!Ground(body, spot, top, out var ground)) continue;
            var place = ground + new Vector3(0f, DropHeight, 0f);
            first ??= place;
            if (CarPlacement.IsFree(body.Runtime, body.Owner, place, upright, body)) return place;
        }
        return first ?? here;
    }

    private static bool Ground(Rigidbody body, Vector3 at, float top, out Vector3 ground)
    {
        ground = at;
        if (body.Runtime.GetService<PhysicsWorld>() is not { } world) return true;
        var from = new Vector3(at.X, top, at.Z);
        if (!world.RayCast(from, -Vector3.UnitY, out var hit, top - at.Y + 6f, ignore: body)) return false;
        // Ground, not the top of a wall, bench or roof the car lies against.
        if (hit.Point.Y > body.WorldCenterOfMass.Y - 0.1f) return false;
        ground = hit.Point;
        return true;
    }
}
