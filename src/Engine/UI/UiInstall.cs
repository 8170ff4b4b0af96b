namespace Engine;

public static class UiInstall
{
    /// <summary>Installs the UI once: layout, pointer and keyboard routing, and canvas drawing.</summary>
    public static UiSystem InstallUi(this Runtime rt)
    {
        if (rt.GetService<UiSystem>() is { } existing) return existing;
        var ui = new UiSystem(rt);
        rt.SetService(ui);
        rt.AddInputStage(ui);
        ui.EnsureCanvasStage();
        return ui;
    }
}
