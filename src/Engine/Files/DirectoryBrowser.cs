using System.Diagnostics;
using System.IO.Enumeration;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What a file picker does, without drawing it: the directory shown (its address always ends with the directory
/// separator), its listing (sub-directories first, then the files that match the filter, in <see cref="NameOrder"/>),
/// going up and into directories, the name field, and confirming or cancelling. A directory that cannot be read
/// gives an error state and an empty listing, never an exception. Selecting the same file twice within
/// <see cref="DoubleSelectSeconds"/> confirms it.
/// </summary>
public sealed class DirectoryBrowser
{
    private readonly Func<double> _clock;
    private List<FileEntry> _entries = new();
    private FileNameFilter _filter = new(null);
    private bool _showHidden;
    private string? _lastSelectedPath;
    private double _lastSelectedAt = double.NegativeInfinity;

    /// <param name="startDirectory">First directory shown; the user's home directory when null.</param>
    /// <param name="clock">Seconds from any fixed start, for telling a double selection; real time when null.</param>
    public DirectoryBrowser(string? startDirectory = null, Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        DefaultDirectory = startDirectory ?? DefaultStart();
        CurrentDirectory = WithSeparator(Path.GetFullPath(DefaultDirectory));
    }

    /// <summary>Lists a directory; tests replace it to stand for directories the machine cannot make unreadable.</summary>
    internal Func<string, IEnumerable<FileEntry>> Source { get; set; } = ReadDirectory;

    /// <summary>Where <see cref="Open"/> goes when not told otherwise and RememberLastDirectory is off.</summary>
    public string DefaultDirectory { get; set; }

    /// <summary>Open() shows the last directory shown instead of the default one.</summary>
    public bool RememberLastDirectory { get; set; }

    /// <summary>The address: full path of the directory shown, ending with the directory separator.</summary>
    public string CurrentDirectory { get; private set; }

    /// <summary>The name field: bare name of the file last selected (or typed).</summary>
    public string FileName { get; set; } = "";

    /// <summary>Full path of the named file: the address followed by the name; empty when no name is set.</summary>
    public string SelectedPath => FileName.Length == 0 ? "" : CurrentDirectory + FileName;

    /// <summary>Index in the listing of the entry last selected, or -1.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>Type filter, e.g. "*.wav;*.ogg"; empty shows every file. Setting it lists again.</summary>
    public string Filter
    {
        get => _filter.Text;
        set
        {
            _filter = new FileNameFilter(value);
            if (IsListed) Refresh();
        }
    }

    public IReadOnlyList<string> Patterns => _filter.Patterns;

    /// <summary>Shows names starting with a dot and hidden files. Setting it lists again.</summary>
    public bool ShowHidden
    {
        get => _showHidden;
        set
        {
            if (_showHidden == value) return;
            _showHidden = value;
            if (IsListed) Refresh();
        }
    }

    /// <summary>Longest gap between two selections of one file that counts as confirming it.</summary>
    public double DoubleSelectSeconds { get; set; } = 0.5;

    public bool IsOpen { get; private set; }

    /// <summary>Why the current directory could not be listed; None when it could.</summary>
    public BrowseError Error { get; private set; }

    /// <summary>The system's message for the error, for logs; empty when there is none.</summary>
    public string ErrorDetail { get; private set; } = "";

    public bool HasError => Error != BrowseError.None;

    /// <summary>Whether the directory has been listed at least once since the browser was made.</summary>
    public bool IsListed { get; private set; }

    public int Count => _entries.Count;

    public FileEntry this[int index] => _entries[index];

    /// <summary>The whole listing (sub-directories first, then files).</summary>
    public IReadOnlyList<FileEntry> Entries => _entries;

    /// <summary>A window of the listing for drawing only the visible rows; clipped to the listing.</summary>
    public ReadOnlySpan<FileEntry> Page(int start, int count)
    {
        start = Math.Clamp(start, 0, _entries.Count);
        count = Math.Clamp(count, 0, _entries.Count - start);
        return CollectionsMarshal.AsSpan(_entries).Slice(start, count);
    }

    /// <summary>Raised with the full path when a file is confirmed; the browser has closed by then.</summary>
    public event Action<string>? Submitted;

    public event Action? Cancelled;

    /// <summary>Raised after the listing or the address changed, so a view can rebuild its rows.</summary>
    public event Action? Changed;

    /// <summary>Opens the browser on a directory (the default or last one when null) and lists it.</summary>
    public void Open(string? directory = null)
    {
        IsOpen = true;
        var target = directory ?? (RememberLastDirectory && IsListed ? CurrentDirectory : DefaultDirectory);
        Navigate(target);
    }

    /// <summary>Lists the current directory again.</summary>
    public IReadOnlyList<FileEntry> ListEntries()
    {
        Refresh();
        return _entries;
    }

    public void Refresh()
    {
        IsListed = true;
        var list = new List<FileEntry>();
        Error = BrowseError.None;
        ErrorDetail = "";
        try
        {
            foreach (var e in Source(CurrentDirectory))
            {
                if (!_showHidden && (e.IsHidden || e.Name.StartsWith('.'))) continue;
                if (!e.IsDirectory && !_filter.Matches(e.Name)) continue;
                list.Add(e);
            }
            list.Sort(NameOrder.CompareEntries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException
                                       or ArgumentException or NotSupportedException)
        {
            list.Clear();
            Error = ex switch
            {
                DirectoryNotFoundException or FileNotFoundException => BrowseError.NotFound,
                UnauthorizedAccessException or System.Security.SecurityException => BrowseError.AccessDenied,
                _ => BrowseError.Unreadable,
            };
            ErrorDetail = ex.Message;
        }
        _entries = list;
        SelectedIndex = FileName.Length == 0 ? -1 : list.FindIndex(e => !e.IsDirectory && e.Name == FileName);
        Changed?.Invoke();
    }

    /// <summary>
    /// Shows a directory: absolute, or relative to the current one ("..", "Música"). The path of a file shows its
    /// directory with the file named. Returns false when the directory cannot be listed (see Error).
    /// </summary>
    public bool Navigate(string path)
    {
        string full;
        try { full = Absolute(string.IsNullOrWhiteSpace(path) ? CurrentDirectory : path.Trim()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Error = BrowseError.NotFound;
            ErrorDetail = e.Message;
            _entries = new();
            Changed?.Invoke();
            return false;
        }
        var name = "";
        if (File.Exists(full) && !Directory.Exists(full))
        {
            name = Path.GetFileName(full);
            full = Path.GetDirectoryName(full) ?? full;
        }
        var changed = !string.Equals(WithSeparator(full), CurrentDirectory, StringComparison.Ordinal);
        CurrentDirectory = WithSeparator(full);
        if (changed || name.Length > 0) FileName = name;
        _lastSelectedPath = null;
        Refresh();
        return !HasError;
    }

    /// <summary>Shows the parent directory; false at the root.</summary>
    public bool GoUp()
    {
        var parent = Parent;
        return parent != null && Navigate(parent);
    }

    public bool CanGoUp => Parent != null;

    private string? Parent => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(CurrentDirectory));

    /// <summary>
    /// The user picked a row: a directory is entered; a file goes into the name field, and picking the same file
    /// again within DoubleSelectSeconds confirms it. Out-of-range indexes are ignored.
    /// </summary>
    public void Select(int index)
    {
        if ((uint)index >= (uint)_entries.Count) return;
        Select(_entries[index]);
    }

    public void Select(FileEntry entry)
    {
        if (entry.IsDirectory)
        {
            Navigate(entry.FullPath);
            return;
        }
        var now = _clock();
        var again = _lastSelectedPath == entry.FullPath && now - _lastSelectedAt <= DoubleSelectSeconds;
        FileName = entry.Name;
        SelectedIndex = _entries.IndexOf(entry);
        if (again)
        {
            _lastSelectedPath = null;
            Submit();
            return;
        }
        _lastSelectedPath = entry.FullPath;
        _lastSelectedAt = now;
    }

    /// <summary>Confirms the named file: closes and raises Submitted with its full path. False with no name.</summary>
    public bool Submit()
    {
        var path = SelectedPath;
        if (path.Length == 0) return false;
        IsOpen = false;
        Submitted?.Invoke(path);
        return true;
    }

    /// <summary>Closes without a file.</summary>
    public void Cancel()
    {
        IsOpen = false;
        _lastSelectedPath = null;
        Cancelled?.Invoke();
    }

    private static IEnumerable<FileEntry> ReadDirectory(string directory)
    {
        var options = new EnumerationOptions
        {
            IgnoreInaccessible = false,
            RecurseSubdirectories = false,
            ReturnSpecialDirectories = false,
            AttributesToSkip = 0,
        };
        // Materialise here so that a directory that fails half-way fails the whole listing inside Refresh's guard.
        return new FileSystemEnumerable<FileEntry>(directory,
            static (ref FileSystemEntry e) => new FileEntry(e.FileName.ToString(), e.ToFullPath(), e.IsDirectory,
                e.IsDirectory ? 0 : e.Length, e.LastWriteTimeUtc.UtcDateTime, e.IsHidden), options).ToList();
    }

    private string Absolute(string path) => Path.GetFullPath(path, CurrentDirectory);

    private static string WithSeparator(string dir) =>
        Path.EndsInDirectorySeparator(dir) ? dir : dir + Path.DirectorySeparatorChar;

    private static string DefaultStart()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }
}
