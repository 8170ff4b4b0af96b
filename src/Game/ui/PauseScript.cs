using Engine;
using Game.State;

namespace Game.UI;

/// <summary>
/// Turns a row of buttons into the graphics-quality selector: button i chooses quality level i, and the
/// button of the level in force shows the catalogue's active colour, the others its inactive one. The choice
/// itself is not stored here.
/// </summary>
public sealed class PauseScript : Component
{
    /// <summary>Button i stands for quality level i; its image is recoloured.</summary>
    public UiButton[] quality_btns = [];

    // Until the catalogue is loaded its colours are unknown: these stand in, and the buttons take the
    // catalogue's own as soon as there is one.
    public static readonly Color4 FallbackActive = SaveGame.DefaultActive;
    public static readonly Color4 FallbackUnactive = SaveGame.DefaultUnactive;

    private SaveGame? _colouredWith;
    private GraphicsSettings? _watched;

    protected override void OnStart()
    {
        var level = GraphicsSettings.Current.QualityLevel;
        for (var i = 0; i < quality_btns.Length; i++)
        {
            if (quality_btns[i] is not { } button) continue;
            Paint(button, i == level);
            var index = i;
            button.OnClick.AddListener(() => Choose(index));
        }
    }

    /// <summary>Chooses quality level i, with its expensive changes at once, and marks the level now in force.</summary>
    public void Choose(int i)
    {
        GraphicsSettings.Current.SetQualityLevel(i, applyExpensiveChanges: true);
        Recolour();
    }

    /// <summary>Colours every button for the level in force.</summary>
    public void Recolour()
    {
        var level = GraphicsSettings.Current.QualityLevel;
        for (var j = 0; j < quality_btns.Length; j++)
            if (quality_btns[j] is { } button) Paint(button, j == level);
    }

    // The level may change elsewhere (the light mode, a saved choice) while the row is hidden or on show.
    protected override void OnEnable()
    {
        _watched = Runtime.GetService<GraphicsSettings>();
        if (_watched != null) _watched.Changed += OnSettingsChanged;
        if (_watched != null) Recolour();
    }

    protected override void OnDisable()
    {
        if (_watched != null) _watched.Changed -= OnSettingsChanged;
        _watched = null;
    }

    protected override void OnUpdate()
    {
        if (SaveGame.instance is { } save && !ReferenceEquals(save, _colouredWith)) Recolour();
    }

    private void OnSettingsChanged(GraphicsSettings _) => Recolour();

    private void Paint(UiButton button, bool chosen)
    {
        var save = SaveGame.instance;
        _colouredWith = save;
        if (button.GetComponent<UiImage>() is not { } image) return;
        image.Color = chosen ? save?.active ?? FallbackActive : save?.unactive ?? FallbackUnactive;
    }
}
