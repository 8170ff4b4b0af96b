namespace Engine;

/// <summary>
/// Counts changes to anything the UI layout reads from widgets (rectangles, groups, lists, canvases, the
/// transforms of rectangles), so the layout can skip passes in which nothing it depends on changed.
/// </summary>
internal static class UiLayoutChanges
{
    private static int s_changes;

    public static int Count => Volatile.Read(ref s_changes);

    public static void Note() => Interlocked.Increment(ref s_changes);

    /// <summary>Writes a layout input; counts a change only when the value differs.</summary>
    public static void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Note();
    }
}
