/*
 * Runs the engine headless for tests: the constructor wires a backend and a runtime to a data
 * directory, and a test then steps it with Frames and reads state or log lines. The log sink and
 * LogLines share one list and both lock it. Scene wraps a delegate in a DelegateScene, so a test
 * can register a scene without a class of its own.
 */
using Engine;

namespace Engine.Tests.Support;

/// <summary>A headless engine in a fresh temporary data directory, with its log captured.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly List<string> _log = new();

    public TestEngine(string? deviceId = "test-device", int seed = 1234, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        Runtime = new Runtime(Backend, new RuntimeOptions
        {
            DataDirectory = DataDir, DeviceId = deviceId, RandomSeed = seed, LogToStandardOutput = false,
        });
        Runtime.Log.AddSink(line => { lock (_log) _log.Add(line); });
    }

    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }

    /// <summary>
    /// Copies under the lock, so a caller can enumerate the result while the sink adds more lines.
    /// </summary>
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame();
    }

    /// <summary>Registers a scene built by a delegate under a build index.</summary>
    public void Scene(int index, Action build, string? name = null) =>
        Runtime.Scenes.Register(index, new DelegateScene(name ?? $"Scene{index}", build));

    /// <summary>
    /// The runtime goes first, then the directory, even one the caller passed in; a failed delete
    /// must not fail the test.
    /// </summary>
    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed class DelegateScene(string name, Action build, IEnumerable<float>? preload = null) : SceneDefinition
{
    public override string Name => name;
    public override IEnumerable<float> Preload() => preload ?? base.Preload();
    public override void Build() => build();
}
