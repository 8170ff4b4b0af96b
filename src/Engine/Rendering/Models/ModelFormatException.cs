namespace Engine;

/// <summary>A model file that cannot be built, with the file and the part at fault.</summary>
public sealed class ModelFormatException : Exception
{
    public ModelFormatException(string fileName, string? partPath, string problem, Exception? inner = null)
        : base(partPath == null ? $"{fileName}: {problem}" : $"{fileName}: part '{partPath}': {problem}", inner)
    {
        FileName = fileName;
        PartPath = partPath;
        Problem = problem;
    }

    public string FileName { get; }
    /// <summary>Slash-separated names from the root to the faulty part, or null for the file as a whole.</summary>
    public string? PartPath { get; }
    public string Problem { get; }
}
