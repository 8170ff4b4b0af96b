using Engine;
using Engine.Tests.Support;
using Game.Content;
using Game.State;

namespace Game.Tests.Support;

/// <summary>A headless engine with the game's subsystems and scenes installed, as the executable does.</summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>
    /// Ads are off (no fill) unless the options ask for them: a full-screen ad would take the tests' input. The
    /// network counts as there, so the controls that need it are shown whatever the test machine's routes, and the
    /// town sends no test form unless a test names an endpoint. The ads' frequency caps are off, so ads come
    /// back to back as each test asks for them; a test of the caps sets them again.
    /// </summary>
    /// <param name="args">Command-line options as the executable takes them (settings as "--key=value").</param>
    public GameEngine(string deviceId = "test-device", int seed = 7, string[]? args = null, string? dataDir = null)
    {
        Engine = new TestEngine(deviceId, seed, dataDir);
        GameSetup.Install(Runtime, LaunchOptions.Parse(["--ads.fillRate=0", .. AdCapsOff, "--network.reachable=on", "--formEndpointUrl=", .. args ?? []]));
    }

    /// <summary>The options that turn the ads' frequency caps off (the executable's defaults space its ads out).</summary>
    public static readonly string[] AdCapsOff = ["--ads.appOpenAwaySeconds=0", "--ads.minSecondsBetween=0"];

    public TestEngine Engine { get; }
    public Runtime Runtime => Engine.Runtime;
    public string DataDir => Engine.DataDir;
    public IReadOnlyList<string> LogLines => Engine.LogLines;

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Runtime.RunFrame();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} frames.");
    }

    public void Load(int scene) => Runtime.Scenes.LoadNow(scene);

    public void Dispose()
    {
        SaveGame.instance = null;
        Project.Dialog.DialogUI.instance = null;
        Engine.Dispose();
    }
}
