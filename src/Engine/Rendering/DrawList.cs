using System.Numerics;

namespace Engine;

/// <summary>
/// One mesh to draw with a material at a world transform: a renderer's, or a static batch's (in world
/// space already), whole or the run of its triangles from <see cref="FirstIndex"/> (<see cref="IndexCount"/> 0: all).
/// </summary>
internal readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World, float DistanceSquared,
    MeshRenderer? Renderer = null, StaticBatch? Batch = null, int FirstIndex = 0, int IndexCount = 0, bool FirstRun = true, int RunVertices = 0,
    float Opacity = 1f)
{
    /// <summary>Vertices this draw sends through the vertex stage.</summary>
    public int Vertices => IndexCount == 0 ? Mesh.VertexCount : RunVertices;
}

/// <summary>What one camera draws in a frame: where on the target, with which matrices, and which items.</summary>
public sealed class CameraPlan
{
    internal CameraPlan(Camera camera, PixelRect viewport, Matrix4x4 view, Matrix4x4 projection, float far) =>
        Reset(camera, viewport, view, projection, far);

    /// <summary>Makes a pooled plan describe another camera's view, with no items yet.</summary>
    internal void Reset(Camera camera, PixelRect viewport, Matrix4x4 view, Matrix4x4 projection, float far)
    {
        Camera = camera;
        Viewport = viewport;
        View = view;
        Projection = projection;
        Far = far;
        Opaque.Clear();
        Transparent.Clear();
        Renderers.Clear();
        Batches.Clear();
    }

    /// <summary>Lets go of the camera and items of a pooled plan that is not used this frame.</summary>
    internal void Release()
    {
        Opaque.Clear();
        Transparent.Clear();
        Renderers.Clear();
        Batches.Clear();
        Camera = null!;
    }

    public Camera Camera { get; private set; } = null!;
    /// <summary>Pixels of the target this camera draws into (origin top-left).</summary>
    public PixelRect Viewport { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public float Far { get; private set; }
    /// <summary>Sorted near to far.</summary>
    internal List<DrawItem> Opaque { get; } = new();
    /// <summary>Sorted far to near.</summary>
    internal List<DrawItem> Transparent { get; } = new();
    internal List<MeshRenderer> Renderers { get; } = new();

    internal List<StaticBatch> Batches { get; } = new();

    /// <summary>Renderers that passed culling (layer, visibility, distance, view frustum), opaque first; batched ones are not here.</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => Renderers;

    /// <summary>Static batches that passed culling (whole or in part), each once, opaque first, in drawing order.</summary>
    public IReadOnlyList<StaticBatch> VisibleBatches => Batches;

    /// <summary>Meshes this camera draws: visible renderers and batches (a batch seen in part may take several draws).</summary>
    public int DrawCount => Opaque.Count + Transparent.Count;

    /// <summary>Vertices this camera's draws send through the vertex stage.</summary>
    public int VertexCount
    {
        get
        {
            var n = 0;
            foreach (var item in Opaque) n += item.Vertices;
            foreach (var item in Transparent) n += item.Vertices;
            return n;
        }
    }
}

/// <summary>The six planes of a view volume, for sphere tests.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = Norm(c3 + c0);
        _r = Norm(c3 - c0);
        _b = Norm(c3 + c1);
        _t = Norm(c3 - c1);
        _n = Norm(c3 + c2);
        _f = Norm(c3 - c2);
    }

    private static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool Intersects(Vector3 c, float r) =>
        D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;

    /// <summary>Whether the sphere is wholly inside.</summary>
    public bool Contains(Vector3 c, float r) =>
        D(_l, c) >= r && D(_r, c) >= r && D(_b, c) >= r && D(_t, c) >= r && D(_n, c) >= r && D(_f, c) >= r;
}
