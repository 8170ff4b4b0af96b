using System.IO.Enumeration;

namespace Engine;

/// <summary>
/// File-name patterns such as "*.wav;*.ogg" ('*' any run, '?' one character), matched without regard to case.
/// No patterns, "*" or "*.*" match every file.
/// </summary>
public sealed class FileNameFilter
{
    private static readonly char[] Separators = [';', ',', '|'];

    public FileNameFilter(string? patterns)
    {
        Text = patterns ?? "";
        var list = Text.Split(Separators, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        MatchesAll = list.Length == 0 || list.Any(p => p is "*" or "*.*");
        Patterns = list;
    }

    public string Text { get; }
    public IReadOnlyList<string> Patterns { get; }
    public bool MatchesAll { get; }

    public bool Matches(string fileName)
    {
        if (MatchesAll) return true;
        foreach (var p in Patterns)
            if (FileSystemName.MatchesSimpleExpression(p, fileName, ignoreCase: true)) return true;
        return false;
    }
}
