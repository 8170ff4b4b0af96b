using System.Numerics;

namespace Engine;

/// <summary>How a thumbnail looks at its subject.</summary>
/// <param name="Width">Picture width in pixels.</param>
/// <param name="Height">Picture height in pixels.</param>
/// <param name="Yaw">Degrees around the subject; 0 looks at its front (the -Z side), positive turns towards its right.</param>
/// <param name="Pitch">Degrees above the subject's horizon.</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
/// <param name="Background">Clear colour; transparent by default so the picture sits on any panel.</param>
/// <param name="Padding">Room around the subject; 1 fits its bounding box exactly.</param>
public sealed record ThumbnailOptions(
    int Width = 256, int Height = 160, float Yaw = 35f, float Pitch = 18f, float FieldOfView = 30f,
    Color4? Background = null, float Padding = 1.08f);

/// <summary>Renders object trees to textures, once per object and options.</summary>
internal sealed class Thumbnails : IDisposable
{
    private readonly RenderSystem _system;
    private readonly Dictionary<(SceneObject, ThumbnailOptions, Material?, Material?, int), Texture> _cache = new();

    public Thumbnails(RenderSystem system) => _system = system;

    /// <summary>The picture of a tree; with <paramref name="replace"/> set, drawn in <paramref name="with"/> instead (per version of it).</summary>
    public Texture Get(SceneObject root, ThumbnailOptions o, Material? replace = null, Material? with = null)
    {
        if (o.Width <= 0 || o.Height <= 0) throw new ArgumentOutOfRangeException(nameof(o), "Thumbnail size must be positive.");
        if (replace == null || with == null) replace = with = null;
        var key = (root, o, replace, with, with?.Version ?? 0);
        if (_cache.TryGetValue(key, out var t)) return t;
        var name = with == null ? $"thumbnail of {root.Name}" : $"thumbnail of {root.Name} in {with.Name}";
        t = _system.HasGpu ? Render(root, o, replace, with, name) : Texture.Placeholder(o.Width, o.Height, name);
        _cache[key] = t;
        return t;
    }

    /// <summary>Mesh items of a tree relative to its root, honouring each object's own active flag.</summary>
    internal static List<DrawItem> Collect(SceneObject root, Material fallback, Material? replace = null, Material? with = null)
    {
        var items = new List<DrawItem>();
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || !o.IsAlive) return;
            foreach (var r in o.OwnRenderers())
            {
                if (!r.Enabled || !r.Visible || r.Mesh == null) continue;
                var material = r.SharedMaterial ?? fallback;
                if (with != null && ReferenceEquals(material, replace)) material = with;
                items.Add(new DrawItem(r.Mesh, material, r.Transform.WorldMatrix * toRoot, 0f));
            }
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).Owner);
        }
        Walk(root);
        return items;
    }

    /// <summary>Camera pose that frames the items' bounding box from the options' angle.</summary>
    internal static (Vector3 Position, Quaternion Rotation, float Distance, Bounds Bounds) Frame(List<DrawItem> items, ThumbnailOptions o)
    {
        var b = items[0].Mesh.Bounds.Transformed(items[0].World);
        foreach (var it in items) b = b.Encapsulate(it.Mesh.Bounds.Transformed(it.World));
        var aspect = o.Width / (float)o.Height;
        var tanV = MathF.Tan(Math.Clamp(o.FieldOfView, 1f, 170f) * MathUtil.Deg2Rad * 0.5f);
        var tanH = tanV * aspect;
        var yaw = o.Yaw * MathUtil.Deg2Rad;
        var pitch = o.Pitch * MathUtil.Deg2Rad;
        var toCamera = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var rotation = MathUtil.LookRotation(-toCamera, Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The nearest distance along the view line at which every corner of the box is in the picture.
        var distance = 0.01f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var c = corner - b.Center;
            var toward = Vector3.Dot(c, toCamera);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(c, right)) / tanH + toward);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(c, up)) / tanV + toward);
        }
        distance *= MathF.Max(0.1f, o.Padding);
        return (b.Center + toCamera * distance, rotation, distance, b);
    }

    private Texture Render(SceneObject root, ThumbnailOptions o, Material? replace, Material? with, string name)
    {
        var items = Collect(root, _system.DefaultMaterial, replace, with);
        var device = _system.EnsureDevice();
        var env = _system.Environment() with { FogEnabled = false, Specular = true, Shadows = false };
        var viewPosition = Vector3.Zero;
        var viewProjection = Matrix4x4.Identity;
        if (items.Count > 0)
        {
            var (pos, rot, distance, bounds) = Frame(items, o);
            var near = MathF.Max(0.01f, distance - bounds.Radius * 2f);
            var far = distance + bounds.Radius * 2f;
            viewPosition = pos;
            viewProjection = Projection.View(pos, rot) * Projection.Perspective(o.FieldOfView, o.Width / (float)o.Height, near, far);
        }
        var opaque = items.Where(i => !i.Material.IsTransparent).ToList();
        var transparent = items.Where(i => i.Material.IsTransparent)
            .OrderByDescending(i => Vector3.DistanceSquared(i.World.Translation, viewPosition)).ToList();
        var shot = new PictureShot(o.Width, o.Height, Supersample, o.Background ?? Color4.Clear, viewPosition, viewProjection, env,
            _system.GetGlobalTexture(RenderSystem.ReflectionTexture));
        return device.RenderPicture(shot, opaque, transparent, name);
    }

    // Drawn at twice the size and filtered down: smooth edges without a multisampled target.
    private const int Supersample = 2;

    public void Dispose() => _cache.Clear();
}

internal static class SceneObjectRendering
{
    /// <summary>The object's own renderers, children not included.</summary>
    public static List<MeshRenderer> OwnRenderers(this SceneObject o)
    {
        var list = new List<MeshRenderer>();
        o.GetComponents(list);
        return list;
    }
}
