using System.Numerics;
using Engine;

namespace Game.Tests.World;

/// <summary>
/// What a camera would find itself inside: the closed meshes drawn near a place (town pieces, cars, the
/// character), by the winding number of each mesh round a point, so joined parts count as well as single
/// ones. Hidden, faded-out and disabled renderers do not count, and neither do layers the camera does not draw.
/// </summary>
internal sealed class DrawnSolids
{
    private readonly List<MeshRenderer> _near = new();
    private readonly int _cullingMask;

    public DrawnSolids(Runtime runtime, Vector3 around, float radius, int cullingMask)
    {
        _cullingMask = cullingMask;
        foreach (var r in runtime.FindAll<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var b = r.WorldBounds;
            if (Vector3.Distance(Vector3.Clamp(around, b.Min, b.Max), around) <= radius) _near.Add(r);
        }
    }

    /// <summary>The renderer whose drawn mesh holds the point, or null.</summary>
    public MeshRenderer? Containing(Vector3 point)
    {
        foreach (var r in _near)
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Opacity <= 0f || r.Mesh is not { } mesh) continue;
            if ((_cullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var b = r.WorldBounds;
            if (point.X < b.Min.X || point.Y < b.Min.Y || point.Z < b.Min.Z || point.X > b.Max.X || point.Y > b.Max.Y || point.Z > b.Max.Z) continue;
            if (!Matrix4x4.Invert(r.Transform.WorldMatrix, out var toLocal)) continue;
            if (MathF.Abs(WindingNumber(mesh, Vector3.Transform(point, toLocal))) > 0.5f) return r;
        }
        return null;
    }

    /// <summary>The eye and the corners of the near plane of a camera: what must stay out of every body.</summary>
    public static Vector3[] ViewPoints(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var halfHeight = camera.NearClip * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var halfWidth = halfHeight * aspect;
        var centre = t.Position + t.Forward * camera.NearClip;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation) * halfWidth;
        var up = t.Up * halfHeight;
        return [t.Position, centre + right + up, centre + right - up, centre - right + up, centre - right - up];
    }

    // Sum of the solid angles the triangles show the point, over a whole sphere: 1 inside a closed mesh, 0 outside.
    private static float WindingNumber(Mesh mesh, Vector3 p)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var total = 0.0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = positions[indices[i]] - p;
            var b = positions[indices[i + 1]] - p;
            var c = positions[indices[i + 2]] - p;
            double la = a.Length(), lb = b.Length(), lc = c.Length();
            var numerator = Vector3.Dot(a, Vector3.Cross(b, c));
            var denominator = la * lb * lc + Vector3.Dot(a, b) * lc + Vector3.Dot(b, c) * la + Vector3.Dot(c, a) * lb;
            total += 2.0 * Math.Atan2(numerator, denominator);
        }
        return (float)(total / (4.0 * Math.PI));
    }
}
