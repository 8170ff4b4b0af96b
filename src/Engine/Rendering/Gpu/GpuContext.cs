using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Everything the renderer keeps on the GPU: its shaders, raylib material slots and uploaded meshes.
/// Created on the first drawn frame, only when a window exists.
/// </summary>
internal sealed unsafe class GpuContext : IDisposable
{
    private readonly Dictionary<Mesh, RL.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly GameLog _log;
    private bool _disposed;

    public RL.Shader Surface;
    public RL.Shader Sky;
    public RL.Shader EdgeSmooth;
    public RL.Material SurfaceMaterial;
    public RL.Material SkyMaterial;
    public readonly SurfaceLocations S;
    public readonly SkyLocations K;
    public readonly int EdgeTexelStep;
    public readonly RL.Texture2D WhiteTexture;
    private SurfaceState _state;

    private GpuContext(GameLog log)
    {
        _log = log;
        Surface = Compile(ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment, "surface");
        Sky = Compile(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        EdgeSmooth = Compile(null, ShaderSources.EdgeSmoothFragment, "edge smoothing");
        S = new SurfaceLocations(Surface);
        K = new SkyLocations(Sky);
        EdgeTexelStep = RL.Raylib.GetShaderLocation(EdgeSmooth, "texelStep");
        WhiteTexture = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        SurfaceMaterial = RL.Raylib.LoadMaterialDefault();
        SurfaceMaterial.Shader = Surface;
        SkyMaterial = RL.Raylib.LoadMaterialDefault();
        SkyMaterial.Shader = Sky;
        _state = SurfaceState.Unknown;
    }

    public static GpuContext Create(GameLog log) => new(log);

    private RL.Shader Compile(string? vs, string fs, string name)
    {
        var shader = RL.Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == RL.Rlgl.GetShaderIdDefault() || !RL.Raylib.IsShaderValid(shader))
            _log.Write($"Renderer: the {name} shader did not compile; drawing with the default shader.");
        return shader;
    }

    /// <summary>The GPU copy of a mesh, uploaded on first use.</summary>
    public RL.Mesh MeshFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _meshes[mesh] = gpu;
        return gpu;
    }

    private static RL.Mesh Upload(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var g = new RL.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        g.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        g.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        g.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        mesh.Positions.CopyTo(new Span<Vector3>(g.Vertices, n));
        mesh.Normals.CopyTo(new Span<Vector3>(g.Normals, n));
        mesh.TexCoords.CopyTo(new Span<Vector2>(g.TexCoords, n));
        mesh.Indices.CopyTo(new Span<ushort>(g.Indices, mesh.Indices.Length));
        RL.Raylib.UploadMesh(ref g, false);
        // The GPU has its copy of the vertices; raylib picks indexed drawing by the index pointer, so that one stays.
        RL.Raylib.MemFree(g.Vertices);
        RL.Raylib.MemFree(g.Normals);
        RL.Raylib.MemFree(g.TexCoords);
        g.Vertices = null;
        g.Normals = null;
        g.TexCoords = null;
        return g;
    }

    // --- Surface shader uniforms, set only when they change between draws ---

    public void SetFrameUniforms(in FrameEnvironment env, Vector3 viewPos, Vector2 fogRange)
    {
        var s = Surface;
        Set(s, S.LightDir, env.SunDirection);
        Set(s, S.LightColor, env.SunColor);
        Set(s, S.AmbientSky, env.AmbientSky);
        Set(s, S.AmbientGround, env.AmbientGround);
        Set(s, S.ViewPos, viewPos);
        Set(s, S.FogColor, env.FogColor);
        Set(s, S.FogRange, fogRange);
        Set(s, S.SkyZenith, env.SkyZenith);
        Set(s, S.SkyHorizon, env.SkyHorizon);
        Set(s, S.SkyGround, env.SkyGround);
        _state = SurfaceState.Unknown;
    }

    public void DrawSurface(Mesh mesh, Material material, in Matrix4x4 world, int mode, bool specular, RL.Texture2D? reflection)
    {
        var gpu = MeshFor(mesh);
        var tex = material.MainTexture?.Native is { Id: > 0 } t ? t : WhiteTexture;
        SurfaceMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        SurfaceMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        var refl = specular ? material.GetFloat(MaterialProperty.Reflectivity) : 0f;
        var useMap = refl > 0f && reflection is { Id: > 0 };
        SurfaceMaterial.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = useMap ? reflection!.Value : default;
        var next = new SurfaceState(mode, specular ? material.GetFloat(MaterialProperty.Glossiness) : 0f, refl,
            material.GetColor(MaterialProperty.EmissionColor).ToVector3(), material.TextureTiling, useMap ? 1 : 0);
        if (!next.Equals(_state))
        {
            var s = Surface;
            if (next.Mode != _state.Mode) Set(s, S.Mode, next.Mode);
            if (next.Glossiness != _state.Glossiness) Set(s, S.Glossiness, next.Glossiness);
            if (next.Reflectivity != _state.Reflectivity) Set(s, S.Reflectivity, next.Reflectivity);
            if (next.Emission != _state.Emission) Set(s, S.Emission, next.Emission);
            if (next.Tiling != _state.Tiling) Set(s, S.Tiling, next.Tiling);
            if (next.UseReflectionMap != _state.UseReflectionMap) Set(s, S.UseReflectionMap, next.UseReflectionMap);
            _state = next;
        }
        RL.Raylib.DrawMesh(gpu, SurfaceMaterial, Matrix4x4.Transpose(world));
    }

    public void DrawSky(Mesh sphere, Material sky, in FrameEnvironment env, in Matrix4x4 world)
    {
        var s = Sky;
        Set(s, K.Zenith, sky.GetColor(MaterialProperty.ZenithColor).ToVector3());
        Set(s, K.Horizon, sky.GetColor(MaterialProperty.HorizonColor).ToVector3());
        Set(s, K.Ground, sky.GetColor(MaterialProperty.GroundColor).ToVector3());
        Set(s, K.Tint, sky.GetColor(MaterialProperty.SkyTint).ToVector3());
        Set(s, K.Exposure, MathF.Max(0f, sky.GetFloat(MaterialProperty.Exposure)));
        Set(s, K.SunDir, -env.SunDirection);
        Set(s, K.SunColor, env.SunColor);
        Set(s, K.SunSize, MathF.Max(0f, sky.GetFloat(MaterialProperty.SunSize)));
        RL.Raylib.DrawMesh(MeshFor(sphere), SkyMaterial, Matrix4x4.Transpose(world));
    }

    private static void Set(RL.Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    private static void Set(RL.Shader s, int loc, Vector2 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec2);
    }

    private static void Set(RL.Shader s, int loc, float v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Float);
    }

    private static void Set(RL.Shader s, int loc, int v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes.Values) RL.Raylib.UnloadMesh(m);
        _meshes.Clear();
        // The material slots point at textures owned elsewhere; free only the slot arrays.
        RL.Raylib.MemFree(SurfaceMaterial.Maps);
        RL.Raylib.MemFree(SkyMaterial.Maps);
        foreach (var s in new[] { Surface, Sky, EdgeSmooth })
            if (s.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(s);
    }

    internal readonly struct SurfaceLocations
    {
        public readonly int Mode, LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, Glossiness, Reflectivity,
            Emission, FogColor, FogRange, SkyZenith, SkyHorizon, SkyGround, UseReflectionMap, Tiling;

        public SurfaceLocations(RL.Shader s)
        {
            int L(string n) => RL.Raylib.GetShaderLocation(s, n);
            Mode = L("mode"); LightDir = L("lightDir"); LightColor = L("lightColor");
            AmbientSky = L("ambientSky"); AmbientGround = L("ambientGround"); ViewPos = L("viewPos");
            Glossiness = L("glossiness"); Reflectivity = L("reflectivity"); Emission = L("emission");
            FogColor = L("fogColor"); FogRange = L("fogRange"); SkyZenith = L("skyZenith");
            SkyHorizon = L("skyHorizon"); SkyGround = L("skyGround"); UseReflectionMap = L("useReflectionMap");
            Tiling = L("tiling");
        }
    }

    internal readonly struct SkyLocations
    {
        public readonly int Zenith, Horizon, Ground, Tint, Exposure, SunDir, SunColor, SunSize;

        public SkyLocations(RL.Shader s)
        {
            int L(string n) => RL.Raylib.GetShaderLocation(s, n);
            Zenith = L("zenith"); Horizon = L("horizon"); Ground = L("ground"); Tint = L("tint");
            Exposure = L("exposure"); SunDir = L("sunDir"); SunColor = L("sunColor"); SunSize = L("sunSize");
        }
    }

    private readonly record struct SurfaceState(int Mode, float Glossiness, float Reflectivity, Vector3 Emission,
        Vector2 Tiling, int UseReflectionMap)
    {
        public static SurfaceState Unknown => new(-1, float.NaN, float.NaN, new Vector3(float.NaN), new Vector2(float.NaN), -1);
    }
}
