using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>Which car a person on foot gets into when the zones of several cars hold them: the one whose body they stand closest to.</summary>
public static class SeatReaching
{
    /// <summary>The seat whose zone holds the walker and whose car's body is nearest; none when no zone holds it.</summary>
    public static Assento? Nearest(Runtime runtime, SceneObject walker)
    {
        var at = walker.Transform.Position;
        Assento? best = null;
        var bestDistance = float.MaxValue;
        foreach (var seat in runtime.FindAll<Assento>())
        {
            if (!ReferenceEquals(seat.player, walker) || !InZone(seat, at)) continue;
            var d = DistanceToBody(seat, at);
            if (d >= bestDistance) continue;
            best = seat;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Whether a point lies in the seat's own zone (the zone's box in the seat's frame).</summary>
    public static bool InZone(Assento seat, Vector3 point)
    {
        if (seat.GetComponent<BoxCollider>() is not { } zone) return true;
        var local = seat.Transform.InverseTransformPoint(point) - zone.Center;
        var half = zone.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>Distance over the ground from a point to the car's body box, 0 inside it; to the seat when the car has none.</summary>
    private static float DistanceToBody(Assento seat, Vector3 point)
    {
        var car = seat.parent?.Owner;
        if (car == null || !CarPlacement.BodyBox(car, out var centre, out var half))
            return Vector3.Distance(seat.Transform.Position, point);
        var local = car.Transform.InverseTransformPoint(point) - centre;
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
