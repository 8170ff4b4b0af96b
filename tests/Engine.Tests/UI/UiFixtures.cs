/*
 * Supplies the headless engine that the UI tests run on, and a component that counts calls.
 * UiEngine's input helpers write into the backend's injected state, which the runtime takes up
 * when a frame runs. ClickAt, Type and Tap run those frames themselves; after MoveMouse or
 * MouseButton the caller must call Frames.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a chosen screen size and the UI installed.</summary>
public sealed class UiEngine : IDisposable
{
    private readonly List<string> _log = new();

    public UiEngine(int width = 1280, int height = 720)
    {
        // A folder name of its own for each engine keeps tests from sharing saved files.
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(1f / 60f, width, height);
        Runtime = new Runtime(Backend, new RuntimeOptions
        {
            DataDirectory = DataDir, DeviceId = "test-device", RandomSeed = 1, LogToStandardOutput = false,
        });
        // Added before InstallUi, so lines logged during the installation are caught too.
        Runtime.Log.AddSink(line => { lock (_log) _log.Add(line); });
        Ui = Runtime.InstallUi();
    }

    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public UiSystem Ui { get; }
    public string DataDir { get; }
    /// <summary>
    /// Returns a copy made under the lock, so a line logged meanwhile can't disturb a caller going
    /// through the list.
    /// </summary>
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame();
    }

    public void MoveMouse(Vector2 p) => Backend.Injected.MousePosition = p;

    public void MouseButton(bool down) => Backend.Injected.MouseButtons[0] = down;

    /// <summary>Moves there, presses for a frame, releases for a frame.</summary>
    public void ClickAt(Vector2 p)
    {
        MoveMouse(p);
        Frames();
        MouseButton(true);
        Frames();
        MouseButton(false);
        Frames();
    }

    public void Type(string text)
    {
        // Goes by whole code points, so a character stored as a surrogate pair is sent once. The
        // full text arrives in a single frame.
        foreach (var r in text.EnumerateRunes()) Backend.Injected.TypedCharacters.Add(r.Value);
        Frames();
    }

    public void Tap(Key k)
    {
        Backend.Injected.Keys[(int)k] = true;
        Frames();
        Backend.Injected.Keys[(int)k] = false;
        Frames();
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is done with the folder before the delete. A folder
        // that was never made raises an IOException subtype, which is ignored as well.
        Runtime.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Counts calls; a target for persistent listeners.</summary>
public sealed class Counter : Component
{
    public int Calls;
    public readonly List<object?> Arguments = new();
    public void Hit() => Calls++;
    public void HitWith(int value) { Calls++; Arguments.Add(value); }
    public void Say(string text) { Calls++; Arguments.Add(text); }
}
