/*
 * Builds the physics library's capsule, which stands along Y, from a local radius, total height
 * and axis, scaled with the object and turned onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule whose Height includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set => Track(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Track(ref _height, value);
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set => Track(ref _direction, value);
    }

    internal override RigidBodyShape BuildShape(ColliderState state, Vector3 scale, out Quaternion rotation)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                // The cross-section has to stay round, so the larger side scale wins: scale (1, 2,
                // 3) gives across 3.
                along = a.X; across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f); // library Y onto X
                break;
            case CapsuleDirection.Z:
                along = a.Z; across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // library Y onto Z
                break;
            default:
                along = a.Y; across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        var r = Positive(_radius * across);
        // The library's length leaves out the round ends: height 2 and radius 0.5 at scale 1 leave
        // 1. A height below two radii clamps to 0, giving a sphere of radius r.
        var cylinder = MathF.Max(0f, _height * along - 2f * r);
        return new ColliderCapsuleShape(state, r, cylinder);
    }
}
