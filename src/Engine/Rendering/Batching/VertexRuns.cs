namespace Engine;

/// <summary>Cuts a list of meshes into runs that each stay within a vertex limit (a 16-bit index buffer).</summary>
internal static class VertexRuns
{
    /// <summary>Consecutive runs, in order; a single item over the limit makes a run of its own.</summary>
    public static IEnumerable<(int Start, int Count)> Of<T>(IReadOnlyList<T> items, Func<T, int> vertexCount, int maxVertices)
    {
        var start = 0;
        while (start < items.Count)
        {
            var end = start;
            var vertices = 0;
            while (end < items.Count && (end == start || vertices + vertexCount(items[end]) <= maxVertices))
                vertices += vertexCount(items[end++]);
            yield return (start, end - start);
            start = end;
        }
    }
}
