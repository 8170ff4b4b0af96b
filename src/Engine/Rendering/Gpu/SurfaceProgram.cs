using System.Numerics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>What one compiled variant of the surface shader does.</summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    /// <summary>Sun and ambient light (else the colour as is).</summary>
    Lit = 1,
    /// <summary>Multiplies by the material's picture.</summary>
    Textured = 2,
    /// <summary>The sun's highlight.</summary>
    Specular = 4,
    /// <summary>Mirrors the sky (or, with <see cref="ReflectionMap"/>, the global reflection cube map).</summary>
    Reflection = 8,
    ReflectionMap = 16,
    /// <summary>Distance fog.</summary>
    Fog = 32,
    /// <summary>A blob shadow: black with a soft round edge.</summary>
    Blob = 64,
    /// <summary>Colour, highlight and reflectivity come from each vertex (a static batch of several materials).</summary>
    VertexMaterial = 128,
}

/// <summary>
/// One variant of the surface shader with its uniform locations and the values last sent to it, so a
/// value is uploaded only when it changes. Uniforms belong to the program, so each variant keeps its own.
/// </summary>
internal sealed unsafe class SurfaceProgram
{
    public readonly RL.Shader Shader;
    public readonly SurfaceFeatures Features;
    public readonly bool Valid;
    private readonly int _mvp, _model, _normal, _tiling, _viewPos, _lightDir, _lightColor, _ambientSky, _ambientGround,
        _color, _emission, _specular, _reflectivity, _fogColor, _fogRange, _skyZenith, _skyHorizon, _skyGround, _opacity;

    /// <summary>Which frame uniforms (<see cref="GpuContext.BeginView"/>) this program has.</summary>
    public int ViewStamp = -1;
    private Vector4 _lastColor = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private Vector2 _lastSpecular = new(float.NaN);
    private Vector2 _lastTiling = new(float.NaN);
    private float _lastReflectivity = float.NaN;
    private float _lastOpacity = float.NaN;

    public SurfaceProgram(SurfaceFeatures features, GameLog log)
    {
        Features = features;
        var (vs, fs) = ShaderSources.Surface(features);
        Shader = RL.Raylib.LoadShaderFromMemory(vs, fs);
        Valid = Shader.Id != RL.Rlgl.GetShaderIdDefault() && RL.Raylib.IsShaderValid(Shader);
        if (!Valid) log.Write($"Renderer: the surface shader ({features}) did not compile; drawing with the default shader.");
        int L(string n) => RL.Raylib.GetShaderLocation(Shader, n);
        _mvp = L("mvp"); _model = L("matModel"); _normal = L("matNormal"); _tiling = L("tiling");
        _viewPos = L("viewPos"); _lightDir = L("lightDir"); _lightColor = L("lightColor");
        _ambientSky = L("ambientSky"); _ambientGround = L("ambientGround");
        _color = L("colDiffuse"); _emission = L("emission"); _specular = L("specular"); _reflectivity = L("reflectivity");
        _fogColor = L("fogColor"); _fogRange = L("fogRange");
        _skyZenith = L("skyZenith"); _skyHorizon = L("skyHorizon"); _skyGround = L("skyGround");
        _opacity = L("opacity");
        RL.Rlgl.EnableShader(Shader.Id);
        SetSampler(L("texture0"), 0);
        SetSampler(L("reflectionMap"), 1);
        RL.Rlgl.DisableShader();
    }

    /// <summary>Sends the per-view values (light, ambient, fog, sky, viewer) once per view.</summary>
    public void SetView(in FrameEnvironment env, Vector3 viewPos, Vector2 fogRange)
    {
        Set(_lightDir, env.SunDirection);
        Set(_lightColor, env.SunColor);
        Set(_ambientSky, env.AmbientSky);
        Set(_ambientGround, env.AmbientGround);
        Set(_viewPos, viewPos);
        Set(_fogColor, env.FogColor);
        // Start and 1 / length, so the shader multiplies instead of divides.
        Set(_fogRange, fogRange.Y > fogRange.X ? new Vector2(fogRange.X, 1f / (fogRange.Y - fogRange.X)) : Vector2.Zero);
        Set(_skyZenith, env.SkyZenith);
        Set(_skyHorizon, env.SkyHorizon);
        Set(_skyGround, env.SkyGround);
    }

    public void SetMaterial(in MaterialDrawState m, bool specular)
    {
        var c = m.Color.ToVector4();
        if (c != _lastColor) { Set(_color, c); _lastColor = c; }
        if (m.Emission != _lastEmission) { Set(_emission, m.Emission); _lastEmission = m.Emission; }
        if ((Features & SurfaceFeatures.Textured) != 0 && m.Tiling != _lastTiling) { Set(_tiling, m.Tiling); _lastTiling = m.Tiling; }
        // The cube map's share follows the glossiness too.
        if ((Features & (SurfaceFeatures.Specular | SurfaceFeatures.ReflectionMap)) != 0)
        {
            var s = specular ? m.Specular : Vector2.Zero;
            if (s != _lastSpecular) { Set(_specular, s); _lastSpecular = s; }
        }
        if ((Features & SurfaceFeatures.Reflection) != 0 && m.Reflectivity != _lastReflectivity)
        {
            Set(_reflectivity, m.Reflectivity);
            _lastReflectivity = m.Reflectivity;
        }
    }

    /// <summary>How much of a whole renderer shows (a faded one), over what its material gives.</summary>
    public void SetOpacity(float opacity)
    {
        if (opacity == _lastOpacity) return;
        Set(_opacity, opacity);
        _lastOpacity = opacity;
    }

    /// <summary>A blob shadow's opacity.</summary>
    public void SetShadowAlpha(float alpha)
    {
        var c = new Vector4(0f, 0f, 0f, alpha);
        if (c != _lastColor) { Set(_color, c); _lastColor = c; }
    }

    private Matrix4x4 _lastWorld;
    private int _transformStamp = -1;

    /// <summary>
    /// Matrices of one draw, in the engine's row-vector convention; not sent again while the world matrix
    /// and the view stay the same (static batches are all drawn at the identity).
    /// </summary>
    public void SetTransform(in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        if (_transformStamp == ViewStamp && world == _lastWorld) return;
        _transformStamp = ViewStamp;
        _lastWorld = world;
        if (_mvp >= 0) RL.Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * viewProjection));
        if (_model >= 0) RL.Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
        if (_normal >= 0)
        {
            // Normals go through the inverse transpose; uploaded transposed, that is the inverse itself.
            if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
            RL.Rlgl.SetUniformMatrix(_normal, inverse);
        }
    }

    public void Unload()
    {
        if (Shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Shader);
    }

    private static void SetSampler(int loc, int unit)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &unit, (int)RL.ShaderUniformDataType.Int, 1);
    }

    internal static void Set(int loc, float v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Float, 1);
    }

    internal static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec2, 1);
    }

    internal static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    internal static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec4, 1);
    }
}
