using Engine;
using Game.AdHost;
using Game.Ads;
using Game.Content;
using Game.Content.Cars;
using Game.State;

namespace Game;

/// <summary>How the game plugs into the engine: its settings, subsystems, catalogue and scenes.</summary>
public static class GameSetup
{
    public const string Title = "Garagem Livre";
    public const string Id = "garagem-livre";

    public static string ContentDirectory => GameScenes.ContentDirectory;

    public static readonly GameDefinition Definition = new()
    {
        Title = Title,
        Id = Id,
        Install = Install,
        Window = options =>
        {
            var s = GameSettings.Load(null, options.Extra);
            return new WindowSettings(s.GetBool("window.msaa"), s.GetBool("window.vsync"),
                options.Benchmark ? 0 : options.Script != null ? ScriptFps : s.GetInt("window.targetFps"), s.GetBool("audio.enabled"));
        },
    };

    /// <summary>Input scripts count frames at 60 a second, as the headless host runs them.</summary>
    public const int ScriptFps = 60;

    public static void Install(Runtime runtime, LaunchOptions options)
    {
        // A replayed script in a window gets the headless frame time, fast or slow frames alike, so the
        // same frames see the same steps. A benchmark keeps real time (a slow frame is still capped).
        if (options.Script != null && !options.Benchmark) runtime.Time.FixedFrameDelta = 1f / ScriptFps;
        else if (options.Script != null) runtime.Time.MaxFrameDelta = 1f / ScriptFps;
        // Writes that a kill cut short leave their temporary files; the files themselves are whole.
        var data = runtime.Platform.PersistentDataPath;
        runtime.Storage.RemoveStaleTemporaries(SaveGame.PathUnder(data), Music.PlaylistFile.PathUnder(data));
        var settings = GameSettings.Load(null, options.Extra, log: runtime.Log.Write);
        runtime.SetService(settings);
        runtime.Platform.Reachability = settings.NetworkReachable;
        Graphics.QualityStartup.Install(runtime, settings, ContentDirectory);
        runtime.InstallRendering();
        runtime.InstallUi();
        runtime.InstallTweens();
        runtime.InstallAudio();
        // The keys and buttons as shipped, each axis or action a player's own file names taken from it instead.
        runtime.Input.Bindings = InputBindingsFile.Load(Path.Combine(ContentDirectory, "input", GameActions.BindingsFile),
            Path.Combine(data, GameActions.BindingsFile), runtime.Log.Write);
        AdHosting.Install(runtime, settings, AdsCodes.Load(ContentDirectory));
        SaveGame? save = null;
        // The catalogue is one asset for the whole run, shared by every scene.
        GameScenes.Register(runtime, () => save ??= CatalogueCars.Load(runtime, ContentDirectory));
    }
}
