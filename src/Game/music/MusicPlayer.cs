using System.Collections;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Music;

/// <summary>
/// The player's own playlist: audio files from the device, kept in the playlist file and shown as rows under
/// <see cref="musicContainer"/>, played one at a time through the audio source on this object.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>One playlist entry.</summary>
    [Serializable]
    public sealed class Music(string title, string path)
    {
        public string title = title;
        public string path = path;
    }

    /// <summary>The player created last; read by the trailer to know whether music plays.</summary>
    public static MusicPlayer? instance;

    /// <summary>The file picker's address field: the directory shown, ending with the separator.</summary>
    public UiInputField? directory;

    /// <summary>The file picker's name field: the bare name of the selected file.</summary>
    public UiInputField? fileName;

    /// <summary>The path last offered to <see cref="AdicionarMusica"/>.</summary>
    public string fullPath = "";

    public AudioSource? source;
    public List<Music> list_Musicas = new();
    public SceneObject? musicContainer;
    public Template? musicPrefab;

    /// <summary>The document mirroring the playlist file.</summary>
    public JsonArray saveMusics = new();

    /// <summary>Fill bar of the row last chosen for playback, for every player's rows.</summary>
    public static UiImage? progressbar;

    /// <summary><see cref="progressbar"/>, or null once its row has been destroyed.</summary>
    public static UiImage? CurrentBar => progressbar is { IsAlive: true } bar ? bar : null;

    public string PlaylistPath => PlaylistFile.PathUnder(Runtime.Platform.PersistentDataPath);

    private ScrollList? _rowList;
    // The entry of each row, in row order: a failed write leaves an entry without a row.
    private List<Music> _rowEntries = new();

    /// <summary>Rows of the playlist, one per entry, made or not yet.</summary>
    public int RowCount => RowList is { } list ? list.ItemCount : musicContainer?.Transform.ChildCount ?? 0;

    /// <summary>The row of entry i, scrolled into view (and made, if it had not been in view yet).</summary>
    public MusicPrefabBehav Row(int i) =>
        (RowList is { } list ? list.ScrollIntoView(i) : musicContainer!.Transform.GetChild(i).Owner).GetComponent<MusicPrefabBehav>()!;

    // The rows are a virtual list when the container is a scroll list's content: a playlist of thousands
    // makes only the rows that come into view.
    private ScrollList? RowList
    {
        get
        {
            if (_rowList != null) return _rowList;
            if (musicContainer?.Transform.Parent?.Owner.GetComponent<ScrollList>() is not { } list || musicPrefab == null) return null;
            list.UseVirtualRows(musicPrefab, (i, row) => Bind(row.GetComponent<MusicPrefabBehav>()
                ?? throw new InvalidOperationException("The music row template has no MusicPrefabBehav."), _rowEntries[i]));
            return _rowList = list;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        source = GetComponent<AudioSource>();
        LoadPlaylist();
    }

    protected override void OnCopied()
    {
        _rowList = null;
        _rowEntries = new List<Music>();
        list_Musicas = new List<Music>();
        saveMusics = new JsonArray();
    }

    protected override void OnUpdate()
    {
        // A clip of no length (a file that was not sound) must not turn the bar into NaN.
        if (CurrentBar is { } bar && source is { IsPlaying: true } s && s.Length > 0f)
            bar.FillAmount = s.Time / s.Length;
    }

    /// <summary>Adds the file named by the picker's address and name fields, unless it is already listed.</summary>
    public void AdicionarMusica()
    {
        var name = (fileName ?? throw new InvalidOperationException("MusicPlayer.fileName is not set.")).Text;
        Runtime.Log.Write(name);
        var path = (directory ?? throw new InvalidOperationException("MusicPlayer.directory is not set.")).Text + name;
        fullPath = path;
        Runtime.Log.Write(path);
        var title = name.Replace(".wav", "", StringComparison.Ordinal);

        foreach (var m in list_Musicas)
            if (m.title == title && m.path == path) return;

        var music = new Music(title, path);
        list_Musicas.Add(music);
        saveMusics.Add(new JsonObject { ["title"] = title, ["path"] = path });
        // A failed write is logged; the entry stays in memory and goes to the file with the next add.
        if (!PlaylistFile.Write(PlaylistPath, saveMusics)) return;
        AddRow(music);
        ShowPlaceholder(false);
    }

    /// <summary>Empties the playlist, its rows and its file; the song playing is paused.</summary>
    public void ApagarDados()
    {
        var rows = (musicContainer ?? throw new InvalidOperationException("MusicPlayer.musicContainer is not set.")).Transform;
        for (var i = 0; i < rows.ChildCount; i++) rows.GetChild(i).Owner.Destroy();
        RowList?.ClearItems();
        _rowEntries.Clear();
        // The current bar goes with its row; nothing is refreshed until a row is chosen again.
        if (CurrentBar is { } bar && bar.Transform.IsChildOf(rows)) progressbar = null;
        MusicPrefabBehav.AbandonLoad();
        source?.Pause();
        list_Musicas.Clear();
        saveMusics = new JsonArray();
        PlaylistFile.WriteEmpty(PlaylistPath);
        ShowPlaceholder(true);
    }

    /// <summary>
    /// Loads the sound file at path and plays it on src from its beginning. A missing or undecodable file plays
    /// silence. The file is opened by its path: an address made by pasting the path after "file://" would lose
    /// names with '#', '?', '%' or spaces. Songs stream from their file while they play.
    /// </summary>
    public static IEnumerator LoadSongCoroutine(string path, AudioSource src) => LoadSongCoroutine(path, src, default, null);

    /// <summary>
    /// As above; a cancelled load ends without touching src, and loaded hears the clip (empty when the file cannot
    /// be played) just before it starts. A file that cannot be played says so in one log line.
    /// </summary>
    public static IEnumerator LoadSongCoroutine(string path, AudioSource src, CancellationToken cancel, Action<AudioClip>? loaded)
    {
        ArgumentNullException.ThrowIfNull(src);
        var load = AudioClipLoader.LoadStreamedAsync(path, cancel, src.Owner?.Runtime.GetService<AudioSystem>()?.Loading);
        while (!load.IsCompleted) yield return null;
        var clip = load.TryGetResult(out var done) ? done : AudioClip.Empty(path, "load failed");
        if (cancel.IsCancellationRequested || !src.IsAlive)
        {
            clip.ReleaseStream();
            yield break;
        }
        if (clip.IsEmpty) Log.Write($"Música não reproduzível: {path} ({clip.LoadError})");
        loaded?.Invoke(clip);
        src.Clip = clip;
        src.Play();
    }

    private void LoadPlaylist()
    {
        try
        {
            saveMusics = PlaylistFile.Read(PlaylistPath);
            Runtime.Log.Write(PlaylistFile.ToText(saveMusics));
            for (var i = 0; i < saveMusics.Count; i++)
            {
                var element = saveMusics[i];
                var music = new Music(PlaylistFile.Member(element, "title"), PlaylistFile.Member(element, "path"));
                AddRow(music);
                list_Musicas.Add(music);
                ShowPlaceholder(false);
            }
        }
        catch (Exception)
        {
            // No file yet, a cleared one, or a damaged one: the playlist starts as far as it got, silently.
        }
    }

    private void AddRow(Music music)
    {
        var prefab = musicPrefab ?? throw new InvalidOperationException("MusicPlayer.musicPrefab is not set.");
        var container = musicContainer ?? throw new InvalidOperationException("MusicPlayer.musicContainer is not set.");
        _rowEntries.Add(music);
        if (RowList is { } list)
        {
            list.SetItemCount(_rowEntries.Count);
            return;
        }
        Bind(prefab.Instantiate(container.Transform).GetComponent<MusicPrefabBehav>()
             ?? throw new InvalidOperationException("The music row template has no MusicPrefabBehav."), music);
    }

    private static void Bind(MusicPrefabBehav row, Music music)
    {
        row.txt_Name!.Text = music.title;
        row.pathToLoad = music.path;
    }

    /// <summary>The placeholder is the second child of the rows' parent.</summary>
    private void ShowPlaceholder(bool show) =>
        musicContainer!.Transform.Parent!.GetChild(1).Owner.SetActive(show);
}
