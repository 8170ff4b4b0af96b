/*
 * Runs a Runtime on a headless backend, which tests step with Frames and whose log they can read.
 * Each instance has its own temporary data directory. Dispose ends the runtime first, then clears
 * the static instances, which would otherwise carry over into the next test, and deletes the
 * directory last.
 */
using Engine;
using Game.Acquisition;
using Game.State;

namespace Game.Tests.World;

/// <summary>
/// A headless engine for the driving-scene parts, with a chosen frame time and screen size, that clears
/// the scene-wide single instances afterwards.
/// </summary>
public sealed class WorldEngine : IDisposable
{
    private readonly List<string> _log = new();

    public WorldEngine(float frameDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "game-world-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(frameDelta, width, height);
        Runtime = new Runtime(Backend, new RuntimeOptions
        {
            DataDirectory = DataDir, DeviceId = "test-device", RandomSeed = 7, LogToStandardOutput = false,
        });
        Runtime.Log.AddSink(line => { lock (_log) _log.Add(line); });
        // Raises the cap so a long frame is not cut short: with frameDelta 0.5 the cap is at least
        // 0.5.
        Runtime.Time.MaxFrameDelta = MathF.Max(Runtime.Time.MaxFrameDelta, frameDelta);
    }

    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        SaveGame.instance = null;
        SpawnCarros.instance = null;
        // A file still held open leaves the directory behind rather than failing the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
