using Engine;
using Game.Content;
using Game.State;

namespace Game;

/// <summary>How the game plugs into the engine: its settings, subsystems, catalogue and scenes.</summary>
public static class GameSetup
{
    public const string Title = "Garagem Livre";
    public const string Id = "garagem-livre";

    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static readonly GameDefinition Definition = new()
    {
        Title = Title,
        Id = Id,
        Install = Install,
        Window = options =>
        {
            var s = GameSettings.Load(null, options.Extra);
            return new WindowSettings(s.GetBool("window.msaa"), s.GetBool("window.vsync"),
                options.Benchmark ? 0 : s.GetInt("window.targetFps"), s.GetBool("audio.enabled"));
        },
    };

    public static void Install(Runtime runtime, LaunchOptions options)
    {
        var settings = GameSettings.Load(null, options.Extra, log: runtime.Log.Write);
        runtime.SetService(settings);
        runtime.InstallRendering();
        GraphicsSettings.Current.SetQualityLevel(settings.GetInt("graphics.quality"));
        runtime.InstallUi();
        runtime.InstallTweens();
        runtime.InstallAudio();
        SaveGame? save = null;
        // The catalogue is one asset for the whole run, shared by every scene.
        GameScenes.Register(runtime, () => save ??= Catalogue.Load(runtime, ContentDirectory));
    }
}
