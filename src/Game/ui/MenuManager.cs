using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Music;
using Game.State;

namespace Game.UI;

/// <summary>
/// The menu's start: initialises the save, plays one random song of the player's playlist, and loads
/// the driving scene in the background when the play control asks for it.
/// </summary>
public sealed class MenuManager : Component
{
    public AudioSource? adsrc;
    public JsonArray saveMusics = new();
    public SaveGame? save;
    public bool checkLoading;

    /// <summary>The loading panel and its bar, shown while the driving scene loads.</summary>
    public SceneObject? loadingPanel;
    public UiImage? loadingBar;

    public SceneLoad? CurrentLoad { get; private set; }

    protected override void OnStart()
    {
        save!.Initialize();
        try
        {
            saveMusics = PlaylistFile.Read(PlaylistFile.PathUnder(Platform.PersistentDataPath));
            if (saveMusics.Count > 0)
            {
                var pick = Runtime.RandomRange(0, saveMusics.Count);
                StartRoutine(LoadSong(PlaylistFile.Member(saveMusics[pick], "path"), adsrc!));
            }
        }
        catch (Exception e)
        {
            Log.Write($"Sem música no menu: {e.Message}");
        }
    }

    // Late, so the bar shows this frame's progress of the load.
    protected override void OnLateUpdate()
    {
        if (CurrentLoad == null || loadingBar == null) return;
        loadingBar.FillAmount = CurrentLoad.Progress;
    }

    /// <summary>Loads a scene by build index in the background; only the first request counts.</summary>
    public void LoadScene(int num)
    {
        if (checkLoading) return;
        CurrentLoad = Runtime.Scenes.LoadInBackground(num);
        checkLoading = true;
        loadingPanel?.SetActive(true);
    }

    public void Quit()
    {
        Runtime.Platform.Quit();
        Log.Write("Quit app");
    }

    /// <summary>Loads the audio file and plays it on the source from the beginning.</summary>
    public IEnumerator LoadSong(string path, AudioSource src) => MusicPlayer.LoadSongCoroutine(path, src);
}
