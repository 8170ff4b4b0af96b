using System.Numerics;

namespace Engine;

/// <summary>
/// The geometry the sky is drawn with: a unit sphere whose rings crowd around the horizon, where the
/// gradient changes fastest (colours are worked out per vertex), and the placement of the small quad
/// that carries the sun disc.
/// </summary>
internal static class SkyDome
{
    // Ring elevations in degrees: dense near the horizon and around the ground fade at -9.6°.
    private static readonly float[] Elevations =
    [
        -90f, -45f, -20f, -9.6f, -7.5f, -5f, -3f, -1.5f, -0.5f, 0f, 0.5f, 1f, 2f, 3f, 4.5f, 6f, 8f, 10.5f,
        13.5f, 17f, 21f, 26f, 32f, 39f, 47f, 56f, 66f, 78f, 90f,
    ];

    public const int Segments = 48;

    /// <summary>The dome, built once.</summary>
    public static Mesh Mesh { get; } = Build();

    private static Mesh Build()
    {
        var rings = Elevations.Length;
        var positions = new Vector3[rings * (Segments + 1)];
        for (var r = 0; r < rings; r++)
        {
            var e = Elevations[r] * MathUtil.Deg2Rad;
            var y = MathF.Sin(e);
            var h = MathF.Cos(e);
            for (var s = 0; s <= Segments; s++)
            {
                var a = s * MathF.Tau / Segments;
                positions[r * (Segments + 1) + s] = new Vector3(MathF.Cos(a) * h, y, MathF.Sin(a) * h);
            }
        }
        var indices = new List<int>((rings - 1) * Segments * 6);
        for (var r = 0; r < rings - 1; r++)
        for (var s = 0; s < Segments; s++)
        {
            var a = r * (Segments + 1) + s;
            var b = a + Segments + 1;
            indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
        }
        return new Mesh("Sky dome", positions, positions, ReadOnlySpan<Vector2>.Empty, indices.ToArray());
    }

    /// <summary>
    /// World matrix of a unit quad (the XZ plane of <see cref="Mesh.Plane"/>) facing the viewer at
    /// <paramref name="distance"/> towards the sun, large enough to hold a disc of <paramref name="angularDiameter"/>
    /// radians with its soft edge.
    /// </summary>
    public static Matrix4x4 SunQuad(Vector3 viewer, Vector3 towardsSun, float angularDiameter, float distance)
    {
        var f = Vector3.Normalize(towardsSun);
        var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var up2 = Vector3.Cross(f, right);
        // Half-angle the shader's soft edge reaches, plus a margin.
        var cosEdge = MathF.Cos(angularDiameter * 0.5f) - 0.0006f;
        var half = MathF.Tan(MathF.Acos(Math.Clamp(cosEdge, -1f, 1f))) * distance * 1.15f;
        var size = 2f * half;
        var centre = viewer + f * distance;
        return new Matrix4x4(
            right.X * size, right.Y * size, right.Z * size, 0f,
            f.X, f.Y, f.Z, 0f,
            up2.X * size, up2.Y * size, up2.Z * size, 0f,
            centre.X, centre.Y, centre.Z, 1f);
    }
}
