using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Tests.Audio;
using Engine.Tests.Support;
using Game.Content;
using Game.Music;

namespace Game.Tests.Music;

/// <summary>
/// A headless engine with the music panel built on a canvas, a folder for sound files and the playlist file,
/// all in the engine's temporary data directory.
/// </summary>
public sealed class MusicScene : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public MusicScene(bool build = true)
    {
        // Class-wide state left by an earlier test's engine.
        MusicPlayer.instance = null;
        MusicPlayer.progressbar = null;
        MusicPrefabBehav.AbandonLoad();
        E = new TestEngine();
        Songs = Path.Combine(E.DataDir, "songs") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Songs);
        if (build) Build();
    }

    public TestEngine E { get; }

    /// <summary>This run's clip loading, where tests hold or watch the player's loads.</summary>
    public AudioLoadOptions Loading => E.Runtime.InstallAudio().Loading;
    public MusicPlayer Player { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>A folder for sound files, ending with the separator as the picker's address does.</summary>
    public string Songs { get; }

    public string PlaylistPath => E.Runtime.Platform.PersistentDataPath + "/Playlist.json";
    public byte[] PlaylistBytes => File.ReadAllBytes(PlaylistPath);
    public string PlaylistText => Utf8.GetString(PlaylistBytes);
    public AudioSource Source => Player.source!;
    public SceneObject Placeholder => Player.musicContainer!.Transform.Parent!.GetChild(1).Owner;
    public SceneObject Panel => Canvas.Owner.FindChild("MusicPanel")!;
    public FilePicker Picker => Panel.FindChild("FilePicker")!.GetComponent<FilePicker>()!;

    /// <summary>The playlist's rows, in order, each made now if it has not been in view yet.</summary>
    public List<MusicPrefabBehav> Rows => Enumerable.Range(0, Player.RowCount).Select(Player.Row).ToList();

    /// <summary>Row objects under the container, made and not yet destroyed (destruction comes at the frame's end).</summary>
    public int RowObjects => Player.musicContainer!.Transform.ChildCount;

    public MusicPlayer Build()
    {
        Canvas = UiBuild.Canvas("HUD");
        Player = MusicPanel.Build(Canvas.Owner);
        return Player;
    }

    public void WritePlaylist(string text) => File.WriteAllText(PlaylistPath, text, Utf8);

    /// <summary>Fills the picker's two fields as browsing would, then adds.</summary>
    public void Add(string directory, string name)
    {
        Player.directory!.SetTextSilently(directory);
        Player.fileName!.SetTextSilently(name);
        Player.AdicionarMusica();
    }

    /// <summary>A real RIFF WAVE file of a 440 Hz tone; returns its full path.</summary>
    public string Wav(string name, float seconds, int rate = 8000, int channels = 1, string? directory = null)
    {
        var dir = directory ?? Songs;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, WavWriter.Build(WavWriter.Encoding.Pcm16, channels, rate, (int)(seconds * rate),
            (f, c) => WavWriter.Sine(f, c, rate)));
        return path;
    }

    /// <summary>Clicks the first active, clickable widget of that name, as an input script does.</summary>
    public void Click(string name)
    {
        var target = E.Runtime.FindAll<IClickable>()
            .FirstOrDefault(c => c is Component { IsActiveAndEnabled: true } comp && comp.Name == name && c.CanClick);
        Assert.True(target != null, $"nothing clickable named {name}");
        target.Click();
    }

    public void ClickRow(int index) => Rows[index].GetComponent<UiButton>()!.Click();

    /// <summary>Runs frames until the condition holds; loads finish on worker threads, so real time passes too.</summary>
    public void RunUntil(Func<bool> done, string what, int seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, $"timed out waiting for {what}");
            E.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames with a little real time in each, for loads that might still be running.</summary>
    public void FramesWithTime(int n)
    {
        for (var i = 0; i < n; i++)
        {
            E.Frames(1);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Loading.DecodeStarting = null;
        MusicPrefabBehav.AbandonLoad();
        E.Dispose();
    }
}
