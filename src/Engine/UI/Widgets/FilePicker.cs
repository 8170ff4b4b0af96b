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
/// </summary>
public sealed class FilePicker : Component
{
    public readonly record struct Entry(string Name, string FullPath, bool IsDirectory);

    private readonly List<Entry> _entries = new();
    private List<SceneObject> _rows = new();
    private string? _lastDirectory;
    private string? _lastSelected;
    private float _lastSelectedAt = float.NegativeInfinity;
    private bool _built;

    public string StartDirectory { get; set; } =
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : Path.GetTempPath();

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

    protected internal override void OnEnable() =>
        Navigate(RememberLastDirectory && _lastDirectory != null ? _lastDirectory : StartDirectory);

    protected override void OnCopied()
    {
        _lastSelected = null;
        _lastSelectedAt = float.NegativeInfinity;
    }

    /// <summary>Shows a directory; returns false (and keeps the current one) when it can't be listed.</summary>
    public bool Navigate(string directory)
    {
        string full;
        List<Entry> found;
        try
        {
            full = WithSeparator(Path.GetFullPath(directory));
            found = List(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Write($"File picker cannot open {directory}: {e.Message}");
            AddressField?.SetTextSilently(CurrentDirectory);
            return false;
        }
        CurrentDirectory = full;
        _lastDirectory = full;
        _entries.Clear();
        _entries.AddRange(found);
        AddressField?.SetTextSilently(full);
        RebuildRows();
        return true;
    }

    // The address may have been typed without Enter (or name a file), the name may hold a whole path:
    // both are brought back to a directory shown and a bare name. False when the typed place can't be opened.
    private bool TakeTypedPath()
    {
        if (AddressField is { } address && address.Text.Trim() is { Length: > 0 } typed && typed != CurrentDirectory)
        {
            if (File.Exists(typed))
            {
                if (!Navigate(Path.GetDirectoryName(Path.GetFullPath(typed)) ?? typed)) return false;
                NameField?.SetTextSilently(Path.GetFileName(typed));
            }
            else if (!Navigate(typed)) return false;
        }
        if (NameField is not { } nameField || nameField.Text.IndexOfAny(['/', '\\']) < 0 && !Path.IsPathRooted(nameField.Text))
            return true;
        string full;
        try { full = Path.GetFullPath(Path.Combine(CurrentDirectory, nameField.Text.Trim())); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        if (Directory.Exists(full))
        {
            // A folder typed as the name is opened, not submitted.
            nameField.SetTextSilently("");
            Navigate(full);
            return false;
        }
        if (!Navigate(Path.GetDirectoryName(full) ?? CurrentDirectory)) return false;
        nameField.SetTextSilently(Path.GetFileName(full));
        return true;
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
        var now = Runtime.Time.SinceStart;
        var again = entry.FullPath == _lastSelected && now - _lastSelectedAt <= DoubleSelectSeconds;
        _lastSelected = entry.FullPath;
        _lastSelectedAt = now;
        NameField?.SetTextSilently(entry.Name);
        if (again) Submit();
    }

    /// <summary>
    /// Raises OnSubmit with the chosen file's full path and closes; nothing happens without a name. A path typed
    /// into the fields is taken first, so that the address shows its directory and the name field its bare name.
    /// </summary>
    public void Submit()
    {
        if (!TakeTypedPath()) return;
        var path = SelectedPath;
        if (path == null) return;
        _lastSelected = null;
        try { OnSubmit.Invoke(path); }
        finally { Owner.SetActive(false); }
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
        if (!info.Exists) throw new IOException("no such directory");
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

    // ---------------- Widgets ----------------

    private void RebuildRows()
    {
        foreach (var r in _rows)
            if (r.IsAlive) r.Destroy();
        _rows = new List<SceneObject>();
        if (ListContent is not { IsAlive: true } content) return;
        foreach (var entry in _entries)
        {
            var row = UiBuild.Button(content.Owner, entry.Name, entry.IsDirectory ? entry.Name + "/" : entry.Name,
                entry.IsDirectory ? new Color4(0.24f, 0.3f, 0.42f) : new Color4(0.2f, 0.22f, 0.28f), 20f);
            row.Rect.Size = new Vector2(0f, 40f);
            row.GetComponent<UiImage>()!.CornerRadius = 6f;
            var label = row.Owner.FindChild("Text")!.GetComponent<UiText>()!;
            label.Alignment = TextAlign.MiddleLeft;
            label.Wrap = false;
            var e = entry;
            row.OnClick.AddListener(() => Choose(e));
            _rows.Add(row.Owner);
        }
        if (content.Owner.GetComponentInParent<ScrollList>() is { } list) list.ScrollToTop();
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

        var list = UiBuild.ScrollList(root, "Entries", out var content, 4f, new Color4(0.08f, 0.09f, 0.12f));
        list.Rect.Stretch(16f, 116f, 16f, 132f);
        ListContent ??= content;

        NameField ??= UiBuild.InputField(root, "FileName", "", 20f);
        NameField.Rect.Place(new Vector2(0f, 1f), new Vector2(16f, -72f), new Vector2(0f, 44f));
        NameField.Rect.AnchorMax = new Vector2(1f, 1f);
        NameField.Rect.Size = new Vector2(-32f, 44f);
        NameField.OnSubmit.BindPersistent(this, nameof(Submit));

        var cancel = UiBuild.Button(root, "btn_Cancel", CancelLabel, new Color4(0.45f, 0.25f, 0.25f), 22f);
        cancel.Rect.Place(new Vector2(1f, 1f), new Vector2(-196f, -14f), new Vector2(170f, 48f));
        cancel.OnClick.BindPersistent(this, nameof(Cancel));
        var submit = UiBuild.Button(root, "btn_Submit", SubmitLabel, new Color4(0.2f, 0.6f, 0.3f), 22f);
        submit.Rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -14f), new Vector2(170f, 48f));
        submit.OnClick.BindPersistent(this, nameof(Submit));
    }
}
