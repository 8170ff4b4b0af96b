using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The last guard of the town's edge: anything moving that ends up below the ground or outside the map (the
/// walls round the town should stop it) is put back upright and at rest on the nearest road, with a log line.
/// A loose prop (a fence, a cone) is not: it belongs in its own place, not on the road in someone's way, so it
/// is held still where it got to until the <see cref="PropKeeper"/> puts it back there.
/// </summary>
public sealed class LimiteDoMapa : Component
{
    /// <summary>Width and depth of the map, centred on the origin.</summary>
    public Vector2 size = new(400f, 400f);
    /// <summary>Below this height a body has fallen through the ground.</summary>
    public float floor = -5f;
    /// <summary>Where the road pieces lie; a body comes back on the nearest free one.</summary>
    public Vector3[] roads = [];
    /// <summary>Height above a road piece a body is put at.</summary>
    public float dropHeight = 0.15f;

    protected override void OnFixedStep()
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return;
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // Asleep, a body is where it came to rest: only moving ones can leave.
            if (body.IsKinematic || body.IsSleeping || !Outside(body.Position)) continue;
            if (body.Owner.GetComponent<LooseProp>() is { } prop)
            {
                prop.Hold();
                Log.Write($"{body.Owner.Name} saiu do mapa: volta ao seu lugar");
                return;
            }
            BringBack(body);
            // Moving a body back changes nothing in the list; one a step keeps the log readable anyway.
            return;
        }
    }

    public bool Outside(Vector3 p) =>
        !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) ||
        p.Y < floor || MathF.Abs(p.X) > size.X * 0.5f || MathF.Abs(p.Z) > size.Y * 0.5f;

    /// <summary>Puts a body on the nearest road piece it fits on, upright, facing the way it faced.</summary>
    public void BringBack(Rigidbody body)
    {
        var from = body.Position;
        var heading = float.IsFinite(from.X) ? CarPlacement.HeadingOf(body.Rotation) : 0f;
        var at = NearestRoad(body, float.IsFinite(from.X) && float.IsFinite(from.Z) ? from : Vector3.Zero, heading);
        CarPlacement.PutUpright(body, at, heading);
        Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"{body.Owner.Name} saiu do mapa: de volta à rua em ({at.X:F1}, {at.Z:F1})"));
    }

    // The nearest road piece the body fits on; the nearest of all if none is free. Rare, so sorting is fine.
    private Vector3 NearestRoad(Rigidbody body, Vector3 from, float heading)
    {
        var upright = Heading.Rotation(0f, heading);
        var lift = new Vector3(0f, dropHeight, 0f);
        var byDistance = roads.OrderBy(r => new Vector2(r.X - from.X, r.Z - from.Z).LengthSquared()).ToList();
        foreach (var road in byDistance)
            if (CarPlacement.IsFree(Runtime, body.Owner, road + lift, upright, body)) return road + lift;
        return (byDistance.Count > 0 ? byDistance[0] : Vector3.Zero) + lift;
    }
}
