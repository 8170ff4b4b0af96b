using System.Numerics;

namespace Engine;

/// <summary>Counts from the last drawn frame.</summary>
/// <param name="Renderers">Draws of meshes, all cameras together: a renderer's, or a static batch's (one seen in part may take a few).</param>
/// <param name="Batches">How many of those draws were of static batches.</param>
/// <param name="Vertices">Vertices sent through the vertex stage, all cameras together.</param>
public readonly record struct RenderStats(int Cameras, int Renderers, int Shadows, int TargetWidth, int TargetHeight, bool Offscreen,
    int Batches = 0, int Vertices = 0);

/// <summary>
/// The 3D drawing layer: every enabled camera, in depth order, draws the scene's renderers with the
/// sun, ambient light, fog and sky, at the quality the <see cref="GraphicsSettings"/> ask for. Without a
/// window it keeps all its data and plans (see <see cref="PlanFrame()"/>) but never touches the GPU.
/// </summary>
public sealed partial class RenderSystem : IRenderStage, IDisposable
{
    private readonly RenderRegistry _registry;
    // Cube maps made here: published ones are unloaded once no name holds them; unpublished ones at the end.
    private readonly List<Texture> _cubeMaps = new();
    private readonly List<Texture> _unpublished = new();
    private readonly List<CameraPlan> _plans = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<(Matrix4x4, float)> _shadowList = new();
    private readonly Thumbnails _thumbnails;
    private ISceneDevice? _device;
    private bool _inWorldPass;
    private bool _disposed;

    internal RenderSystem(Runtime runtime, GraphicsSettings graphics)
    {
        Runtime = runtime;
        Graphics = graphics;
        _registry = RenderRegistry.Of(runtime);
        _thumbnails = new Thumbnails(this);
    }

    public int Order => RenderOrder.World;
    public Runtime Runtime { get; }
    public GraphicsSettings Graphics { get; }
    public bool HasGpu => Runtime.Backend.HasWindow && !_disposed;

    /// <summary>Used by renderers without a material.</summary>
    public Material DefaultMaterial { get; } = Material.Lit(new Color4(0.8f, 0.8f, 0.8f), "Default");
    /// <summary>Drawn by cameras clearing to sky when the scene has no <see cref="LightSettings.Sky"/>.</summary>
    public Material DefaultSky { get; } = Material.Sky("Default sky");

    /// <summary>
    /// Height of the ground below a point, for blob shadows (null: no ground there, no shadow).
    /// Without a probe the ground is the plane y = 0; the game can plug in a physics ray cast.
    /// </summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    /// <summary>Blob shadows farther than this from the camera are not drawn.</summary>
    public float ShadowDistance { get; set; } = 70f;

    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Where OpenGL is drawn by the CPU, the opaque draws are handed to its rasteriser threads every this
    /// many vertices (a draw counting as 100), so they draw while the rest is sent rather than all at the
    /// buffer swap. 0 only hands them over at the end (the default with a GPU, where it would not help).
    /// </summary>
    public int FlushWork { get; set; } = SoftwareRasterizer.Likely() ? 25000 : 0;

    /// <summary>Global texture mirrored by reflective surfaces: a cube map (<see cref="Texture.IsCubeMap"/>).</summary>
    public const string ReflectionTexture = "Reflection";

    /// <summary>The textures shaders read by name; they stay across scene loads.</summary>
    public GlobalTextures GlobalTextures { get; } = new();

    /// <summary>
    /// A texture every shader can read by name. <see cref="ReflectionTexture"/> is mirrored by
    /// surfaces with reflectivity; without it (or when it is not a cube map) they mirror the sky.
    /// A cube map made here that no name holds any more is unloaded.
    /// </summary>
    public void SetGlobalTexture(string name, Texture? texture)
    {
        GlobalTextures.Set(name, texture);
        if (texture != null && _unpublished.Remove(texture)) _cubeMaps.Add(texture);
        for (var i = _cubeMaps.Count - 1; i >= 0; i--)
        {
            var cube = _cubeMaps[i];
            if (ReferenceEquals(cube, texture) || GlobalTextures.Holds(cube)) continue;
            if (cube.IsOnGpu) _device?.UnloadCubeMap(cube.NativeId);
            cube.Release();
            _cubeMaps.RemoveAt(i);
        }
    }

    public Texture? GetGlobalTexture(string name) => GlobalTextures.Get(name);

    /// <summary>A cube map of these faces; without a window, one known only by its size.</summary>
    public Texture CreateCubeMap(CubeMapFaces faces, string? name = null) =>
        HasGpu ? Own(new Texture(faces.Size, faces.Size, EnsureDevice().UploadCubeMap(faces), name, cubeMap: true)) : Texture.PlaceholderCube(faces.Size, name);

    /// <summary>
    /// A cube map of the scene round the probe camera's position, drawn now with its clear, layers and distances
    /// (its turn and field of view do not matter). Without a window, one known only by its size.
    /// Not callable while the 3D view is being drawn.
    /// </summary>
    /// <param name="supersample">Each face is drawn this many times larger and averaged down: a soft map without flicker.</param>
    public Texture RenderCubeMap(Camera probe, int size, string? name = null, int supersample = 1)
    {
        if (_inWorldPass) throw new InvalidOperationException("Cube maps cannot be rendered while the 3D view is drawn.");
        if (!HasGpu) return Texture.PlaceholderCube(size, name);
        RefreshBatches();
        var k = Math.Clamp(supersample, 1, 8);
        var faces = CaptureCubeMapFaces(probe, size * k).Downsampled(k);
        return CreateCubeMap(faces, name);
    }

    /// <summary>The six faces of the scene round the probe's position, read back (window only).</summary>
    internal CubeMapFaces CaptureCubeMapFaces(Camera probe, int size)
    {
        var env = Environment() with { Shadows = false };
        var position = probe.Transform.Position;
        var far = MathF.Min(probe.FarClip, env.DrawDistance);
        var projection = Projection.Perspective(90f, 1f, MathF.Max(1e-3f, probe.NearClip), MathF.Max(probe.NearClip * 2f, far));
        return EnsureDevice().CaptureCubeMap(size, env, face =>
        {
            var (forward, up) = CubeMapFaces.View(face);
            var plan = new CameraPlan(probe, new PixelRect(0, 0, size, size),
                Matrix4x4.CreateLookAt(position, position + forward, up), projection, far);
            Cull(plan);
            return plan;
        });
    }

    private Texture Own(Texture cube)
    {
        _unpublished.Add(cube);
        return cube;
    }

    /// <summary>The sun, ambient, fog and sky the next frame will use.</summary>
    public FrameEnvironment Environment() =>
        FrameEnvironment.From(_registry.Sun(), _registry.Environment(), DefaultSky, Graphics);

    /// <summary>What each enabled camera would draw on the current screen, in drawing order.</summary>
    public IReadOnlyList<CameraPlan> PlanFrame() =>
        PlanFrame(Runtime.Backend.ScreenWidth, Runtime.Backend.ScreenHeight, Environment());

    internal List<CameraPlan> PlanFrame(int targetWidth, int targetHeight, in FrameEnvironment env)
    {
        var plans = new List<CameraPlan>();
        PlanInto(plans, 0, targetWidth, targetHeight, env);
        return plans;
    }

    /// <summary>
    /// Fills <paramref name="plans"/> with one plan per drawn camera, reusing the plan objects already in it
    /// (the frame loop keeps one list, so planning allocates nothing once the lists have grown); returns how many.
    /// </summary>
    private int PlanInto(List<CameraPlan> plans, int reuse, int targetWidth, int targetHeight, in FrameEnvironment env)
    {
        var count = 0;
        RefreshBatches();
        foreach (var cam in _registry.SortedCameras(_cameras))
        {
            var rect = cam.Viewport.ToPixels(targetWidth, targetHeight);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            var far = cam.Orthographic ? cam.FarClip : MathF.Min(cam.FarClip, env.DrawDistance);
            var view = cam.ViewMatrix;
            var projection = cam.ProjectionMatrix(rect.Aspect, far);
            CameraPlan plan;
            if (count < reuse)
            {
                plan = plans[count];
                plan.Reset(cam, rect, view, projection, far);
            }
            else
            {
                plan = new CameraPlan(cam, rect, view, projection, far);
                plans.Add(plan);
            }
            Cull(plan);
            count++;
        }
        for (var i = count; i < reuse; i++) plans[i].Release();
        return count;
    }

    internal void Cull(CameraPlan plan)
    {
        var cam = plan.Camera;
        var camPos = cam.Transform.Position;
        var frustum = new Frustum(plan.View * plan.Projection);
        var renderers = _registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || r.BatchedBy != null || !cam.DrawsLayer(r.Owner.Layer)) continue;
            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            var radius = mesh.Bounds.Radius * MaxScale(world);
            var d2 = Vector3.DistanceSquared(centre, camPos);
            var reach = cam.LayerFar(r.Owner.Layer, plan.Far) + radius;
            if (d2 > reach * reach || !frustum.Intersects(centre, radius)) continue;
            var material = r.SharedMaterial ?? DefaultMaterial;
            var opacity = r.Opacity;
            var item = new DrawItem(mesh, material, world, d2, r, Opacity: opacity);
            if (material.IsTransparent || opacity < 1f) plan.Transparent.Add(item);
            else plan.Opaque.Add(item);
        }
        var sets = _registry.BatchSets;
        for (var s = 0; s < sets.Count; s++)
        {
            var batches = sets[s].Batches;
            for (var i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (!cam.DrawsLayer(b.Layer)) continue;
                var far = cam.LayerFar(b.Layer, plan.Far);
                var d2 = Vector3.DistanceSquared(b.Centre, camPos);
                var reach = far + b.Radius;
                if (d2 > reach * reach || !frustum.Intersects(b.Centre, b.Radius)) continue;
                var inside = far - b.Radius;
                if (inside > 0f && d2 <= inside * inside && frustum.Contains(b.Centre, b.Radius))
                    AddBatchRun(plan, new DrawItem(b.Mesh, b.Material, Matrix4x4.Identity, d2, null, b));
                else CullParts(plan, b, d2, camPos, frustum, far);
            }
        }
        // Near to far lets the depth test skip hidden pixels; glass blends far to near.
        plan.Opaque.Sort(static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared));
        plan.Transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        Collect(plan, plan.Opaque);
        Collect(plan, plan.Transparent);
    }

    /// <summary>Vertices a run may skip over rather than start another draw: a draw costs about as much as this many.</summary>
    internal const int RunGapVertices = 96;

    /// <summary>
    /// A batch seen in part: its parts are culled one by one, and the ones in view drawn as runs of
    /// neighbouring triangles (near parts are next to each other in the mesh), so hidden parts cost no vertices.
    /// </summary>
    private static void CullParts(CameraPlan plan, StaticBatch b, float d2, Vector3 camPos, in Frustum frustum, float far)
    {
        var sources = b.Sources;
        int start = -1, end = -1;
        var first = true;
        for (var j = 0; j < sources.Length; j++)
        {
            ref readonly var part = ref sources[j];
            var reach = far + part.Radius;
            if (Vector3.DistanceSquared(part.Centre, camPos) > reach * reach || !frustum.Intersects(part.Centre, part.Radius)) continue;
            if (start >= 0 && b.FirstVertex[j] - b.FirstVertex[end] <= RunGapVertices)
            {
                end = j + 1;
                continue;
            }
            if (start >= 0) Run(start, end);
            start = j;
            end = j + 1;
        }
        if (start >= 0) Run(start, end);

        // Each run sorts by its first part's distance: near runs first, glass far to near.
        void Run(int from, int to)
        {
            var whole = from == 0 && to == sources.Length;
            AddBatchRun(plan, new DrawItem(b.Mesh, b.Material, Matrix4x4.Identity,
                whole ? d2 : Vector3.DistanceSquared(sources[from].Centre, camPos), null, b,
                whole ? 0 : b.FirstIndex[from], whole ? 0 : b.FirstIndex[to] - b.FirstIndex[from], first,
                b.FirstVertex[to] - b.FirstVertex[from]));
            first = false;
        }
    }

    private static void AddBatchRun(CameraPlan plan, in DrawItem item)
    {
        if (item.Material.IsTransparent) plan.Transparent.Add(item);
        else plan.Opaque.Add(item);
    }

    private static void Collect(CameraPlan plan, List<DrawItem> items)
    {
        foreach (var item in items)
        {
            if (item.Renderer != null) plan.Renderers.Add(item.Renderer);
            else if (item.Batch != null && item.FirstRun) plan.Batches.Add(item.Batch);
        }
    }

    // Renderers that moved or changed since they were combined leave their batches before culling.
    private void RefreshBatches()
    {
        var sets = _registry.BatchSets;
        for (var i = sets.Count - 1; i >= 0; i--)
            if (i < sets.Count) sets[i].Refresh();
    }

    internal static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Blob shadows to draw for a camera: (world matrix, opacity).</summary>
    internal List<(Matrix4x4 World, float Alpha)> PlanShadows(Camera cam, in FrameEnvironment env) =>
        PlanShadows(cam, env, new List<(Matrix4x4, float)>());

    private List<(Matrix4x4 World, float Alpha)> PlanShadows(Camera cam, in FrameEnvironment env, List<(Matrix4x4, float)> list)
    {
        list.Clear();
        if (!env.Shadows) return list;
        var camPos = cam.Transform.Position;
        var shadows = _registry.Shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!cam.DrawsLayer(s.Owner.Layer) || s.Opacity <= 0f) continue;
            var t = s.Transform;
            var fwd = t.Forward;
            var yaw = MathF.Atan2(-fwd.X, -fwd.Z);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var pos = t.Position + Vector3.Transform(new Vector3(s.Offset.X, 0f, s.Offset.Y), rot);
            if (Vector3.DistanceSquared(pos, camPos) > ShadowDistance * ShadowDistance) continue;
            float? ground = GroundProbe != null ? GroundProbe(pos) : 0f;
            if (ground is not float g) continue;
            var height = pos.Y - g;
            if (height < -0.5f || height > s.FadeHeight) continue;
            var alpha = s.Opacity * MathUtil.Clamp01(1f - MathF.Max(0f, height) / MathF.Max(0.01f, s.FadeHeight));
            var world = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * Matrix4x4.CreateFromQuaternion(rot) *
                        Matrix4x4.CreateTranslation(pos.X, g + 0.03f, pos.Z);
            list.Add((world, alpha));
        }
        return list;
    }

    public void Render(Runtime runtime)
    {
        if (!HasGpu)
        {
            // Nothing is drawn, but batches still let go of renderers that changed or were destroyed.
            RefreshBatches();
            LastFrame = default;
            return;
        }
        var env = Environment();
        var backend = Runtime.Backend;
        int w = Math.Max(1, backend.ScreenWidth), h = Math.Max(1, backend.ScreenHeight);
        var ss = Graphics.SupersampleFactor;
        var scale = Graphics.ResolutionScale;
        var offscreen = ss > 1 || scale < 1f || Graphics.EdgeSmoothing || backend.WindowMultisampled;
        int tw = w, th = h;
        if (offscreen)
        {
            tw = Math.Clamp((int)MathF.Round(w * scale * ss), 1, 8192);
            th = Math.Clamp((int)MathF.Round(h * scale * ss), 1, 8192);
        }
        var planCount = PlanInto(_plans, _plans.Count, tw, th, env);
        if (planCount == 0)
        {
            LastFrame = new RenderStats(0, 0, 0, tw, th, false);
            return;
        }
        var device = EnsureDevice();
        var reflection = GetGlobalTexture(ReflectionTexture);
        var drawn = 0;
        var batchCount = 0;
        var vertices = 0;
        var shadowCount = 0;
        _inWorldPass = true;
        try
        {
            device.BeginWorld(offscreen, tw, th);
            for (var i = 0; i < planCount; i++)
            {
                var plan = _plans[i];
                var shadows = PlanShadows(plan.Camera, env, _shadowList);
                device.DrawView(plan, env, th, shadows, reflection, FlushWork);
                drawn += plan.DrawCount;
                batchCount += plan.DrawCount - plan.Renderers.Count;
                vertices += plan.VertexCount;
                shadowCount += shadows.Count;
            }
            device.EndWorld(offscreen, w, h, Graphics.EdgeSmoothing);
        }
        finally { _inWorldPass = false; }
        LastFrame = new RenderStats(planCount, drawn, shadowCount, tw, th, offscreen, batchCount, vertices);
    }

    /// <summary>
    /// A picture of an object tree (a template's root or a live object) seen from the given angle, for
    /// list rows. Cached per object and options. Without a window it is a placeholder of the right size.
    /// Not callable while the 3D view is being drawn.
    /// </summary>
    public Texture RenderThumbnail(SceneObject root, ThumbnailOptions? options = null)
    {
        if (_inWorldPass) throw new InvalidOperationException("Thumbnails cannot be rendered while the 3D view is drawn.");
        return _thumbnails.Get(root, options ?? new ThumbnailOptions());
    }

    public Texture RenderThumbnail(Template template, ThumbnailOptions? options = null) =>
        RenderThumbnail(template.Root, options);

    /// <summary>
    /// The same picture with one material drawn as another (a car in its owner's paint). Cached per object,
    /// options, both materials and the replacement's version: a repainted material gives a new picture.
    /// </summary>
    public Texture RenderThumbnail(SceneObject root, ThumbnailOptions options, Material replace, Material with)
    {
        if (_inWorldPass) throw new InvalidOperationException("Thumbnails cannot be rendered while the 3D view is drawn.");
        return _thumbnails.Get(root, options, replace, with);
    }

    /// <summary>The backend's GPU device, made on first use; only called with a window.</summary>
    internal ISceneDevice EnsureDevice() =>
        _device ??= Runtime.Backend.CreateSceneDevice(Runtime.Log)
                    ?? throw new InvalidOperationException("The window backend offers no GPU device.");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Runtime.Backend.HasWindow) return;
        _thumbnails.Dispose();
        foreach (var cube in _cubeMaps.Concat(_unpublished))
            if (cube.IsOnGpu) _device?.UnloadCubeMap(cube.NativeId);
        _cubeMaps.Clear();
        _unpublished.Clear();
        _device?.Dispose();
        _device = null;
    }
}

/// <summary>Installs the 3D drawing layer.</summary>
public static class RenderingInstall
{
    /// <summary>Adds the renderer and the graphics settings (both as services); calling it again returns the same renderer.</summary>
    public static RenderSystem InstallRendering(this Runtime rt)
    {
        var existing = rt.GetService<RenderSystem>();
        if (existing != null) return existing;
        var graphics = rt.GetService<GraphicsSettings>() ?? new GraphicsSettings();
        rt.SetService(graphics);
        var system = new RenderSystem(rt, graphics);
        rt.SetService(system);
        rt.AddRenderStage(system);
        return system;
    }
}
