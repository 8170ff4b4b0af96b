using System.IO.Enumeration;
using System.Numerics;

namespace Engine;

/// <summary>
/// A panel that browses the device's directories. Activating its object opens it at StartDirectory (or at
/// the last directory shown). It lists sub-directories and the files matching Filters (all files when empty),
/// keeps the directory shown in the address field (always ending with the separator) and the last selected
/// file's bare name in the name field. Submitting (the submit button, Enter in the name field, or selecting
/// the same file twice in quick succession) raises OnSubmit with the full path and closes the panel;
/// cancelling closes it without the event. Its widgets are built when it is created unless they are set.
/// The address shown is always the directory listed: an edit of the address that was not confirmed with Enter
/// is put back, and a submitted file is always in the directory shown. The name field also takes a typed path
/// (absolute, relative to the directory shown, or from "~"). A directory that cannot be read, or that holds
/// nothing to show, says so in the list.
/// </summary>
public sealed class FilePicker : Component
{
    public readonly record struct Entry(string Name, string FullPath, bool IsDirectory);

    private List<Entry> _entries = new();
    private List<SceneObject> _rows = new();
    private ScrollList? _virtualList;
    private Template? _rowTemplate;
    private int _selectedIndex = -1;
    private string? _lastDirectory;
    private string? _lastSelected;
    private float _lastSelectedAt = float.NegativeInfinity;
    private bool _built;

    /// <summary>Where the picker opens: the user's music folder unless set.</summary>
    public string StartDirectory { get; set; } = UserFolders.Music();

    public bool RememberLastDirectory { get; set; } = true;
    /// <summary>File-name patterns ("*.wav"), compared ignoring case; empty shows every file.</summary>
    public List<string> Filters { get; set; } = new();
    public bool ShowHidden { get; set; }
    /// <summary>Two selections of the same file within this many seconds submit it.</summary>
    public float DoubleSelectSeconds { get; set; } = 0.5f;

    public UiInputField? AddressField { get; set; }
    public UiInputField? NameField { get; set; }
    /// <summary>Rows go under this (a scroll list's content); built with the panel when not set.</summary>
    public UiRect? ListContent { get; set; }

    public string TitleText { get; set; } = "Choose a file";
    public string SubmitLabel { get; set; } = "Open";
    public string CancelLabel { get; set; } = "Cancel";
    public string UpLabel { get; set; } = "..";
    public string NameLabel { get; set; } = "File name";
    /// <summary>Shown in the list when the directory holds nothing to show.</summary>
    public string EmptyText { get; set; } = "Nothing to show here";
    /// <summary>Shown in the list when a directory cannot be opened; {0} is the directory, {1} the reason.</summary>
    public string UnreadableText { get; set; } = "Cannot open {0}: {1}";
    /// <summary>The reason given in UnreadableText when the directory is not there, or may not be read.</summary>
    public string NotFoundText { get; set; } = "it does not exist";
    public string AccessDeniedText { get; set; } = "access denied";

    public Color4 DirectoryColor { get; set; } = new(0.24f, 0.3f, 0.42f);
    public Color4 FileColor { get; set; } = new(0.2f, 0.22f, 0.28f);
    public Color4 SelectedColor { get; set; } = new(0.2f, 0.5f, 0.85f);

    /// <summary>The message in the list: why the last directory asked for could not be opened, or that it is empty.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Index in <see cref="Entries"/> of the file named in the name field, or -1.</summary>
    public int SelectedIndex => _selectedIndex;

    public UiText? StatusText { get; set; }

    public UiEvent<string> OnSubmit { get; set; } = new();
    public UiEvent OnCancel { get; set; } = new();

    /// <summary>The directory shown, ending with the directory separator.</summary>
    public string CurrentDirectory { get; private set; } = "";
    public IReadOnlyList<Entry> Entries => _entries;
    public string? SelectedPath => NameField is { Text.Length: > 0 } n ? Path.Combine(CurrentDirectory, n.Text) : null;

    protected internal override void OnCreate()
    {
        UiRect.Ensure(this);
        if (!_built) Build();
    }

    protected internal override void OnEnable()
    {
        // Each opening starts with an empty name: the file picked last time is not picked again by accident.
        NameField?.SetTextSilently("");
        _lastSelected = null;
        Navigate(RememberLastDirectory && _lastDirectory != null ? _lastDirectory : StartDirectory);
    }

    protected override void OnCopied()
    {
        _lastSelected = null;
        _lastSelectedAt = float.NegativeInfinity;
        _entries = new List<Entry>();
        _rows = new List<SceneObject>();
        _virtualList = null;
        _rowTemplate = null;
        _selectedIndex = -1;
    }

    /// <summary>
    /// Shows a directory: absolute, relative to the one shown, or from "~". The path of a file shows its directory
    /// with the file named. Returns false (and keeps the current one, saying why) when it can't be listed.
    /// </summary>
    public bool Navigate(string directory)
    {
        string full;
        List<Entry> found;
        var file = "";
        try
        {
            full = Resolve(directory);
            if (File.Exists(full) && !Directory.Exists(full))
            {
                file = Path.GetFileName(full);
                full = Path.GetDirectoryName(full) ?? full;
            }
            full = WithSeparator(full);
            found = List(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                      or System.Security.SecurityException)
        {
            Runtime.Log.Write($"File picker cannot open {directory}: {e.Message}");
            AddressField?.SetTextSilently(CurrentDirectory);
            ShowStatus(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnreadableText, directory, Reason(e)));
            return false;
        }
        if (full != CurrentDirectory || file.Length > 0) NameField?.SetTextSilently(file);
        CurrentDirectory = full;
        _lastDirectory = full;
        _entries = found;
        AddressField?.SetTextSilently(full);
        _selectedIndex = FindSelected();
        RebuildRows();
        ShowStatus(_entries.Count == 0 ? EmptyText : "");
        return true;
    }

    /// <summary>Puts the address back to the directory shown (an edit that was not confirmed counts for nothing).</summary>
    public void RestoreAddress(string _) => AddressField?.SetTextSilently(CurrentDirectory);

    private string Resolve(string path)
    {
        path = path.Trim();
        var home = UserFolders.Home();
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) path = home + path[1..];
        var basis = CurrentDirectory.Length > 0 ? CurrentDirectory : StartDirectory;
        return Path.GetFullPath(path.Length == 0 ? basis : path, Path.GetFullPath(basis));
    }

    private string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException or System.Security.SecurityException => AccessDeniedText,
        DirectoryNotFoundException or FileNotFoundException => NotFoundText,
        IOException when e.Message == NoSuchDirectory => NotFoundText,
        _ => e.Message,
    };

    private const string NoSuchDirectory = "no such directory";

    private void ShowStatus(string text)
    {
        Status = text;
        if (StatusText is not { IsAlive: true } label) return;
        label.Text = text;
        label.Owner.SetActive(text.Length > 0);
    }

    public bool Up()
    {
        var parent = Directory.GetParent(CurrentDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        return parent != null && Navigate(parent.FullName);
    }

    /// <summary>A directory opens; a file is selected, and selecting it again quickly submits it.</summary>
    public void Choose(Entry entry)
    {
        if (entry.IsDirectory)
        {
            Navigate(entry.FullPath);
            return;
        }
        var now = Runtime.Time.UnscaledSinceStart;
        var again = entry.FullPath == _lastSelected && now - _lastSelectedAt <= DoubleSelectSeconds;
        _lastSelected = entry.FullPath;
        _lastSelectedAt = now;
        NameField?.SetTextSilently(entry.Name);
        Select(FindSelected());
        if (again) Submit();
    }

    /// <summary>
    /// Raises OnSubmit with the chosen file's full path and closes; nothing happens without a name. A path typed
    /// into the fields is taken first: an address not yet confirmed is opened (a file's path opens its directory
    /// with the file named, and an address that cannot be opened stops the submit, put back and said why); a path
    /// in the name field goes to its directory (a directory is only opened). So the file is always in the
    /// directory shown, and the address shows that directory.
    /// </summary>
    public void Submit()
    {
        if (!TakeTypedAddress()) return;
        var typed = NameField?.Text.Trim() ?? "";
        if (typed.Length == 0) return;
        if (NameField != null && (typed.Contains(Path.DirectorySeparatorChar) || typed.Contains(Path.AltDirectorySeparatorChar)
                                  || typed.StartsWith('~') || Directory.Exists(Path.Combine(CurrentDirectory, typed))))
        {
            string full;
            try { full = Resolve(typed); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                ShowStatus(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnreadableText, typed, e.Message));
                return;
            }
            if (Directory.Exists(full))
            {
                Navigate(full);
                return;
            }
            if (!Navigate(Path.GetDirectoryName(full) ?? full)) return;
            NameField.SetTextSilently(Path.GetFileName(full));
        }
        AddressField?.SetTextSilently(CurrentDirectory);
        var path = SelectedPath;
        if (path == null) return;
        _lastSelected = null;
        try { OnSubmit.Invoke(path); }
        finally { Owner.SetActive(false); }
    }

    // An address typed but not confirmed with Enter: open it now, or put it back (false) when it cannot be opened.
    private bool TakeTypedAddress()
    {
        if (AddressField is not { } address) return true;
        var typed = address.Text.Trim();
        if (typed.Length == 0 || typed == CurrentDirectory) return true;
        var name = NameField?.Text ?? "";
        if (!Navigate(typed)) return false;
        // A directory typed keeps the name already chosen; a file's path has named its file.
        if (NameField is { Text.Length: 0 } && name.Length > 0) NameField.SetTextSilently(name);
        return true;
    }

    public void Cancel()
    {
        _lastSelected = null;
        try { OnCancel.Invoke(); }
        finally { Owner.SetActive(false); }
    }

    private List<Entry> List(string dir)
    {
        var info = new DirectoryInfo(dir);
        if (!info.Exists) throw new IOException(NoSuchDirectory);
        var dirs = new List<Entry>();
        var files = new List<Entry>();
        foreach (var fs in info.EnumerateFileSystemInfos())
        {
            if (!ShowHidden && (fs.Name.StartsWith('.') || fs.Attributes.HasFlag(FileAttributes.Hidden))) continue;
            if (fs is DirectoryInfo) dirs.Add(new Entry(fs.Name, fs.FullName, true));
            else if (Matches(fs.Name)) files.Add(new Entry(fs.Name, fs.FullName, false));
        }
        dirs.Sort(static (a, b) => StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name));
        files.Sort(static (a, b) => StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name));
        dirs.AddRange(files);
        return dirs;
    }

    private bool Matches(string name)
    {
        if (Filters.Count == 0) return true;
        foreach (var f in Filters)
            if (FileSystemName.MatchesSimpleExpression(f, name, ignoreCase: true)) return true;
        return false;
    }

    private static string WithSeparator(string dir) =>
        dir.EndsWith(Path.DirectorySeparatorChar) || dir.EndsWith(Path.AltDirectorySeparatorChar) ? dir : dir + Path.DirectorySeparatorChar;

    private int FindSelected()
    {
        var name = NameField?.Text ?? "";
        return name.Length == 0 ? -1 : _entries.FindIndex(e => !e.IsDirectory && e.Name == name);
    }

    // ---------------- Widgets ----------------

    private void Select(int index)
    {
        var before = _selectedIndex;
        _selectedIndex = index;
        Paint(before);
        Paint(index);
    }

    private void Paint(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var row = _virtualList != null ? _virtualList.BuiltRow(index) : index < _rows.Count ? _rows[index] : null;
        if (row?.GetComponent<UiImage>() is { } image) image.Color = RowColor(index);
    }

    private Color4 RowColor(int index) =>
        index == _selectedIndex ? SelectedColor : _entries[index].IsDirectory ? DirectoryColor : FileColor;

    // A folder of thousands of files makes only the rows in view.
    private void RebuildRows()
    {
        foreach (var r in _rows)
            if (r.IsAlive) r.Destroy();
        _rows = new List<SceneObject>();
        if (ListContent is not { IsAlive: true } content) return;
        if (_virtualList == null && content.Transform.Parent?.Owner.GetComponent<ScrollList>() is { } scroll)
        {
            _virtualList = scroll;
            scroll.UseVirtualRows(RowTemplate(), (i, row) => BindRow(i, row));
        }
        if (_virtualList is { } list)
        {
            list.ClearItems();
            list.SetItemCount(_entries.Count);
            return;
        }
        for (var i = 0; i < _entries.Count; i++)
        {
            var row = RowTemplate().Instantiate(content.Transform);
            BindRow(i, row);
            _rows.Add(row);
        }
    }

    private Template RowTemplate()
    {
        if (_rowTemplate != null) return _rowTemplate;
        var template = new Template(Runtime, "FileRow");
        var rect = template.Root.AddComponent<UiRect>();
        rect.Size = new Vector2(0f, 40f);
        template.Root.AddComponent(new UiImage { Color = FileColor, CornerRadius = 6f });
        template.Root.AddComponent<UiButton>();
        var label = UiBuild.Text(template.Root, "Text", "", 20f, TextAlign.MiddleLeft);
        label.Rect.Stretch(8f, 4f, 8f, 4f);
        label.Wrap = false;
        label.Ellipsis = true;
        return _rowTemplate = template;
    }

    private void BindRow(int index, SceneObject row)
    {
        var entry = _entries[index];
        row.Name = entry.Name;
        row.FindChild("Text")!.GetComponent<UiText>()!.Text = entry.IsDirectory ? entry.Name + "/" : entry.Name;
        row.GetComponent<UiImage>()!.Color = RowColor(index);
        row.GetComponent<UiButton>()!.OnClick.AddListener(() => Choose(entry));
    }

    // Bound as persistent calls so copies of the panel call their own picker.
    private void Build()
    {
        _built = true;
        if (AddressField != null && NameField != null && ListContent != null) return;
        var root = Owner;
        root.AddComponent(new UiImage { Color = new Color4(0.12f, 0.13f, 0.17f, 0.97f), CornerRadius = 12f });

        var title = UiBuild.Text(root, "Title", TitleText, 26f, TextAlign.MiddleLeft);
        title.Rect.TopStrip(44f, 8f, 16f, 16f);

        var up = UiBuild.Button(root, "btn_Up", UpLabel, new Color4(0.3f, 0.33f, 0.4f), 22f);
        up.Rect.Place(new Vector2(1f, 0f), new Vector2(-16f, 60f), new Vector2(60f, 44f));
        up.OnClick.BindPersistent(this, nameof(Up));

        AddressField ??= UiBuild.InputField(root, "Address", "", 20f);
        AddressField.Rect.TopStrip(44f, 60f, 16f, 88f);
        AddressField.OnSubmit.BindPersistent(this, nameof(Navigate));
        AddressField.OnEditEnded.BindPersistent(this, nameof(RestoreAddress));

        var list = UiBuild.ScrollList(root, "Entries", out var content, 4f, new Color4(0.08f, 0.09f, 0.12f));
        list.Rect.Stretch(16f, 116f, 16f, 132f);
        ListContent ??= content;
        ScrollBar.Attach(list);
        StatusText ??= UiBuild.Text(list.Owner, "txt_Estado", "", 20f, TextAlign.Center, new Color4(0.85f, 0.75f, 0.55f));
        StatusText.Rect.Stretch(24f, 24f, 24f, 24f);
        StatusText.Rect.IgnoreLayout = true;
        StatusText.Owner.SetActive(false);

        var nameLabel = UiBuild.Text(root, "txt_Nome", NameLabel, 20f, TextAlign.MiddleLeft);
        nameLabel.Wrap = false;
        nameLabel.Rect.Place(new Vector2(0f, 1f), new Vector2(16f, -72f), new Vector2(170f, 44f), new Vector2(0f, 1f));
        NameField ??= UiBuild.InputField(root, "FileName", "", 20f);
        NameField.Rect.Place(new Vector2(0f, 1f), new Vector2(196f, -72f), new Vector2(0f, 44f), new Vector2(0f, 1f));
        NameField.Rect.AnchorMax = new Vector2(1f, 1f);
        NameField.Rect.Size = new Vector2(-212f, 44f);
        NameField.OnSubmit.BindPersistent(this, nameof(Submit));

        var cancel = UiBuild.Button(root, "btn_Cancel", CancelLabel, new Color4(0.45f, 0.25f, 0.25f), 22f);
        cancel.Rect.Place(new Vector2(1f, 1f), new Vector2(-196f, -14f), new Vector2(170f, 48f));
        cancel.OnClick.BindPersistent(this, nameof(Cancel));
        var submit = UiBuild.Button(root, "btn_Submit", SubmitLabel, new Color4(0.2f, 0.6f, 0.3f), 22f);
        submit.Rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -14f), new Vector2(170f, 48f));
        submit.OnClick.BindPersistent(this, nameof(Submit));
    }
}
