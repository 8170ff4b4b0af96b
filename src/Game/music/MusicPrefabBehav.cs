using System.Collections;
using Engine;

namespace Game.Music;

/// <summary>
/// One row of the playlist: a click plays its file from the beginning, or pauses and resumes it when the
/// row is already the one playing. Its fill bar shows the song's progress while it is the current row; its state
/// label says while the song is loading, and stays on a song that cannot be played.
/// </summary>
public sealed class MusicPrefabBehav : Component
{
    public const string LoadingText = "Carregando…";
    public const string NotPlayableText = "Não toca";

    public UiText? txt_Name;
    public string pathToLoad = "";
    /// <summary>The player's audio source, captured when the row is chosen.</summary>
    public AudioSource? auds;
    public UiImage? fillbar;
    /// <summary>The row's state: empty, <see cref="LoadingText"/> or <see cref="NotPlayableText"/>.</summary>
    public UiText? txt_Estado;

    // The load of the latest choice, wherever it runs: only that one may start playing.
    private static Routine? s_load;
    private static IEnumerator? s_loadSteps;
    private static MusicPrefabBehav? s_loadRow;
    private static CancellationTokenSource? s_cancel;

    /// <summary>True while this row's song is being opened.</summary>
    public bool IsLoading => ReferenceEquals(s_loadRow, this) && s_loadSteps != null;

    /// <summary>Whether the row's file turned out not to be sound that can be played.</summary>
    public bool NotPlayable { get; private set; }

    public void onClick()
    {
        if (fillbar == null || !ReferenceEquals(fillbar, MusicPlayer.CurrentBar))
        {
            var player = MusicPlayer.instance ?? throw new InvalidOperationException("No music player in the scene.");
            auds = player.source ?? throw new InvalidOperationException("The music player has no audio source.");
            MusicPlayer.progressbar = fillbar;
            // A slow file chosen earlier must not take over when it finishes after this one, nor go on reading.
            AbandonLoad();
            s_cancel = new CancellationTokenSource();
            BeginLoad(MusicPlayer.LoadSongCoroutine(pathToLoad, auds, s_cancel.Token, Loaded));
        }
        else if (auds!.IsPlaying) auds.Pause();
        else auds.UnPause();
    }

    /// <summary>Stops the song still loading, if any, so that it never starts (another row was chosen, or the playlist cleared).</summary>
    internal static void AbandonLoad()
    {
        s_cancel?.Cancel();
        s_cancel = null;
        s_load?.Stop();
        var row = s_loadRow;
        s_load = null;
        s_loadSteps = null;
        s_loadRow = null;
        if (row is { IsAlive: true }) row.ShowState();
    }

    private void BeginLoad(IEnumerator steps)
    {
        s_loadSteps = steps;
        s_loadRow = this;
        ShowState();
        s_load = StartRoutine(Step(steps, waitFirst: false));
    }

    private void Loaded(AudioClip clip)
    {
        NotPlayable = clip.IsEmpty;
        s_loadSteps = null;
        ShowState();
    }

    private void ShowState()
    {
        var text = IsLoading ? LoadingText : NotPlayable ? NotPlayableText : "";
        if (txt_Estado == null) return;
        txt_Estado.Text = text;
        txt_Estado.Owner.SetActive(text.Length > 0);
    }

    protected override void OnDisable()
    {
        // Closing the panel hides the rows, which stops their routines; a song being loaded still starts.
        // The player carries it on, and drops it if this row is destroyed meanwhile.
        if (s_loadRow != this || s_loadSteps == null || s_load is { IsRunning: true }) return;
        if (MusicPlayer.instance is { IsActiveAndEnabled: true } player)
            s_load = player.StartRoutine(Step(s_loadSteps, waitFirst: true));
    }

    // Steps the load by hand, so that another component can carry the same steps on.
    private IEnumerator Step(IEnumerator steps, bool waitFirst)
    {
        if (waitFirst) yield return null;
        while (IsAlive && steps.MoveNext()) yield return steps.Current;
        if (!IsAlive && ReferenceEquals(s_loadRow, this)) s_cancel?.Cancel();
        if (ReferenceEquals(s_loadRow, this) && (s_loadSteps == null || ReferenceEquals(s_loadSteps, steps)))
        {
            s_loadSteps = null;
            s_loadRow = null;
            s_load = null;
            s_cancel = null;
            if (IsAlive) ShowState();
        }
    }
}
