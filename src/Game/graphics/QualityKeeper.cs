using Engine;

namespace Game.Graphics;

/// <summary>
/// Stores every quality level chosen after start (by any control, or by the first-start pick) in the
/// preference store, so that the next run starts at it. A change of anti-aliasing or resolution scale
/// alone is not a chosen level and stores nothing.
/// </summary>
public sealed class QualityKeeper
{
    private readonly PreferenceStore _prefs;
    private int _choicesSeen;

    private QualityKeeper(GraphicsSettings graphics, PreferenceStore prefs)
    {
        _prefs = prefs;
        _choicesSeen = graphics.LevelChoices;
    }

    /// <summary>Listens for as long as the settings live.</summary>
    public static void Attach(GraphicsSettings graphics, PreferenceStore prefs) =>
        graphics.Changed += new QualityKeeper(graphics, prefs).OnChanged;

    private void OnChanged(GraphicsSettings graphics)
    {
        if (graphics.LevelChoices == _choicesSeen) return;
        _choicesSeen = graphics.LevelChoices;
        if (_prefs.GetString(QualityStartup.PreferenceKey) != graphics.Preset.Name)
            _prefs.SetString(QualityStartup.PreferenceKey, graphics.Preset.Name);
    }
}
