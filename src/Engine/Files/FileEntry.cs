namespace Engine;

/// <summary>One line of a directory listing.</summary>
public sealed record FileEntry(string Name, string FullPath, bool IsDirectory, long Size, DateTime LastWriteUtc,
    bool IsHidden = false)
{
    /// <summary>Precomputed ordering key (see <see cref="NameOrder"/>).</summary>
    internal string SortKey { get; } = NameOrder.Fold(Name);
}

/// <summary>Why a directory could not be listed.</summary>
public enum BrowseError
{
    None,
    NotFound,
    AccessDenied,
    /// <summary>Any other input/output failure while reading the directory.</summary>
    Unreadable,
}
