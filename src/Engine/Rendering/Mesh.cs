using System.Numerics;

namespace Engine;

/// <summary>Which local axis a round shape runs along (a wheel's axle is X).</summary>
public enum Axis { X, Y, Z }

/// <summary>
/// Triangles on the CPU: positions, normals, texture coordinates and indices, with their bounds.
/// Immutable, so one mesh can be shared by any number of renderers; the renderer uploads it to the
/// GPU the first time it is drawn in a window.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        if (positions.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.");
        if (positions.Length > ushort.MaxValue)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {ushort.MaxValue}.");
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {positions.Length} vertices.");
        if (uvs.Length != 0 && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {uvs.Length} texture coordinates for {positions.Length} vertices.");
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a positive multiple of 3.");
        Name = name;
        _positions = positions.ToArray();
        _normals = new Vector3[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            _normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        _uvs = uvs.Length == 0 ? new Vector2[positions.Length] : uvs.ToArray();
        _indices = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var ix = indices[i];
            if ((uint)ix >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {ix} at {i} is outside 0..{positions.Length - 1}.");
            _indices[i] = (ushort)ix;
        }
        Bounds = Bounds.FromPoints(_positions);
    }

    // Takes arrays built for it (combined meshes): already checked, normals unit length.
    private Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Bounds = Bounds.FromPoints(_positions);
    }

    /// <summary>
    /// A mesh that keeps the given arrays as they are; the caller hands them over and checks them.
    /// <paramref name="materials"/> optionally gives each vertex its own material values (see <see cref="VertexMaterials"/>).
    /// </summary>
    internal static Mesh Adopt(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices,
        VertexMaterials? materials = null)
    {
        if (positions.Length == 0 || positions.Length > ushort.MaxValue || normals.Length != positions.Length ||
            uvs.Length != positions.Length || indices.Length == 0 || indices.Length % 3 != 0 ||
            (materials != null && (materials.Colors.Length != positions.Length || materials.Surface.Length != positions.Length)))
            throw new ArgumentException($"Mesh '{name}': inconsistent arrays ({positions.Length} vertices, {indices.Length} indices).");
        return new Mesh(name, positions, normals, uvs, indices) { Materials = materials };
    }

    /// <summary>Per-vertex material values of a combined mesh of several materials, or null.</summary>
    internal VertexMaterials? Materials { get; private init; }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> TexCoords => _uvs;
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; }

    // Primitives, cached by shape and size: asking twice for the same box gives the same mesh.
    public static Mesh Box(Vector3 size) => MeshPrimitives.Box(size);
    public static Mesh Box(float x, float y, float z) => MeshPrimitives.Box(new Vector3(x, y, z));
    public static Mesh Sphere(float radius, int segments = 24) => MeshPrimitives.Sphere(radius, segments);
    public static Mesh Cylinder(float radius, float length, Axis axis = Axis.Y, int segments = 24) =>
        MeshPrimitives.Cylinder(radius, length, axis, segments);
    /// <summary>A capsule whose total length (caps included) is <paramref name="length"/>.</summary>
    public static Mesh Capsule(float radius, float length, Axis axis = Axis.Y, int segments = 16) =>
        MeshPrimitives.Capsule(radius, length, axis, segments);
    /// <summary>A flat rectangle on the XZ plane facing up (+Y).</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1) =>
        MeshPrimitives.Plane(width, depth, subdivisions);
    /// <summary>A ramp filling the box <paramref name="size"/>: flat bottom, full height at -Z, rising from +Z to -Z.</summary>
    public static Mesh Wedge(Vector3 size) => MeshPrimitives.Wedge(size);

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>
/// Material values carried by each vertex, so one draw can show parts of several materials that differ
/// only in them: colour (with alpha), and highlight exponent, highlight strength and reflectivity.
/// </summary>
internal sealed record VertexMaterials(Vector4[] Colors, Vector4[] Surface);
