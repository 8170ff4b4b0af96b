using Engine;

namespace Game.Graphics;

/// <summary>Something a quality level's drawing can be timed on, made ready a little each frame.</summary>
public interface IQualityTrialView : IDisposable
{
    /// <summary>One frame's share of getting ready; true once it can be timed.</summary>
    bool Prepare();

    /// <summary>
    /// Milliseconds to draw horizontal strip <paramref name="strip"/> of <paramref name="strips"/> of the view as
    /// <paramref name="level"/> would in a window of that size, or null when there is nothing to time on. With
    /// <paramref name="empty"/> the strip shows nothing but the sky: what any strip costs whatever it shows.
    /// </summary>
    double? Time(QualityPreset level, int strip, int strips, int width, int height, bool empty = false);
}
