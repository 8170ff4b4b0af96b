using System.Collections;
using Engine;

namespace Game.Music;

/// <summary>
/// One row of the playlist: a click plays its file from the beginning, or pauses and resumes it when the
/// row is already the one playing. Its fill bar shows the song's progress while it is the current row.
/// </summary>
public sealed class MusicPrefabBehav : Component
{
    public UiText? txt_Name;
    public string pathToLoad = "";
    /// <summary>The player's audio source, captured when the row is chosen.</summary>
    public AudioSource? auds;
    public UiImage? fillbar;

    // The load of the latest choice, wherever it runs: only that one may start playing.
    private static Routine? s_load;
    private static IEnumerator? s_loadSteps;
    private static MusicPrefabBehav? s_loadRow;

    public void onClick()
    {
        if (fillbar == null || !ReferenceEquals(fillbar, MusicPlayer.CurrentBar))
        {
            var player = MusicPlayer.instance ?? throw new InvalidOperationException("No music player in the scene.");
            auds = player.source ?? throw new InvalidOperationException("The music player has no audio source.");
            MusicPlayer.progressbar = fillbar;
            BeginLoad(MusicPlayer.LoadSongCoroutine(pathToLoad, auds));
        }
        else if (auds!.IsPlaying) auds.Pause();
        else auds.UnPause();
    }

    /// <summary>Drops the song still loading, if any, so that it never starts (the playlist was cleared).</summary>
    internal static void AbandonLoad()
    {
        s_load?.Stop();
        s_load = null;
        s_loadSteps = null;
        s_loadRow = null;
    }

    private void BeginLoad(IEnumerator steps)
    {
        // A slow file chosen earlier must not take over when it finishes after this one.
        AbandonLoad();
        s_loadSteps = steps;
        s_loadRow = this;
        s_load = StartRoutine(Step(steps, waitFirst: false));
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
        if (ReferenceEquals(s_loadSteps, steps))
        {
            s_loadSteps = null;
            s_loadRow = null;
            s_load = null;
        }
    }
}
