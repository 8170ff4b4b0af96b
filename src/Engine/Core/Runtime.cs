using System.Collections.Concurrent;

namespace Engine;

public sealed class RuntimeOptions
{
    public required string DataDirectory { get; init; }
    public string? DeviceId { get; init; }
    public string DeviceIdSalt { get; init; } = "engine";
    public int? RandomSeed { get; init; }
    public bool LogToStandardOutput { get; init; } = true;
    public string LogFileName { get; init; } = "log.txt";
}

/// <summary>
/// The engine: one loop, always in the same order, whatever the host.
/// Input, fixed steps with physics and triggers, updates and routines, late updates, drawing,
/// then end-of-frame routines, destruction and callbacks posted from other threads.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The ambient runtime, not state of its own: everything a run changes lives in the runtime these point to.
    // Each thread that runs frames has its own; the process-wide one serves threads that never ran any (workers).
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static Runtime? _current;

    private readonly ConcurrentQueue<PostedCall> _posted = new();
    private readonly InputFrame _frame = new();
    private readonly List<IRenderStage> _renderStages = new();
    private readonly List<IInputStage> _inputStages = new();
    private readonly List<IFrameStage> _frameStages = new();
    private readonly List<IPhysicsStage> _physicsStages = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly ApplicationFocus _focus = new();

    public Runtime(IPlatformBackend backend, RuntimeOptions options)
    {
        Backend = backend;
        Options = options;
        Log = new GameLog { ToStandardOutput = options.LogToStandardOutput };
        Storage = new DataStorage(options.DataDirectory, Log);
        if (Storage.Keeps) Log.OpenFile(Path.Combine(options.DataDirectory, options.LogFileName));
        Time = new Clock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        var deviceId = options.DeviceId ?? DeviceIdentity.Derive(options.DeviceIdSalt, options.DataDirectory);
        Platform = new PlatformServices(this, options.DataDirectory.TrimEnd('/', '\\'), deviceId);
        Prefs = new PreferenceStore(Path.Combine(options.DataDirectory, PreferenceStore.FileName), Log, Storage.Keeps);
        Random = options.RandomSeed is int seed ? new Random(seed) : new Random();
        MakeCurrent();
    }

    /// <summary>The engine running on this thread (or the last one made current).</summary>
    public static Runtime Current =>
        _threadCurrent ?? _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => (_threadCurrent ?? _current) != null;

    public IPlatformBackend Backend { get; }
    public RuntimeOptions Options { get; }
    public GameLog Log { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public Lifecycle Lifecycle { get; }

    /// <summary>What changed in this runtime: the versions caches compare (see <see cref="ChangeJournal"/>).</summary>
    public ChangeJournal Changes { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public PlatformServices Platform { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>The data directory: whether this run keeps anything, and the one way to write its files.</summary>
    public DataStorage Storage { get; }
    public Random Random { get; }
    public bool IsRenderingFrame { get; private set; }

    /// <summary>Called at the start of each frame, before input is read (input scripts).</summary>
    public event Action<Runtime>? FrameStarting;

    /// <summary>Index of the frame being run, counting from 0.</summary>
    public long FrameIndex => Time.FrameCount - 1;

    /// <summary>Called when the frame is drawn, before it is shown (screenshots read it here).</summary>
    public event Action<Runtime>? FrameDrawn;

    public void MakeCurrent()
    {
        _threadCurrent = this;
        _current = this;
    }

    public void AddRenderStage(IRenderStage stage)
    {
        _renderStages.Add(stage);
        _renderStages.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void AddInputStage(IInputStage stage) => _inputStages.Add(stage);
    public void AddFrameStage(IFrameStage stage) => _frameStages.Add(stage);
    public void AddPhysicsStage(IPhysicsStage stage) => _physicsStages.Add(stage);

    /// <summary>Engine subsystems (physics, audio, UI) register themselves for lookup by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not installed.");

    /// <summary>Queues a callback from any thread; it runs on the main thread at the end of the frame.</summary>
    public void Post(Action callback) => _posted.Enqueue(new PostedCall(callback, null, null));

    /// <summary>
    /// Queues a callback with its argument from any thread; it runs on the main thread at the end of the frame.
    /// A callback made once and reused queues without allocating.
    /// </summary>
    public void Post(Action<object?> callback, object? state) => _posted.Enqueue(new PostedCall(null, callback, state));

    private readonly record struct PostedCall(Action? Plain, Action<object?>? WithState, object? State);

    /// <summary>True while the application is paused: its window lost focus or was minimised, or a script said so.</summary>
    public bool ApplicationPaused => _focus.Paused;

    /// <summary>Input scripts and tests: the window loses (false) or gets back (true) the focus.</summary>
    public void SetScriptedFocus(bool focused) => _focus.Scripted = focused;

    public int Random0To(int exclusiveMax) => Random.Next(exclusiveMax);
    public int RandomRange(int min, int exclusiveMax) => Random.Next(min, exclusiveMax);

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        MakeCurrent();
        Time.BeginFrame(Backend.NextFrameDelta());
        FrameStarting?.Invoke(this);

        // 1. input
        Backend.PollInput(_frame);
        Input.Update(_frame, Backend.ScreenHeight / 720f);
        foreach (var s in _inputStages) SafeStage(s, static (st, rt) => ((IInputStage)st).ProcessInput(rt));
        _focus.Update(this);

        // 2. fixed steps
        Lifecycle.RunPendingStarts();
        while (!Time.Paused && Time.Accumulator >= Time.FixedDelta)
        {
            Time.Accumulator -= Time.FixedDelta;
            Time.InFixedStep = true;
            CallAll(Lifecycle.FixedSteps, static c => c.OnFixedStep());
            foreach (var s in _physicsStages) SafeStage(s, static (st, rt) => ((IPhysicsStage)st).FixedStep(rt, rt.Time.FixedDelta));
            Time.InFixedStep = false;
        }

        // 3. updates, routines, tweens
        Lifecycle.RunPendingStarts();
        CallAll(Lifecycle.Updates, static c => c.OnUpdate());
        Routines.StepFrame();
        Scenes.StepLoads();
        foreach (var s in _frameStages) SafeStage(s, static (st, rt) => ((IFrameStage)st).Advance(rt, rt.Time.FrameDelta));

        // 4. late updates
        CallAll(Lifecycle.LateUpdates, static c => c.OnLateUpdate());

        // 5. drawing
        IsRenderingFrame = true;
        Backend.BeginDraw();
        foreach (var s in _renderStages) SafeStage(s, static (st, rt) => ((IRenderStage)st).Render(rt));
        FrameDrawn?.Invoke(this);
        Backend.EndDraw();
        IsRenderingFrame = false;

        // 6. end of frame
        Routines.StepEndOfFrame();
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPending();
        Lifecycle.Compact();
        DrainPosted();
        Log.Flush();
    }

    /// <summary>Runs frames until quit, close or the frame limit.</summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        for (long i = 0; i < maxFrames && !Platform.QuitRequested && !Backend.CloseRequested; i++) RunFrame();
    }

    private void DrainPosted()
    {
        while (_posted.TryDequeue(out var cb))
        {
            try
            {
                if (cb.Plain != null) cb.Plain();
                else cb.WithState!(cb.State);
            }
            catch (Exception e) { Log.Exception(e, "posted callback"); }
        }
    }

    private void CallAll(CallList list, Action<Component> step)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            Lifecycle.Invoke(c, step);
        }
    }

    private void SafeStage(object stage, Action<object, Runtime> run)
    {
        try { run(stage, this); }
        catch (Exception e) { Log.Exception(e, stage.GetType().Name); }
    }

    // --- Finding objects ---

    /// <summary>First component of type T on an active object of the open scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in Scenes.AllRoots())
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var f = FindByName(o.Transform.GetChild(i).Owner, name);
            if (f != null) return f;
        }
        return null;
    }

    public void Dispose()
    {
        // Quitting ends every scene: components get their disable and destroy steps.
        foreach (var root in Scenes.AllRoots().ToArray()) Lifecycle.DestroyNow(root);
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        Backend.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
