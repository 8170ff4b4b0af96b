using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Graphics;

/// <summary>
/// A copy of the town's standing pieces, built a batch cell a frame far below whatever the splash and the menu
/// show, and a view over its middle to time the quality levels on: the same models, props and joined meshes as
/// the driving scene draws, without colliders, trailers or anything that moves.
/// </summary>
public sealed class TownTrialView : IQualityTrialView
{
    /// <summary>Where the copy stands: far out of reach of any camera of the splash or the menu.</summary>
    public static readonly Vector3 Offset = new(0f, -6000f, 0f);
    /// <summary>A driver's view down the middle road, as the chase camera would see it.</summary>
    public static readonly Vector3 EyePosition = new(0f, 2.6f, 60f);
    public const float EyeYaw = 0f;
    public const float EyePitch = -6f;
    /// <summary>Pieces copied in one step of the build.</summary>
    public const int PiecesAStep = 12;

    private readonly Runtime _runtime;
    private readonly IEnumerator<bool> _steps;
    private SceneObject? _root;
    private Camera? _camera;
    private bool _ready;

    public TownTrialView(Runtime runtime, string contentDirectory)
    {
        _runtime = runtime;
        _steps = Build(contentDirectory).GetEnumerator();
    }

    public bool Prepare()
    {
        if (_ready) return true;
        _ready = !_steps.MoveNext() || _steps.Current;
        return _ready;
    }

    private IEnumerable<bool> Build(string contentDirectory)
    {
        var map = MapLayout.Load(Path.Combine(contentDirectory, MapLayout.TownFile));
        yield return false;
        var builder = new TownBuilder(_runtime, Path.Combine(contentDirectory, "models"));
        foreach (var model in map.Placements.Select(p => p.Model).Distinct())
        {
            builder.TemplateFor(model, MapCollision.None);
            yield return false;
        }
        _root = new SceneObject("TrialTown");
        _root.KeepAcrossSceneLoads();
        _root.Transform.Position = Offset;
        // One batch cell at a time, built a few pieces a step, then joined as the driving scene joins them.
        var cells = map.Placements.GroupBy(p => (MathF.Floor(p.Position.X / DrivingScene.BatchCell), MathF.Floor(p.Position.Z / DrivingScene.BatchCell)));
        foreach (var cell in cells)
        {
            var part = _root.CreateChild($"Cell {cell.Key.Item1} {cell.Key.Item2}");
            foreach (var pieces in cell.Chunk(PiecesAStep))
            {
                builder.Build(map with { Placements = pieces, Trailers = [] }, part, _ => MapCollision.None);
                yield return false;
            }
            StaticBatching.Combine(part, new StaticBatchOptions { CellSize = DrivingScene.BatchCell });
            yield return false;
        }
        var eye = _root.CreateChild("TrialCamera");
        eye.Transform.LocalPosition = EyePosition;
        eye.Transform.LocalRotation = Heading.Rotation(-EyePitch, EyeYaw);
        _camera = eye.AddComponent(new Camera { FieldOfView = 60f, FarClip = 900f, CullingMask = GameLayers.ViewMask });
        // Timed on demand only: an enabled camera would draw into every frame.
        _camera.Enabled = false;
        yield return true;
    }

    public double? Time(QualityPreset level, int strip, int strips, int width, int height, bool empty = false)
    {
        if (!_ready || _camera == null || _runtime.GetService<RenderSystem>() is not { } renderer) return null;
        // As the driving scene's detail distance would set it for this level.
        _camera.LayerCullDistances[GameLayers.Detail] = MathF.Max(0.01f, level.DetailDistance);
        _camera.CullingMask = empty ? 0 : GameLayers.ViewMask;
        try { return renderer.TimeView(_camera, level, width, height, strip, strips); }
        finally { _camera.CullingMask = GameLayers.ViewMask; }
    }

    public void Dispose()
    {
        if (_root is { IsAlive: true }) _root.Destroy();
        _root = null;
        _camera = null;
    }
}
