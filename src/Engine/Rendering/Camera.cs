using System.Numerics;

namespace Engine;

/// <summary>What a camera paints into its viewport before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky material (the camera's own, else the scene's <see cref="LightSettings.Sky"/>, else the default sky).</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps the colours below but clears depth, to draw on top of another camera's picture.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// Looks along its object's forward (-Z) and draws the renderers whose layer is in its culling mask,
/// into a part of the screen. Enabled cameras draw in ascending <see cref="Depth"/>, so a minimap
/// camera with a higher depth and a corner viewport draws over the main view.
/// </summary>
public sealed class Camera : Component, ISlotted
{
    private int _slot = -1;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color4 BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Draw order: lower depths first; the enabled camera with the lowest depth is <see cref="Main"/>.</summary>
    public float Depth { get; set; }
    /// <summary>Part of the screen drawn into, as fractions, origin top-left.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 10f;
    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// Per layer, how far this camera draws objects of that layer (small props need not reach the horizon);
    /// 0, the default, draws them as far as everything else.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>How far objects of a layer are drawn, given the distance the rest of the view reaches.</summary>
    public float LayerFar(int layer, float far)
    {
        var d = layer is >= 0 and < 32 ? LayerCullDistances[layer] : 0f;
        return d > 0f ? MathF.Min(d, far) : far;
    }
    /// <summary>Distance fog for this camera (orthographic cameras never fog).</summary>
    public bool Fog { get; set; } = true;
    /// <summary>Sky drawn by this camera when clearing to sky; null uses the scene's.</summary>
    public Material? SkyMaterial { get; set; }

    internal long EnableOrder { get; private set; }
    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>The enabled camera with the lowest depth in the running engine, or null.</summary>
    public static Camera? Main => Runtime.HasCurrent ? RenderRegistry.Of(Runtime.Current).Main() : null;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllEnabled =>
        Runtime.HasCurrent ? RenderRegistry.Of(Runtime.Current).SortedCameras() : Array.Empty<Camera>();

    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>This camera's viewport in pixels of the current screen.</summary>
    public PixelRect PixelViewport => Viewport.ToPixels(Runtime.Backend.ScreenWidth, Runtime.Backend.ScreenHeight);

    public float Aspect => PixelViewport.Aspect;

    public Matrix4x4 ViewMatrix => Projection.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => ProjectionMatrix(aspect, FarClip);

    internal Matrix4x4 ProjectionMatrix(float aspect, float far)
    {
        var near = MathF.Max(1e-4f, NearClip);
        far = MathF.Max(near * 1.001f, far);
        return Orthographic
            ? Projection.Orthographic(MathF.Max(1e-4f, OrthographicSize), aspect, near, far)
            : Projection.Perspective(Math.Clamp(FieldOfView, 0.01f, 179f), aspect, near, far);
    }

    /// <summary>
    /// Screen pixels (origin top-left) of a world point; Z is its distance in front of the camera
    /// along the view direction, negative when behind (then X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelViewport);

    internal Vector3 WorldToScreenPoint(Vector3 world, PixelRect rect)
    {
        var view = ViewMatrix;
        var viewPos = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), ProjectionMatrix(rect.Aspect));
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3(rect.X + (ndc.X + 1f) * 0.5f * rect.Width, rect.Y + (1f - ndc.Y) * 0.5f * rect.Height, -viewPos.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint(Vector3)"/> in fractions of the viewport (0..1, origin top-left).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rect = PixelViewport;
        var s = WorldToScreenPoint(world, rect);
        return new Vector3(rect.Width > 0 ? (s.X - rect.X) / rect.Width : 0f, rect.Height > 0 ? (s.Y - rect.Y) / rect.Height : 0f, s.Z);
    }

    /// <summary>
    /// Whether some of a sphere lies in this camera's view as far as it draws <paramref name="layer"/>: inside
    /// its view volume and within the layer's reach; never for a layer its culling mask leaves out. Nothing in
    /// between hides it (a wall does not), so this says what might show, for whoever must not be seen changing.
    /// </summary>
    public bool Sees(Vector3 centre, float radius, int layer)
    {
        if (!DrawsLayer(layer)) return false;
        var rect = PixelViewport;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var far = LayerFar(layer, FarClip);
        var reach = far + radius;
        if (Vector3.DistanceSquared(centre, Transform.Position) > reach * reach) return false;
        return new Frustum(ViewMatrix * ProjectionMatrix(rect.Aspect, far)).Intersects(centre, radius);
    }

    /// <summary>Whether any enabled camera of the runtime <see cref="Sees"/> the sphere.</summary>
    public static bool AnySees(Runtime runtime, Vector3 centre, float radius, int layer)
    {
        var cameras = RenderRegistry.Of(runtime).Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Sees(centre, radius, layer)) return true;
        return false;
    }

    /// <summary>The ray from the camera through a screen pixel: origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var rect = PixelViewport;
        var ndc = new Vector2(
            rect.Width > 0 ? (screen.X - rect.X) / rect.Width * 2f - 1f : 0f,
            rect.Height > 0 ? 1f - (screen.Y - rect.Y) / rect.Height * 2f : 0f);
        var viewProj = ViewMatrix * ProjectionMatrix(rect.Aspect);
        Matrix4x4.Invert(viewProj, out var inv);
        var near = Unproject(new Vector3(ndc, -1f), inv);
        var far = Unproject(new Vector3(ndc, 1f), inv);
        return (near, Vector3.Normalize(far - near));
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverseViewProj)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inverseViewProj);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    protected internal override void OnEnable()
    {
        EnableOrder = RenderRegistry.Of(Runtime).NextCameraOrder();
        RenderRegistry.Of(Runtime).Cameras.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Cameras.Remove(this);

    protected override void OnCopied() => _slot = -1;
}
