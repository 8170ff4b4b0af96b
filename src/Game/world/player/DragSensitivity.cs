using Engine;

namespace Project.Player;

/// <summary>Scales the UI's drag threshold to the screen: a press becomes a drag after a share of the screen's width.</summary>
public sealed class DragSensitivity : Component
{
    /// <summary>Object name of the scene's event dispatcher.</summary>
    public const string DispatcherObject = "UiEventDispatcher";

    public float screenPercent = 1.5f;

    protected override void OnStart()
    {
        var dispatcher = Runtime.FindObject(DispatcherObject)?.GetComponent<UiEventDispatcher>();
        if (dispatcher == null) return;
        dispatcher.DragThreshold = ThresholdFor(screenPercent, Runtime.Backend.ScreenWidth);
    }

    /// <summary>Whole pixels: the percentage of the width, rounded up (multiplied first, so 1.5 % of 1000 is 15).</summary>
    public static int ThresholdFor(float percent, int screenWidth) =>
        (int)Math.Ceiling((double)percent * screenWidth / 100.0);
}
