using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Everything the renderer keeps on the GPU: the surface shader's variants (compiled on first use), the
/// sky and sun shaders and the uploaded meshes. Draws go straight to rlgl with the program, texture and
/// material values kept bound between draws and sent again only when they change.
/// Created on the first drawn frame, only when a window exists.
/// </summary>
internal sealed unsafe class GpuContext : IDisposable
{
    private readonly Dictionary<Mesh, UploadedMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[256];
    private readonly List<SurfaceProgram> _compiled = new();
    private readonly GameLog _log;
    private readonly SkyShaders _sky;
    private bool _disposed;

    private readonly (RL.Shader Shader, int TexelStep)?[] _edgeSmooth = new (RL.Shader, int)?[2];

    // What is bound now; reset by BeginView.
    private SurfaceProgram? _bound;
    private uint _boundTexture0, _boundTexture1;
    private int _viewStamp;
    private FrameEnvironment _env;
    private Vector3 _viewPos;
    private Vector2 _fog;
    private Matrix4x4 _viewProjection;

    private GpuContext(GameLog log)
    {
        _log = log;
        _sky = new SkyShaders(log);
    }

    public static GpuContext Create(GameLog log) => new(log);

    /// <summary>The edge smoothing shader and its texel step location, for a 1:1 or a supersampled picture.</summary>
    public (RL.Shader Shader, int TexelStep) EdgeSmoothing(bool supersampled)
    {
        ref var slot = ref _edgeSmooth[supersampled ? 1 : 0];
        if (slot is { } ready) return ready;
        var shader = RL.Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothFragment(supersampled));
        if (shader.Id == RL.Rlgl.GetShaderIdDefault() || !RL.Raylib.IsShaderValid(shader))
            _log.Write("Renderer: the edge smoothing shader did not compile; drawing with the default shader.");
        slot = (shader, RL.Raylib.GetShaderLocation(shader, "texelStep"));
        return slot.Value;
    }

    /// <summary>How many surface shader variants have been compiled so far.</summary>
    public int CompiledVariants => _compiled.Count;

    /// <summary>Meshes not drawn for this many views and this long are unloaded (left-overs of earlier scenes).</summary>
    public int MeshUnloadViews { get; set; } = 3600;
    public TimeSpan MeshUnloadTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How many meshes are on the GPU now.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>The GPU copy of a mesh, uploaded on first use.</summary>
    public GpuMesh MeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new UploadedMesh(GpuMesh.Upload(mesh));
            _meshes[mesh] = entry;
        }
        if (entry.LastView != _viewStamp)
        {
            entry.LastView = _viewStamp;
            entry.LastTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return entry.Gpu;
    }

    /// <summary>Unloads meshes nothing has drawn for <see cref="MeshUnloadViews"/> views and <see cref="MeshUnloadTime"/>.</summary>
    public void UnloadUnusedMeshes()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (mesh, entry) in _meshes)
        {
            if (_viewStamp - entry.LastView < MeshUnloadViews ||
                System.Diagnostics.Stopwatch.GetElapsedTime(entry.LastTimestamp, now) < MeshUnloadTime) continue;
            entry.Gpu.Unload();
            _meshes.Remove(mesh);
        }
    }

    private sealed class UploadedMesh(GpuMesh gpu)
    {
        public readonly GpuMesh Gpu = gpu;
        public int LastView = -1;
        public long LastTimestamp;
    }

    /// <summary>Starts drawing one view: its light, fog and matrices. Programs pick the values up when first bound.</summary>
    public void BeginView(in FrameEnvironment env, Vector3 viewPos, Vector2 fogRange, in Matrix4x4 viewProjection)
    {
        if (++_viewStamp % 600 == 0) UnloadUnusedMeshes();
        _env = env;
        _viewPos = viewPos;
        _fog = fogRange;
        _viewProjection = viewProjection;
        _bound = null;
        _boundTexture0 = _boundTexture1 = uint.MaxValue;
    }

    /// <summary>Leaves rlgl as its batch drawing expects it: no program, vertex array or extra texture bound.</summary>
    public void EndView()
    {
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        if (_boundTexture1 != uint.MaxValue)
        {
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.DisableTextureCubemap();
        }
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableTexture();
        _bound = null;
        _boundTexture0 = _boundTexture1 = uint.MaxValue;
    }

    /// <summary>The shader features a material needs in this view.</summary>
    public static SurfaceFeatures FeaturesOf(in MaterialDrawState m, bool specular, bool reflectionMap, bool fog, bool vertexMaterial = false)
    {
        var f = fog ? SurfaceFeatures.Fog : SurfaceFeatures.None;
        if (vertexMaterial) f |= SurfaceFeatures.VertexMaterial;
        if (m.MainTexture is { IsOnGpu: true }) f |= SurfaceFeatures.Textured;
        if (!m.IsLit) return f;
        f |= SurfaceFeatures.Lit;
        if (!specular) return f;
        if (m.Glossiness > 0f) f |= SurfaceFeatures.Specular;
        if (m.Reflectivity > 0f) f |= SurfaceFeatures.Reflection | (reflectionMap ? SurfaceFeatures.ReflectionMap : 0);
        return f;
    }

    public void DrawSurface(Mesh mesh, Material material, in Matrix4x4 world, bool specular, uint reflection,
        int firstIndex = 0, int indexCount = 0, float opacity = 1f)
    {
        ref readonly var m = ref material.DrawState;
        var useMap = reflection > 0;
        var program = Bind(FeaturesOf(m, specular, useMap, _fog.Y > _fog.X, mesh.Materials != null));
        if ((program.Features & SurfaceFeatures.Textured) != 0) BindTexture(0, m.MainTexture!.NativeId);
        if ((program.Features & SurfaceFeatures.ReflectionMap) != 0) BindTexture(1, reflection);
        program.SetMaterial(m, specular);
        program.SetOpacity(opacity);
        program.SetTransform(world, _viewProjection);
        MeshFor(mesh).Draw(firstIndex, indexCount);
    }

    public void DrawBlobShadow(Mesh quad, in Matrix4x4 world, float alpha)
    {
        var program = Bind(SurfaceFeatures.Blob);
        program.SetShadowAlpha(alpha);
        program.SetTransform(world, _viewProjection);
        MeshFor(quad).Draw();
    }

    /// <summary>The sky dome around the viewer, then the sun disc over it; depth test on, nothing written to depth.</summary>
    public void DrawSky(Material sky, in FrameEnvironment env, Vector3 viewPos, float radius)
    {
        _bound = null;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(viewPos);
        _sky.DrawDome(MeshFor(SkyDome.Mesh), sky, env, world * _viewProjection);
        var sunSize = MathF.Max(0f, sky.GetFloat(MaterialProperty.SunSize));
        var towardsSun = -env.SunDirection;
        if (sunSize <= 0f || towardsSun.Y < -0.06f) return;
        var quad = SkyDome.SunQuad(Vector3.Zero, towardsSun, sunSize, radius);
        RL.Rlgl.EnableColorBlend();
        _sky.DrawSun(MeshFor(ShadowQuadMesh), sky, env, quad, quad * Matrix4x4.CreateTranslation(viewPos) * _viewProjection, sunSize);
    }

    /// <summary>The unit quad blob shadows and the sun disc are drawn with.</summary>
    public static Mesh ShadowQuadMesh { get; } = Mesh.Plane(1f, 1f);

    /// <summary>The compiled variant for these features (compiled now if it is the first use).</summary>
    internal SurfaceProgram ProgramFor(SurfaceFeatures features) => _programs[(int)features] ??= Compile(features);

    private SurfaceProgram Bind(SurfaceFeatures features)
    {
        var program = ProgramFor(features);
        if (!ReferenceEquals(program, _bound))
        {
            RL.Rlgl.EnableShader(program.Shader.Id);
            _bound = program;
        }
        if (program.ViewStamp != _viewStamp)
        {
            program.SetView(_env, _viewPos, _fog);
            program.ViewStamp = _viewStamp;
        }
        return program;
    }

    private SurfaceProgram Compile(SurfaceFeatures features)
    {
        var p = new SurfaceProgram(features, _log);
        _compiled.Add(p);
        // Compiling leaves no program bound.
        _bound = null;
        return p;
    }

    private void BindTexture(int unit, uint id)
    {
        ref var bound = ref unit == 0 ? ref _boundTexture0 : ref _boundTexture1;
        if (bound == id) return;
        RL.Rlgl.ActiveTextureSlot(unit);
        // Unit 1 holds the reflection cube map.
        if (unit == 1) RL.Rlgl.EnableTextureCubemap(id);
        else RL.Rlgl.EnableTexture(id);
        bound = id;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes.Values) m.Gpu.Unload();
        _meshes.Clear();
        foreach (var p in _compiled) p.Unload();
        _compiled.Clear();
        Array.Clear(_programs);
        _sky.Unload();
        foreach (var edge in _edgeSmooth)
            if (edge is { } e && e.Shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(e.Shader);
    }

    /// <summary>The sky dome and sun disc programs and their uniform locations.</summary>
    private sealed class SkyShaders
    {
        private readonly RL.Shader _dome, _sun;
        private readonly int _mvp, _zenith, _horizon, _ground, _tint, _exposure, _sunDir, _sunColor, _sunSize;
        private readonly int _sunMvp, _sunModel, _sunSunDir, _sunDiscColor, _sunCosRadius, _sunStrength;

        public SkyShaders(GameLog log)
        {
            _dome = Load(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky", log);
            _sun = Load(ShaderSources.SunVertex, ShaderSources.SunFragment, "sun", log);
            int L(RL.Shader s, string n) => RL.Raylib.GetShaderLocation(s, n);
            _mvp = L(_dome, "mvp"); _zenith = L(_dome, "zenith"); _horizon = L(_dome, "horizon"); _ground = L(_dome, "ground");
            _tint = L(_dome, "tint"); _exposure = L(_dome, "exposure"); _sunDir = L(_dome, "sunDir");
            _sunColor = L(_dome, "sunColor"); _sunSize = L(_dome, "sunSize");
            _sunMvp = L(_sun, "mvp"); _sunModel = L(_sun, "matModel"); _sunSunDir = L(_sun, "sunDir");
            _sunDiscColor = L(_sun, "discColor"); _sunCosRadius = L(_sun, "cosRadius");
            _sunStrength = L(_sun, "discStrength");
        }

        private static RL.Shader Load(string vs, string fs, string name, GameLog log)
        {
            var s = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (s.Id == RL.Rlgl.GetShaderIdDefault() || !RL.Raylib.IsShaderValid(s))
                log.Write($"Renderer: the {name} shader did not compile; drawing with the default shader.");
            return s;
        }

        public void DrawDome(GpuMesh dome, Material sky, in FrameEnvironment env, in Matrix4x4 mvp)
        {
            RL.Rlgl.EnableShader(_dome.Id);
            if (_mvp >= 0) RL.Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
            SurfaceProgram.Set(_zenith, sky.GetColor(MaterialProperty.ZenithColor).ToVector3());
            SurfaceProgram.Set(_horizon, sky.GetColor(MaterialProperty.HorizonColor).ToVector3());
            SurfaceProgram.Set(_ground, sky.GetColor(MaterialProperty.GroundColor).ToVector3());
            SurfaceProgram.Set(_tint, sky.GetColor(MaterialProperty.SkyTint).ToVector3());
            SurfaceProgram.Set(_exposure, MathF.Max(0f, sky.GetFloat(MaterialProperty.Exposure)));
            SurfaceProgram.Set(_sunDir, -env.SunDirection);
            SurfaceProgram.Set(_sunColor, env.SunColor);
            SurfaceProgram.Set(_sunSize, MathF.Max(0f, sky.GetFloat(MaterialProperty.SunSize)));
            dome.Draw();
        }

        public void DrawSun(GpuMesh quad, Material sky, in FrameEnvironment env, in Matrix4x4 model, in Matrix4x4 mvp, float sunSize)
        {
            var towardsSun = Vector3.Normalize(-env.SunDirection);
            // The disc is the sky there plus six times the sun's colour (and its glow), through the same brightness curve.
            var fade = MathUtil.Clamp01((towardsSun.Y + 0.05f) / 0.07f);
            fade = fade * fade * (3f - 2f * fade);
            var linear = SkyModel.Gradient(sky, towardsSun) + env.SunColor * (6.3f * fade);
            var disc = SkyModel.Expose(sky, linear);
            RL.Rlgl.EnableShader(_sun.Id);
            if (_sunMvp >= 0) RL.Rlgl.SetUniformMatrix(_sunMvp, Matrix4x4.Transpose(mvp));
            if (_sunModel >= 0) RL.Rlgl.SetUniformMatrix(_sunModel, Matrix4x4.Transpose(model));
            SurfaceProgram.Set(_sunSunDir, towardsSun);
            SurfaceProgram.Set(_sunDiscColor, new Vector3(disc.R, disc.G, disc.B));
            SurfaceProgram.Set(_sunCosRadius, MathF.Cos(sunSize * 0.5f));
            var gain = env.SunColor * sky.GetColor(MaterialProperty.SkyTint).ToVector3() *
                       (6f * 2f * MathF.Max(0f, sky.GetFloat(MaterialProperty.Exposure)) * SkyModel.ExposureScale);
            SurfaceProgram.Set(_sunStrength, (gain.X + gain.Y + gain.Z) / 3f);
            quad.Draw();
        }

        public void Unload()
        {
            if (_dome.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(_dome);
            if (_sun.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(_sun);
        }
    }
}
