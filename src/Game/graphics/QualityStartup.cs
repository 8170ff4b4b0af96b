using Engine;

namespace Game.Graphics;

/// <summary>
/// Which graphics quality level a run starts at, before its first frame: the one the settings force (tests,
/// screenshots), else the player's stored one, else the default, measured for on a first windowed start.
/// </summary>
public static class QualityStartup
{
    /// <summary>The setting that forces a level for a run (its name or index); it stores nothing.</summary>
    public const string ForcedLevelKey = QualityLevelTable.ForcedLevelKey;

    /// <summary>The preference that keeps the player's level, by its name (a reordered table still finds it).</summary>
    public const string PreferenceKey = "graphics.qualityLevel";

    /// <param name="Level">The level to start at.</param>
    /// <param name="Pick">Nothing chose a level yet: measure this machine and pick one.</param>
    public readonly record struct StartChoice(int Level, bool Pick);

    public static StartChoice Choose(IReadOnlyList<QualityPreset> levels, string? forced, string? stored, bool canMeasure, Action<string> log)
    {
        var fallback = Math.Clamp(GraphicsSettings.DefaultLevel, 0, levels.Count - 1);
        if (forced != null)
        {
            var f = QualityLevelTable.Find(levels, forced);
            if (f >= 0) return new StartChoice(f, false);
            log($"Qualidade '{forced}' desconhecida em '{ForcedLevelKey}'; ignorada.");
        }
        if (stored != null)
        {
            var s = QualityLevelTable.Find(levels, stored);
            if (s >= 0) return new StartChoice(s, false);
            log($"Qualidade guardada '{stored}' não existe mais.");
        }
        if (canMeasure) return new StartChoice(fallback, true);
        log($"Qualidade: sem janela para medir, fica {levels[fallback].Name} sem guardar.");
        return new StartChoice(fallback, false);
    }

    /// <summary>
    /// Installs the graphics settings with the settings' levels at the start level, and the keeper that
    /// stores every level the player chooses from now on; starts the first-start pick when nothing chose one.
    /// </summary>
    public static GraphicsSettings Install(Runtime runtime, GameSettings settings, string contentDirectory)
    {
        var levels = QualityLevelTable.FromSettings(settings, runtime.Log.Write);
        var prefs = runtime.Prefs;
        var stored = prefs.HasKey(PreferenceKey) ? prefs.GetString(PreferenceKey) : null;
        var choice = Choose(levels, settings.GetOptional(ForcedLevelKey), stored, runtime.Backend.HasWindow, runtime.Log.Write);
        var graphics = new GraphicsSettings(levels, choice.Level);
        runtime.SetService(graphics);
        QualityKeeper.Attach(graphics, prefs);
        if (choice.Pick) QualityPick.Start(runtime, new TownTrialView(runtime, contentDirectory));
        return graphics;
    }
}
