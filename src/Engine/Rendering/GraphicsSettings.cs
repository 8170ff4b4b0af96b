namespace Engine;

/// <summary>What one graphics quality level draws.</summary>
/// <param name="Name">Shown to players.</param>
/// <param name="ResolutionScale">Fraction of the window's resolution the 3D view is drawn at (0.1..1).</param>
/// <param name="AntiAliasing">Sample count the level asks for (0, 2, 4 or 8).</param>
/// <param name="Shadows">Blob shadows under cars and people.</param>
/// <param name="DrawDistance">Nothing farther than this is drawn (world units).</param>
/// <param name="FogStart">Distance where fog begins.</param>
/// <param name="FogEnd">Distance where fog hides everything.</param>
/// <param name="Detail">Share of the draw distance that small props reach (0..1); the game says which objects are props.</param>
/// <param name="Specular">Sun highlights and sky reflections on shiny surfaces.</param>
public sealed record QualityPreset(
    string Name, float ResolutionScale, int AntiAliasing, bool Shadows, float DrawDistance, float FogStart, float FogEnd,
    float Detail, bool Specular)
{
    /// <summary>How far small props are drawn.</summary>
    public float DetailDistance => DrawDistance * Detail;
}

/// <summary>
/// Graphics quality, anti-aliasing and resolution scaling for the 3D view. Plain data: it works the
/// same without a window, and the renderer reads it every frame.
/// </summary>
public sealed class GraphicsSettings
{
    /// <summary>The levels a game gets unless it names its own, cheapest first.</summary>
    public static readonly IReadOnlyList<QualityPreset> StandardLevels =
    [
        new("Baixo", 0.5f, 0, false, 120f, 40f, 120f, 0.45f, false),
        new("Médio", 0.8f, 0, true, 250f, 100f, 250f, 0.55f, true),
        new("Alto", 1f, 2, true, 350f, 150f, 350f, 0.6f, true),
        new("Ultra", 1f, 4, true, 800f, 350f, 800f, 1f, true),
    ];

    /// <summary>The level in force until one is chosen: the third, or the last of a shorter list.</summary>
    public const int DefaultLevel = 2;

    private readonly QualityPreset[] _levels;
    private int _antiAliasing;
    private float _resolutionScale = 1f;

    public GraphicsSettings(IReadOnlyList<QualityPreset>? levels = null, int startLevel = DefaultLevel)
    {
        _levels = (levels ?? StandardLevels).ToArray();
        if (_levels.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        QualityLevel = Math.Clamp(startLevel, 0, _levels.Length - 1);
        _antiAliasing = NormalizeSamples(Preset.AntiAliasing);
        _resolutionScale = ClampScale(Preset.ResolutionScale);
    }

    /// <summary>The installed engine's settings.</summary>
    public static GraphicsSettings Current => Runtime.Current.RequireService<GraphicsSettings>();

    public IReadOnlyList<QualityPreset> Levels => _levels;
    public IReadOnlyList<string> LevelNames => _levels.Select(l => l.Name).ToArray();
    public int QualityLevel { get; private set; }
    public QualityPreset Preset => _levels[QualityLevel];

    public float DrawDistance => Preset.DrawDistance;
    public float FogStart => Preset.FogStart;
    public float FogEnd => Preset.FogEnd;
    public bool Shadows => Preset.Shadows;
    public bool Specular => Preset.Specular;
    public float DetailDistance => Preset.DetailDistance;

    /// <summary>The level's anti-aliasing when it was chosen without applying expensive changes; applied by <see cref="ApplyPendingChanges"/>.</summary>
    public int? PendingAntiAliasing { get; private set; }

    /// <summary>
    /// How many times a level has been chosen: a listener of <see cref="Changed"/> tells a chosen level (the
    /// same one again too) from a change of anti-aliasing or resolution scale alone.
    /// </summary>
    public int LevelChoices { get; private set; }

    /// <summary>Raised after any setting changes.</summary>
    public event Action<GraphicsSettings>? Changed;

    /// <summary>
    /// Chooses a quality level (clamped to the known levels). Cheap parts (resolution scale, draw and fog
    /// distance, detail, shadows, highlights) change at once; the level's anti-aliasing changes now only when
    /// <paramref name="applyExpensiveChanges"/>, else it waits in <see cref="PendingAntiAliasing"/>.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        LevelChoices++;
        QualityLevel = Math.Clamp(level, 0, _levels.Length - 1);
        _resolutionScale = ClampScale(Preset.ResolutionScale);
        var aa = NormalizeSamples(Preset.AntiAliasing);
        if (applyExpensiveChanges)
        {
            _antiAliasing = aa;
            PendingAntiAliasing = null;
        }
        else PendingAntiAliasing = aa == _antiAliasing ? null : aa;
        Changed?.Invoke(this);
    }

    public void ApplyPendingChanges()
    {
        if (PendingAntiAliasing is not int aa) return;
        PendingAntiAliasing = null;
        AntiAliasing = aa;
    }

    /// <summary>
    /// Samples per pixel: 0 (off), 2 (edge smoothing pass), 4 (2×2 supersampling) or 8 (2×2
    /// supersampling and edge smoothing). Other values round down to the nearest of these.
    /// </summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set
        {
            var v = NormalizeSamples(value);
            PendingAntiAliasing = null;
            if (v == _antiAliasing) return;
            _antiAliasing = v;
            Changed?.Invoke(this);
        }
    }

    /// <summary>
    /// Fraction of the window's resolution the 3D view is drawn at (0.1..1), scaled up to fill the
    /// window; the user interface stays sharp. Each level sets it; set here, it holds until the next level.
    /// </summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set
        {
            var v = ClampScale(value);
            if (v == _resolutionScale) return;
            _resolutionScale = v;
            Changed?.Invoke(this);
        }
    }

    /// <summary>Per-axis factor the scene is oversampled by for anti-aliasing.</summary>
    public int SupersampleFactor => _antiAliasing >= 4 ? 2 : 1;

    /// <summary>Whether the edge smoothing pass runs.</summary>
    public bool EdgeSmoothing => _antiAliasing is 2 or 8;

    private static float ClampScale(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;

    public static int NormalizeSamples(int samples) => samples switch
    {
        >= 8 => 8,
        >= 4 => 4,
        >= 2 => 2,
        _ => 0,
    };
}
