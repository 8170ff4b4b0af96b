/*
 * Checks the geometry of the built-in mesh shapes, the validation of custom meshes and the world
 * bounds of a MeshRenderer. The closed shapes come from the Shapes table and go through one theory
 * that tests size, centring, normals, winding and volume. SignedVolume supplies the volume, and
 * AssertClose compares vectors within a tolerance. The plane encloses nothing, so it has a test of
 * its own.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshPrimitiveTests
{
    /// <summary>
    /// Volumes are worked out by hand, not taken from the mesh. The wedge is half its box: 3 * 1 *
    /// 4 / 2 = 6. The sphere uses 0.8 cubed = 0.512. The capsule's length of 3 includes both round
    /// ends, so its straight part is 3 - 2 * 0.5 = 2, and the ends add one sphere of radius 0.5.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, float> Shapes => new()
    {
        // name, mesh, expected bounds size, expected enclosed volume
        { "box", Mesh.Box(2f, 1f, 4f), new Vector3(2f, 1f, 4f), 8f },
        { "wedge", Mesh.Wedge(new Vector3(3f, 1f, 4f)), new Vector3(3f, 1f, 4f), 6f },
        { "sphere", Mesh.Sphere(0.8f, 48), new Vector3(1.6f), 4f / 3f * MathF.PI * 0.512f },
        { "cylinder x", Mesh.Cylinder(0.5f, 0.3f, Axis.X, 64), new Vector3(0.3f, 1f, 1f), MathF.PI * 0.25f * 0.3f },
        { "cylinder y", Mesh.Cylinder(0.5f, 2f, Axis.Y, 64), new Vector3(1f, 2f, 1f), MathF.PI * 0.25f * 2f },
        { "capsule z", Mesh.Capsule(0.5f, 3f, Axis.Z, 48), new Vector3(1f, 1f, 3f), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_their_size_unit_normals_and_outward_faces(string name, Mesh mesh, Vector3 size, float volume)
    {
        AssertClose(size, mesh.Bounds.Size, 1e-4f, name);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 1e-4f, name);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.Equal(mesh.TriangleCount * 3, mesh.Indices.Length);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);

        // Counter-clockwise outward faces enclose a positive volume equal to the solid's; a missing or
        // inverted face would change it.
        var v = SignedVolume(mesh);
        // Round shapes are built from flat faces and so hold a little less than the true solid. A
        // 64-sided outline covers about 99.8% of its circle, well within the 2% allowed.
        Assert.True(MathF.Abs(v - volume) < volume * 0.02f, $"{name}: volume {v}, expected {volume}");

        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (var t = 0; t < ix.Length; t += 3)
        {
            // The cross product points to the side from which the corners run counter-clockwise.
            // It must agree with the sum of the three corner normals. A triangle with no area
            // gives a zero vector and fails too, because the comparison is strict.
            var face = Vector3.Cross(p[ix[t + 1]] - p[ix[t]], p[ix[t + 2]] - p[ix[t]]);
            var n = mesh.Normals[ix[t]] + mesh.Normals[ix[t + 1]] + mesh.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {t / 3} faces against its normals");
        }
    }

    [Fact]
    public void Plane_faces_up_and_spans_its_size()
    {
        // Three divisions a side give 4 * 4 = 16 vertices and 3 * 3 cells of two triangles each.
        var plane = Mesh.Plane(10f, 4f, 3);
        AssertClose(new Vector3(10f, 0f, 4f), plane.Bounds.Size, 1e-5f, "plane");
        Assert.Equal(16, plane.VertexCount);
        Assert.Equal(3 * 3 * 2, plane.TriangleCount);
        var p = plane.Positions;
        var ix = plane.Indices;
        for (var t = 0; t < ix.Length; t += 3)
            Assert.True(Vector3.Cross(p[ix[t + 1]] - p[ix[t]], p[ix[t + 2]] - p[ix[t]]).Y > 0f);
    }

    [Fact]
    public void Ramp_rises_towards_minus_z()
    {
        var wedge = Mesh.Wedge(new Vector3(2f, 1f, 4f));
        // The wedge is 1 high and centred on zero, so its top lies at 0.5, and 0.49 picks just
        // those vertices. With a depth of 4 they must all lie at Z = -2.
        var highest = wedge.Positions.ToArray().Where(q => q.Y > 0.49f).ToArray();
        Assert.NotEmpty(highest);
        Assert.All(highest, q => Assert.Equal(-2f, q.Z, 4));
    }

    [Fact]
    public void Primitives_are_cached_by_shape_and_size()
    {
        // Both Box overloads must lead to the same cached mesh. Size, axis and segment count each
        // tell entries apart.
        Assert.Same(Mesh.Box(1f, 2f, 3f), Mesh.Box(new Vector3(1f, 2f, 3f)));
        Assert.NotSame(Mesh.Box(1f, 2f, 3f), Mesh.Box(1f, 2f, 3.5f));
        Assert.Same(Mesh.Cylinder(0.3f, 0.2f, Axis.X), Mesh.Cylinder(0.3f, 0.2f, Axis.X));
        Assert.NotSame(Mesh.Cylinder(0.3f, 0.2f, Axis.X), Mesh.Cylinder(0.3f, 0.2f, Axis.Z));
        Assert.NotSame(Mesh.Sphere(1f, 16), Mesh.Sphere(1f, 24));
    }

    /// <summary>
    /// NaN needs its own row, since a plain `size &lt;= 0` test is false for it and would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Sizes_must_be_positive_and_finite(float bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Box(1f, bad, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Sphere(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Cylinder(0.5f, bad));
    }

    [Fact]
    public void Custom_meshes_are_checked()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // The first normal is three units long on purpose: the constructor must bring it to unit
        // length. The empty fourth argument is accepted.
        Vector3[] n = [Vector3.UnitZ * 3f, Vector3.UnitZ, Vector3.UnitZ];
        var ok = new Mesh("tri", p, n, [], [0, 1, 2]);
        Assert.Equal(1f, ok.Normals[0].Length(), 5);
        // With three vertices the highest valid index is 2. The next two cases fail for other
        // reasons: two indices do not make a whole triangle, and two normals do not match three
        // positions.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, [], [0, 1, 3]));
        Assert.Contains("index 3", e.Message);
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, [], [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n[..2], [], [0, 1, 2]));
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_in_the_world()
    {
        using var e = new Support.TestEngine();
        var parent = new SceneObject("Car");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var wheel = parent.CreateChild("Wheel");
        wheel.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var r = wheel.AddComponent(new MeshRenderer(Mesh.Box(1f, 1f, 3f)));
        var b = r.WorldBounds;
        // The parent's scale also applies to the child's offset: X is 10 + 2 * 1 = 12 and Y is 2 *
        // 0.5 = 1.
        AssertClose(new Vector3(12f, 1f, 0f), b.Center, 1e-4f, "centre");
        // Turned a quarter about Y and doubled by the parent: 3 along Z becomes 6 along X.
        AssertClose(new Vector3(6f, 2f, 2f), b.Size, 1e-4f, "size");
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. The triple product is
    /// six times a tetrahedron's volume, hence the division at the end. For a 2 x 1 x 4 box the sum
    /// is 48, which gives 8. The result is a true volume only for a closed mesh; with a face
    /// missing it would depend on where the origin lies.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        var p = m.Positions;
        var ix = m.Indices;
        var v = 0f;
        for (var t = 0; t < ix.Length; t += 3) v += Vector3.Dot(p[ix[t]], Vector3.Cross(p[ix[t + 1]], p[ix[t + 2]]));
        return v / 6f;
    }

    /// <summary>
    /// Compares the distance between the two points, not each axis by itself. A NaN in either
    /// vector fails, because the comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tol, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"{what}: expected {expected}, got {actual}");
}
