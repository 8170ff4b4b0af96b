using System.Numerics;

namespace Engine;

/// <summary>Which shader draws a material.</summary>
public enum MaterialKind
{
    /// <summary>Lit by the sun and ambient light, with a little specular and fog.</summary>
    Lit,
    /// <summary>Its colour as is (fog still applies): signs, lamps, markers.</summary>
    Unlit,
    /// <summary>The sky behind everything: a horizon-to-zenith gradient, tinted and exposed.</summary>
    Sky,
    /// <summary>Lit and see-through by the colour's alpha (glass); drawn after opaque things, far to near.</summary>
    TransparentLit,
}

/// <summary>Property names the engine's shaders read.</summary>
public static class MaterialProperty
{
    /// <summary>Main colour (albedo; alpha is opacity for transparent materials).</summary>
    public const string Color = "_Color";
    public const string MainTexture = "_MainTex";
    /// <summary>0..1: how sharp and strong the sun's highlight is.</summary>
    public const string Glossiness = "_Glossiness";
    /// <summary>0..1: how much of the sky (or the "Reflection" global texture) the surface mirrors.</summary>
    public const string Reflectivity = "_Reflectivity";
    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public const string EmissionColor = "_EmissionColor";
    /// <summary>Texture repeats across the surface, X and Y.</summary>
    public const string TilingX = "_TilingX";
    public const string TilingY = "_TilingY";

    /// <summary>Sky colour multiplier; 0.5 grey leaves the sky as authored, white doubles it.</summary>
    public const string SkyTint = "_SkyTint";
    /// <summary>Sky brightness; 6 is a clear day, lower values darken towards dusk.</summary>
    public const string Exposure = "_Exposure";
    public const string GroundColor = "_GroundColor";
    public const string ZenithColor = "_ZenithColor";
    public const string HorizonColor = "_HorizonColor";
    /// <summary>0..1 size of the sun disc (0 hides it).</summary>
    public const string SunSize = "_SunSize";
}

/// <summary>
/// How a surface looks: a shader kind and its named colour, float and texture properties.
/// Renderers share materials; <see cref="MeshRenderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private MaterialKind _kind;

    public Material(MaterialKind kind = MaterialKind.Lit, string? name = null)
    {
        Name = name ?? kind.ToString();
        Kind = kind;
    }

    public string Name { get; set; }

    /// <summary>Changing the kind adds the new shader's properties at their defaults and keeps the rest.</summary>
    public MaterialKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            AddDefaults(value);
            Touch();
        }
    }

    /// <summary>Goes up on every change, so caches (thumbnails) can tell.</summary>
    public int Version { get; private set; }

    // The journals of the runtimes whose caches (static batches) were built from this material.
    private SharedChangeLinks _journals;

    /// <summary>Records this material's changes in the journal from now on, as a material change.</summary>
    internal void LinkJournal(ChangeJournal journal) => _journals.Link(journal);

    private void Touch()
    {
        Version++;
        _journals.Record(ChangeKind.Material);
    }

    public bool IsTransparent => _kind == MaterialKind.TransparentLit;

    public Color4 Color
    {
        get => GetColor(MaterialProperty.Color);
        set => SetColor(MaterialProperty.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MaterialProperty.MainTexture);
        set => SetTexture(MaterialProperty.MainTexture, value);
    }

    public Vector2 TextureTiling
    {
        get => new(GetFloat(MaterialProperty.TilingX), GetFloat(MaterialProperty.TilingY));
        set
        {
            SetFloat(MaterialProperty.TilingX, value.X);
            SetFloat(MaterialProperty.TilingY, value.Y);
        }
    }

    public void SetColor(string name, Color4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Touch();
    }

    /// <summary>The named colour, or transparent black when the material has no such property.</summary>
    public Color4 GetColor(string name) => _colors.GetValueOrDefault(name);

    public bool TryGetColor(string name, out Color4 value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Touch();
    }

    /// <summary>The named float, or 0 when the material has no such property.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _textures[name] = value;
        Touch();
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Whether the material's shader reads this property or it has been set.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public IEnumerable<string> ColorNames => _colors.Keys;
    public IEnumerable<string> FloatNames => _floats.Keys;

    /// <summary>An independent copy with the same kind and property values.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(_kind, name ?? Name);
        m.CopyPropertiesFrom(this);
        return m;
    }

    /// <summary>Takes every property value of another material (its kind too).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        if (ReferenceEquals(other, this)) return;
        _kind = other._kind;
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        Touch();
    }

    public static Material Lit(Color4 color, string? name = null) => new(MaterialKind.Lit, name) { Color = color };
    public static Material Unlit(Color4 color, string? name = null) => new(MaterialKind.Unlit, name) { Color = color };
    /// <summary>See-through lit material; the colour's alpha is its opacity.</summary>
    public static Material Glass(Color4 color, string? name = null) =>
        new(MaterialKind.TransparentLit, name) { Color = color };
    public static Material Sky(string? name = null) => new(MaterialKind.Sky, name);

    private void AddDefaults(MaterialKind kind)
    {
        void C(string n, Color4 v) => _colors.TryAdd(n, v);
        void F(string n, float v) => _floats.TryAdd(n, v);
        switch (kind)
        {
            case MaterialKind.Sky:
                C(MaterialProperty.SkyTint, new Color4(0.5f, 0.5f, 0.5f));
                F(MaterialProperty.Exposure, 6f);
                C(MaterialProperty.ZenithColor, new Color4(0.08f, 0.26f, 0.8f));
                C(MaterialProperty.HorizonColor, new Color4(0.62f, 0.76f, 0.92f));
                C(MaterialProperty.GroundColor, new Color4(0.36f, 0.34f, 0.32f));
                F(MaterialProperty.SunSize, 0.04f);
                break;
            default:
                C(MaterialProperty.Color, Color4.White);
                C(MaterialProperty.EmissionColor, Color4.Black);
                F(MaterialProperty.Glossiness, kind == MaterialKind.TransparentLit ? 0.8f : 0.25f);
                F(MaterialProperty.Reflectivity, kind == MaterialKind.TransparentLit ? 0.35f : 0f);
                F(MaterialProperty.TilingX, 1f);
                F(MaterialProperty.TilingY, 1f);
                _textures.TryAdd(MaterialProperty.MainTexture, null);
                break;
        }
    }

    public override string ToString() => $"Material {Name} ({_kind})";

    private MaterialDrawState _drawState;
    private int _drawStateVersion = -1;

    /// <summary>The values the renderer reads for every draw, looked up again only after a change.</summary>
    internal ref readonly MaterialDrawState DrawState
    {
        get
        {
            if (_drawStateVersion != Version)
            {
                var gloss = GetFloat(MaterialProperty.Glossiness);
                _drawState = new MaterialDrawState(_kind, Color, MainTexture,
                    new Vector2(MathUtil.LerpUnclamped(8f, 180f, gloss), gloss), GetFloat(MaterialProperty.Reflectivity),
                    GetColor(MaterialProperty.EmissionColor).ToVector3(), TextureTiling);
                _drawStateVersion = Version;
            }
            return ref _drawState;
        }
    }
}

/// <summary>A material's drawing values in the form the shaders take them.</summary>
/// <param name="Specular">Highlight exponent and strength, from the glossiness.</param>
internal readonly record struct MaterialDrawState(MaterialKind Kind, Color4 Color, Texture? MainTexture, Vector2 Specular,
    float Reflectivity, Vector3 Emission, Vector2 Tiling)
{
    public bool IsLit => Kind is MaterialKind.Lit or MaterialKind.TransparentLit;
    public float Glossiness => Specular.Y;
}
