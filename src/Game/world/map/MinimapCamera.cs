using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Keeps the minimap's camera on its viewpoint (above the character, who rides along in a car). With
/// <see cref="turnWith"/> set, the map looks straight down and turns with what that object rides: the car
/// while driving (the character sits in it however it walked up to the door), the character on foot, so
/// that ahead is always at the top.
/// </summary>
public sealed class MinimapCamera : Component
{
    public Transform? reference;
    public Transform? turnWith;

    protected override void OnLateUpdate()
    {
        if (reference == null || !reference.Owner.IsAlive) return;
        if (turnWith == null || !turnWith.Owner.IsAlive)
        {
            Transform.SetPositionAndRotation(reference.Position, reference.Rotation);
            return;
        }
        Transform.SetPositionAndRotation(reference.Position, Heading.Rotation(90f, HeadingOf(Carrier(turnWith))));
    }

    // The outermost parent: the car when the character sits in it, the character itself on foot.
    private static Transform Carrier(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    // From the forward direction over the ground, so a car on a slope or rolled over still gives its heading.
    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = Vector3.Transform(Vector3.UnitY, t.Rotation);
        return MathUtil.Wrap360(MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg);
    }
}
