namespace Engine;

/// <summary>A loaded scene: the root objects that came with it or were created while it was active.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(int buildIndex, string name, bool persistent = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsPersistent = persistent;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
}

/// <summary>
/// How a scene is made. Preload steps run one per frame during a background load (asset loading);
/// Build then creates the objects in one go.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }
    public virtual IEnumerable<float> Preload() { yield break; }
    public abstract void Build();
}

/// <summary>A background scene load in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;
    public int BuildIndex { get; }
    /// <summary>0 to 1; reaches 1 when the new scene is in place.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<float>? Steps;
}

public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly Scene _persistent = new(-1, "Persistent", persistent: true);
    private readonly List<SceneLoad> _loads = new();
    private Scene _active;
    private int? _pendingImmediate;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        _active = new Scene(-1, "Untitled");
    }

    public Scene Active => _active;
    public Scene Persistent => _persistent;
    public bool IsLoading => _loads.Count > 0 || _pendingImmediate != null;
    internal Scene SceneForNewObjects => _active;

    public void Register(int buildIndex, SceneDefinition definition) => _definitions[buildIndex] = definition;
    public bool Has(int buildIndex) => _definitions.ContainsKey(buildIndex);

    /// <summary>Replaces the open scenes with this one at the end of the current frame.</summary>
    public void Load(int buildIndex)
    {
        Require(buildIndex);
        _pendingImmediate = buildIndex;
    }

    /// <summary>Loads in the background, one preload step a frame, then replaces the open scenes.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        var def = Require(buildIndex);
        var load = new SceneLoad(buildIndex) { Steps = def.Preload().GetEnumerator() };
        _loads.Add(load);
        return load;
    }

    /// <summary>Builds the scene now, replacing the open scenes (start-up and tests).</summary>
    public void LoadNow(int buildIndex) => Activate(buildIndex);

    private SceneDefinition Require(int buildIndex) =>
        _definitions.TryGetValue(buildIndex, out var d)
            ? d
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");

    /// <summary>Advances background loads (called once a frame).</summary>
    internal void StepLoads()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.Steps != null && load.Steps.MoveNext())
                load.Progress = Math.Clamp(load.Current(), 0f, 0.9f);
            else
            {
                load.Steps = null;
                load.Progress = 0.9f;
            }
        }
    }

    /// <summary>End of frame: puts a finished load or an immediate load in place.</summary>
    internal void ApplyPending()
    {
        if (_pendingImmediate is int index)
        {
            _pendingImmediate = null;
            _loads.Clear();
            Activate(index);
            return;
        }
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.Steps != null) continue;
            _loads.RemoveAt(i);
            Activate(load.BuildIndex);
            load.Progress = 1f;
            load.IsDone = true;
            return;
        }
    }

    private void Activate(int buildIndex)
    {
        var def = Require(buildIndex);
        var old = _active;
        foreach (var root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyNow(root);
        _active = new Scene(buildIndex, def.Name);
        using (_runtime.Lifecycle.Batch()) def.Build();
        _runtime.Log.Write($"Scene loaded: {buildIndex} {def.Name}");
    }

    internal void MoveToPersistent(SceneObject o)
    {
        o.Scene?.RemoveRoot(o);
        o.SetSceneRecursive(_persistent);
        _persistent.AddRoot(o);
    }

    /// <summary>Every root of the open scenes, persistent ones first.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in _persistent.Roots) yield return r;
        foreach (var r in _active.Roots) yield return r;
    }
}

internal static class SceneLoadExtensions
{
    public static float Current(this SceneLoad load) => load.Steps!.Current;
}
