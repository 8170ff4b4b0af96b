/*
 * Turns a command line and a GameDefinition into one complete run and an exit status. Run checks
 * the options, data directory and input script before it picks a backend, so a mistake in any of
 * them ends the run before a window opens. The game then installs itself into the runtime, the
 * benchmark report and script player attach, and the first scene loads just before the loop
 * starts. Status 0 is a normal end, 1 an unusable data directory or display, 2 bad options or
 * script, and 3 a failed script check.
 */
namespace Engine;

/// <summary>What a game hands the host: its name, where its data lives and how to set itself up.</summary>
public sealed class GameDefinition
{
    public required string Title { get; init; }
    /// <summary>Folder name of the default data directory and salt of the device identifier.</summary>
    public required string Id { get; init; }
    /// <summary>
    /// Run calls this once, after the runtime exists and before the first scene loads, so whatever
    /// that scene relies on has to be set up here.
    /// </summary>
    public required Action<Runtime, LaunchOptions> Install { get; init; }
    public int StartScene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Window settings from the game's own settings (anti-aliasing, frame cap).</summary>
    public Func<LaunchOptions, WindowSettings>? Window { get; init; }
}

/// <summary>Runs a game from the command line: picks the window or headless host, then the loop.</summary>
public static class EngineHost
{
    /// <summary>The exit status of a run whose input script had a check that did not hold.</summary>
    public const int ExpectFailedStatus = 3;

    public static int Run(string[] args, GameDefinition game)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        var dataDir = options.DataDirectory ?? DefaultDataDirectory(game.Id);
        // A match is the path of the file that blocks the directory; null lets the run go on.
        if (DataStorage.FileInTheWay(dataDir) is { } file)
        {
            Console.Error.WriteLine($"The data directory {dataDir} cannot be used: {file} is a file, not a directory.");
            return 1;
        }

        InputScript? script = null;
        if (options.Script != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(options.Script)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Cannot use script {options.Script}: {e.Message}");
                return 2;
            }
        }

        IPlatformBackend backend;
        // The fixed step ties reported time to the frame count, not the clock: 600 frames report
        // 10 seconds however fast they run.
        if (options.Headless) backend = new HeadlessBackend(1f / 60f, game.Width, game.Height);
        else
        {
            if (!WindowBackend.DisplayAvailable(out var reason))
            {
                Console.Error.WriteLine(reason);
                return 1;
            }
            backend = WindowBackend.Open(game.Title, game.Width, game.Height,
                game.Window?.Invoke(options) ?? new WindowSettings());
        }

        using var runtime = new Runtime(backend, new RuntimeOptions
        {
            DataDirectory = dataDir,
            DeviceId = options.DeviceId,
            DeviceIdSalt = game.Id,
            RandomSeed = options.Seed,
        });
        game.Install(runtime, options);
        var report = options.Benchmark ? new BenchmarkReport() : null;
        // Subscribed ahead of the screenshot handler, so a frame's figures are taken before the
        // cost of saving its picture.
        report?.Attach(runtime);
        var player = script != null ? new ScriptPlayer(script) : null;
        player?.Attach(runtime);
        runtime.Scenes.LoadNow(options.Scene ?? game.StartScene);

        var limit = options.Frames ?? long.MaxValue;
        var shotTaken = false;
        if (options.Screenshot != null)
            runtime.FrameDrawn += rt =>
            {
                // With --frames 10 this waits for frame index 9, or for an earlier frame on which
                // a quit was requested. Without a limit only the quit triggers it.
                if (shotTaken || (rt.FrameIndex < limit - 1 && !rt.Platform.QuitRequested)) return;
                shotTaken = true;
                if (!rt.Backend.SaveScreenshot(options.Screenshot))
                    rt.Log.Write($"Screenshot skipped (no window): {options.Screenshot}");
            };
        runtime.Run(limit);
        // Has to come before the return, which disposes the runtime whose log it writes to.
        report?.Write(runtime.Log);
        return player is { FailedExpectations: > 0 } ? ExpectFailedStatus : 0;
    }

    public static string DefaultDataDirectory(string gameId)
    {
        // A set XDG_DATA_HOME wins on every system, Windows included. Without it, an Id of "demo"
        // gives ~/.local/share/demo outside Windows.
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, gameId);
    }
}
