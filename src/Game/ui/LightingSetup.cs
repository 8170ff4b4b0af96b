using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Publishes the scene's reflection cube map as the global texture "Reflection" when it starts, so every shiny
/// surface (car paint first) mirrors this scene. Without a map set in the scene it makes one: drawn from the
/// scene round <see cref="probePosition"/> once, or from the sky alone when there is no probe or the quality
/// level has no reflections (then the scene is drawn in as soon as a level with reflections is chosen). A scene
/// without a LightingSetup keeps the map the previous scene published.
/// </summary>
public sealed class LightingSetup : Component
{
    /// <summary>Paint is glossy, not a mirror: a soft map (drawn four times larger and averaged down) reads as paint.</summary>
    public const int SceneFaceSize = 64;
    public const int SceneSupersample = 4;
    /// <summary>A sky is a smooth gradient: a small map holds it.</summary>
    public const int SkyFaceSize = 32;

    /// <summary>The shader reflective surfaces are drawn with; set in the scene, read by no operation.</summary>
    public MaterialKind shader = MaterialKind.Lit;
    /// <summary>The scene's reflection map; made at start when the scene sets none.</summary>
    public Texture? cubemap;

    /// <summary>Where the scene is seen from for its map; null makes the map from the sky alone.</summary>
    public Vector3? probePosition;
    /// <summary>Layers drawn into the map.</summary>
    public int probeMask = ~0;
    public float probeFar = 400f;

    private RenderSystem? _renderer;
    private bool _skyOnly;

    protected override void OnStart()
    {
        _renderer = Runtime.GetService<RenderSystem>();
        if (_renderer == null) return;
        if (cubemap == null)
        {
            var drawScene = probePosition != null && _renderer.Graphics.Specular;
            cubemap = drawScene ? DrawScene(_renderer) : FromSky(_renderer);
            _skyOnly = !drawScene;
        }
        _renderer.SetGlobalTexture(RenderSystem.ReflectionTexture, cubemap);
        _renderer.Graphics.Changed += OnGraphicsChanged;
    }

    protected override void OnDestroyed()
    {
        if (_renderer != null) _renderer.Graphics.Changed -= OnGraphicsChanged;
    }

    // A map made while reflections were off holds only the sky: once they are on, the scene is drawn in.
    private void OnGraphicsChanged(GraphicsSettings graphics)
    {
        if (!_skyOnly || probePosition == null || !graphics.Specular || _renderer == null || !IsAlive) return;
        if (!ReferenceEquals(_renderer.GetGlobalTexture(RenderSystem.ReflectionTexture), cubemap)) return;
        _skyOnly = false;
        cubemap = DrawScene(_renderer);
        _renderer.SetGlobalTexture(RenderSystem.ReflectionTexture, cubemap);
    }

    private Texture FromSky(RenderSystem renderer) =>
        renderer.CreateCubeMap(CubeMapFaces.FromSky(renderer.Environment().Sky, SkyFaceSize), $"sky reflection of {Owner.Name}");

    private Texture DrawScene(RenderSystem renderer)
    {
        var probe = new SceneObject("SondaReflexo");
        probe.SetActive(false);
        probe.Transform.Position = probePosition!.Value;
        var camera = probe.AddComponent(new Camera { CullingMask = probeMask, FarClip = probeFar, NearClip = 0.2f });
        try { return renderer.RenderCubeMap(camera, SceneFaceSize, $"reflection of {Owner.Name}", SceneSupersample); }
        finally { probe.Destroy(); }
    }
}
