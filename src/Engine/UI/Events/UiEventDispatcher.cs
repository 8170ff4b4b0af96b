namespace Engine;

/// <summary>
/// The scene's handle on the UI's event routing, for scene content that looks it up by object name
/// (settings such as the drag threshold). Every dispatcher speaks for the one UI of the runtime.
/// </summary>
public sealed class UiEventDispatcher : Component
{
    private UiSystem Ui => Runtime.InstallUi();

    /// <summary>Whole pixels the pointer must travel from a press before it becomes a drag.</summary>
    public int DragThreshold
    {
        get => (int)MathF.Ceiling(Ui.DragThreshold);
        set => Ui.DragThreshold = Math.Max(0, value);
    }

    public SceneObject? Hovered => Ui.Hovered;
    public UiInputField? FocusedField => Ui.FocusedField;
}
