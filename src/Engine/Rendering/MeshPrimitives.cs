/*
 * Turns shape parameters into meshes and hands back the same Mesh object when equal parameters are
 * asked for again. Each public method checks its sizes, clamps any segment count and looks up a
 * key in the shared Cache; on a miss, a Build method fills a fresh Builder with vertices and
 * triangles. Round shapes are modelled along Y and turned by AlignTo once all their vertices
 * exist, just before Builder.Build drops collapsed triangles and corrects the winding. Nothing
 * here removes a cache entry, so a returned mesh is shared by all callers with equal parameters.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>Builds the primitive shapes and keeps one mesh per shape and size.</summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// Holds each parameter that affects the geometry, because equal keys yield one mesh. Shapes
    /// without segments or a choice of axis fill in 0 and Axis.Y. A new parameter that changes the
    /// geometry has to become part of the key as well.
    /// </summary>
    private readonly record struct Key(string Shape, Vector3 Size, int Segments, Axis Axis);

    /// <summary>
    /// When threads miss on one key together, GetOrAdd may run the build more than once, but it
    /// stores one result and returns that to all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Key, Mesh> Cache = new();

    public static Mesh Box(Vector3 size)
    {
        CheckSize(size, "box");
        return Cache.GetOrAdd(new Key("box", size, 0, Axis.Y), static k => BuildBox(k.Size));
    }

    public static Mesh Wedge(Vector3 size)
    {
        CheckSize(size, "wedge");
        return Cache.GetOrAdd(new Key("wedge", size, 0, Axis.Y), static k => BuildWedge(k.Size));
    }

    public static Mesh Plane(float width, float depth, int subdivisions)
    {
        // A plane has no height, so 1 is passed for Y and the check judges only width and depth.
        CheckSize(new Vector3(width, 1f, depth), "plane");
        // Clamping comes before the key is made, so requests for 100 and 64 subdivisions find the
        // same cached mesh.
        subdivisions = Math.Clamp(subdivisions, 1, 64);
        return Cache.GetOrAdd(new Key("plane", new Vector3(width, 0f, depth), subdivisions, Axis.Y),
            static k => BuildPlane(k.Size.X, k.Size.Z, k.Segments));
    }

    public static Mesh Sphere(float radius, int segments)
    {
        CheckSize(new Vector3(radius), "sphere");
        segments = Segments(segments);
        return Cache.GetOrAdd(new Key("sphere", new Vector3(radius), segments, Axis.Y),
            static k => BuildRounded($"sphere r{k.Size.X}", k.Size.X, 0f, k.Segments, Axis.Y));
    }

    /// <summary>
    /// The length includes both caps, so each cap centre sits at half the length less the radius:
    /// radius 0.5 and length 2 give 1 - 0.5 = 0.5. A length of no more than twice the radius gives
    /// 0, and the result is a sphere of that radius.
    /// </summary>
    public static Mesh Capsule(float radius, float length, Axis axis, int segments)
    {
        CheckSize(new Vector3(radius, length, radius), "capsule");
        segments = Segments(segments);
        return Cache.GetOrAdd(new Key("capsule", new Vector3(radius, length, 0f), segments, axis),
            static k => BuildRounded($"capsule r{k.Size.X} l{k.Size.Y} {k.Axis}", k.Size.X,
                MathF.Max(0f, k.Size.Y * 0.5f - k.Size.X), k.Segments, k.Axis));
    }

    public static Mesh Cylinder(float radius, float length, Axis axis, int segments)
    {
        CheckSize(new Vector3(radius, length, radius), "cylinder");
        segments = Segments(segments);
        return Cache.GetOrAdd(new Key("cylinder", new Vector3(radius, length, 0f), segments, axis),
            static k => BuildCylinder(k.Size.X, k.Size.Y, k.Axis, k.Segments));
    }

    private static int Segments(int s) => Math.Clamp(s, 3, 128);

    private static void CheckSize(Vector3 size, string shape)
    {
        // The comparisons are negated as a group so that NaN, for which every comparison is false,
        // is refused along with zero and negative sizes. Infinity passes them and needs the
        // IsFinite tests.
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y) ||
            !float.IsFinite(size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), $"A {shape} needs positive finite sizes, got {size}.");
    }

    private static Mesh BuildBox(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<(Vector3 n, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        ];
        foreach (var (n, v) in faces)
        {
            // The order of the cross product decides the winding: for n = +X and v = +Y it gives u
            // = -Z, and the four corners then run counter-clockwise seen from +X.
            var u = Vector3.Cross(v, n);
            // Since n has one non-zero component, this picks the half size along it and keeps its
            // sign: a box of size (2, 4, 6) has its -Y face centred at (0, -2, 0).
            var c = n * h;
            var du = u * h; // axis-aligned: scales u by the half size along its own axis
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build($"box {size.X}x{size.Y}x{size.Z}");
    }

    private static Mesh BuildWedge(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Bottom, back (full height at -Z) and the slope that rises from +Z to -Z.
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), -Vector3.UnitY);
        b.Quad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), -Vector3.UnitZ);
        // The slope runs along (0, size.Y, -size.Z), and this vector is perpendicular to it. With
        // size.Y = 3 and size.Z = 4 the normal is (0, 0.8, 0.6).
        var slope = Vector3.Normalize(new Vector3(0f, size.Z, size.Y));
        b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), slope);
        // Both side walls list their corners in the same order, which is outward only at +X; Build
        // swaps the one at -X by its normal.
        foreach (var x in (ReadOnlySpan<float>)[h.X, -h.X])
        {
            var n = new Vector3(MathF.Sign(x), 0f, 0f);
            b.Triangle(new(x, -h.Y, h.Z), new(x, -h.Y, -h.Z), new(x, h.Y, -h.Z), n);
        }
        return b.Build($"wedge {size.X}x{size.Y}x{size.Z}");
    }

    private static Mesh BuildPlane(float width, float depth, int cells)
    {
        var b = new Builder();
        // Neighbouring cells share vertices, so a row has one more vertex than cells. With 2
        // cells, row is 3 and the second cell starts at i = 1, giving triangles (1, 2, 5) and (1,
        // 5, 4).
        var row = cells + 1;
        for (var iz = 0; iz <= cells; iz++)
        for (var ix = 0; ix <= cells; ix++)
        {
            var u = ix / (float)cells;
            var v = iz / (float)cells;
            b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        }
        for (var iz = 0; iz < cells; iz++)
        for (var ix = 0; ix < cells; ix++)
        {
            var i = iz * row + ix;
            // In this order the triangles face down; Build turns them over to match the upward
            // normals.
            b.Index(i, i + 1, i + row + 1);
            b.Index(i, i + row + 1, i + row);
        }
        return b.Build($"plane {width}x{depth}");
    }

    /// <summary>A sphere, or a capsule when the hemispheres are pushed apart by <paramref name="halfCore"/>.</summary>
    private static Mesh BuildRounded(string name, float radius, float halfCore, int segments, Axis axis)
    {
        var b = new Builder();
        var rings = Math.Max(2, segments / 2);
        // The ring count must be even so that one row falls exactly on the equator, where the
        // hemispheres part. Ten segments give 5, raised to 6.
        if (rings % 2 == 1) rings++;
        var rows = new List<(float theta, float offset)>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            if (i < rings / 2) rows.Add((theta, halfCore));
            else if (i == rings / 2)
            {
                rows.Add((theta, halfCore));
                // A second equator row with the opposite offset makes the strip between the two
                // rows the straight wall of a capsule. A sphere skips it, as both rows would
                // coincide.
                if (halfCore > 0f) rows.Add((theta, -halfCore));
            }
            else rows.Add((theta, -halfCore));
        }
        // The last column repeats the first position with u = 1 instead of 0, so the texture does
        // not run backwards across the seam.
        var cols = segments + 1;
        var totalLength = 2f * (radius + halfCore);
        foreach (var (theta, offset) in rows)
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * radius + new Vector3(0f, offset, 0f);
                b.Vertex(p, n, new Vector2(j / (float)segments, 0.5f - p.Y / totalLength));
            }
        }
        for (var r = 0; r < rows.Count - 1; r++)
        for (var j = 0; j < segments; j++)
        {
            var a = r * cols + j;
            var c = a + cols;
            b.Index(a, a + 1, c + 1);
            b.Index(a, c + 1, c);
        }
        b.AlignTo(axis);
        return b.Build(name);
    }

    private static Mesh BuildCylinder(float radius, float length, Axis axis, int segments)
    {
        var b = new Builder();
        var h = length * 0.5f;
        // Side vertices come in pairs, top then bottom, so column j starts at start + j * 2.
        var start = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var u = j / (float)segments;
            b.Vertex(n * radius + new Vector3(0f, h, 0f), n, new Vector2(u, 0f));
            b.Vertex(n * radius - new Vector3(0f, h, 0f), n, new Vector2(u, 1f));
        }
        for (var j = 0; j < segments; j++)
        {
            var i = start + j * 2;
            b.Index(i, i + 2, i + 3);
            b.Index(i, i + 3, i + 1);
        }
        // The caps get vertices of their own because their normals point along the axis, while
        // those on the side point outwards.
        foreach (var y in (ReadOnlySpan<float>)[h, -h])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            var centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var d = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex(d * radius + new Vector3(0f, y, 0f), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (var j = 0; j < segments; j++) b.Index(centre, centre + 1 + j, centre + 2 + j);
        }
        b.AlignTo(axis);
        return b.Build($"cylinder r{radius} l{length} {axis}");
    }

    /// <summary>Collects vertices and triangles; winding is fixed up so every face is counter-clockwise seen from outside.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The position, normal and texture lists run in parallel: one index addresses all three,
        /// so they may only grow together, through Vertex. The index list holds three entries per
        /// triangle.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Index(int a, int b, int c)
        {
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>
        /// Takes the corners in order round the edge and splits along a to c. The four vertices are
        /// new on each call, which keeps the edges between faces sharp.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0, 1));
            Vertex(b, n, new Vector2(1, 1));
            Vertex(c, n, new Vector2(1, 0));
            Vertex(d, n, new Vector2(0, 0));
            Index(i, i + 1, i + 2);
            Index(i, i + 2, i + 3);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0, 1));
            Vertex(b, n, new Vector2(1, 1));
            Vertex(c, n, new Vector2(1, 0));
            Index(i, i + 1, i + 2);
        }

        /// <summary>Turns a shape built along Y so that it runs along the given axis.</summary>
        public void AlignTo(Axis axis)
        {
            // Turning -90 degrees about Z takes +Y to +X, and 90 degrees about X takes +Y to +Z.
            // Only vertices already added are turned. Normals turn with positions, so the winding
            // test in Build still holds.
            if (axis == Axis.Y) return;
            var q = axis == Axis.X
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            for (var k = 0; k < _p.Count; k++)
            {
                _p[k] = Vector3.Transform(_p[k], q);
                _n[k] = Vector3.Transform(_n[k], q);
            }
        }

        public Mesh Build(string name)
        {
            var indices = new List<int>(_i.Count);
            for (var k = 0; k < _i.Count; k += 3)
            {
                int a = _i[k], b = _i[k + 1], c = _i[k + 2];
                // The length of this vector is twice the triangle's area, and its direction shows
                // which side the current order faces.
                var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
                if (face.LengthSquared() < 1e-14f) continue; // collapsed at a pole
                // The summed vertex normals stand for the outside. If the face points against
                // them, swapping two corners reverses it, so the shape builders need correct
                // normals but not a consistent corner order.
                if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
            return new Mesh(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), indices.ToArray());
        }
    }
}
