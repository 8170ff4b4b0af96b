/*
 * Starts the whole game on a temporary data directory and checks what it reads, keeps and cleans
 * up there. The constructor puts a valid save and a one-song playlist in the directory before each
 * test, and Dispose deletes it afterwards. The tests then spoil that state in different ways: they
 * lock the directory, put a file in the place of the save folder, or add leftover temporaries. The
 * engine has to be created after this, since its start is what the tests observe.
 */
using Engine;
using Engine.Tests.Support;
using Game.Acquisition;
using Game.Content;
using Game.Music;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.State;

/// <summary>The game's files in a data directory it cannot write, or one that killed writes left temporaries in.</summary>
public class DataDirectoryTests : IDisposable
{
    private const string Saved = "{\"id\":\"test-device\",\"carros\":[0,1,2,5,3]}";
    private const string Playlist = "[{\"title\":\"faixa\",\"path\":\"/m/faixa.wav\"}]";
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each one its own directory and
    /// tests can't see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "game-tests", "data-" + Guid.NewGuid().ToString("N"));

    private string SavePath => SaveGame.PathUnder(_dir);
    private string PlaylistPath => PlaylistFile.PathUnder(_dir);

    public DataDirectoryTests()
    {
        Directory.CreateDirectory(_dir + SaveGame.SaveFolder);
        File.WriteAllText(SavePath, Saved);
        File.WriteAllText(PlaylistPath, Playlist);
    }

    private static string[] Exceptions(GameEngine g) =>
        g.LogLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Sorted because GetFiles promises no order, and the before and after lists are compared
    /// element by element.
    /// </summary>
    private string[] Tree() => Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Order().ToArray();

    [ReadOnlyDirectoryFact]
    public void A_read_only_data_directory_plays_with_what_it_reads_and_keeps_nothing()
    {
        var before = Tree();
        ReadOnlyDirectory.Lock(_dir);
        try
        {
            using var g = new GameEngine(dataDir: _dir);
            Assert.False(g.Runtime.Storage.Keeps);
            g.Load(GameScenes.Menu);
            g.Frames(3);
            Assert.Contains("DODI_Save recuperado!", g.LogLines);
            // Car 3 is in Saved but not among the cars of a fresh save (0, 1, 2, 5), so owning it
            // proves that the file was read.
            Assert.True(SaveGame.instance!.cars[3].possui);

            g.Load(GameScenes.Driving);
            g.Frames(2);
            g.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!.Click();
            var garage = g.Runtime.FindFirst<GaragemCarrosOnGame>()!;
            // One child for each of the five cars listed in Saved.
            Assert.Equal(5, garage.container!.ChildCount);

            var player = MusicPlayer.instance!;
            Assert.Single(player.list_Musicas);
            player.directory!.SetTextSilently("/m/");
            player.fileName!.SetTextSilently("outra.wav");
            player.AdicionarMusica(); // for this run only
            // One song came from the file and one was just added in memory, which makes two.
            Assert.Equal(2, player.musicContainer!.Transform.ChildCount);
            player.ApagarDados();
            g.Frames(1);
            Assert.Equal(0, player.musicContainer.Transform.ChildCount);

            Assert.Empty(Exceptions(g));
            Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Could not", StringComparison.Ordinal));
        }
        finally { ReadOnlyDirectory.Unlock(_dir); }
        // Compared after the engine is disposed, since g goes out of scope at the end of the try
        // block. Writes made during shutdown would show up here as well.
        Assert.Equal(before, Tree());
        Assert.Equal(Saved, File.ReadAllText(SavePath));
        Assert.Equal(Playlist, File.ReadAllText(PlaylistPath));
    }

    [Fact]
    public void A_file_where_the_save_folder_should_be_gives_a_fresh_save_in_memory_and_the_game_goes_on()
    {
        Directory.Delete(_dir + SaveGame.SaveFolder, recursive: true);
        File.WriteAllText(_dir + "/occ", "não é pasta");
        using var g = new GameEngine(dataDir: _dir);
        g.Load(GameScenes.Menu);
        g.Frames(3);

        Assert.Empty(Exceptions(g));
        Assert.Contains("DODI_Primeiro acesso!", g.LogLines);
        Assert.Equal([0, 1, 2, 5], SaveGame.instance!.cars.Select((c, i) => (c, i)).Where(x => x.c.possui).Select(x => x.i));
        // Exactly one failed write may be logged: the start tries the save once and carries on
        // from memory.
        Assert.Single(g.LogLines, l => l.StartsWith("Could not write", StringComparison.Ordinal));
        Assert.Equal("não é pasta", File.ReadAllText(_dir + "/occ"));
    }

    [Fact]
    public void Temporaries_left_by_killed_writes_of_the_games_files_go_at_start()
    {
        // Used as the process id of a writer that is no longer running, in contrast to the live id
        // used for underWay.
        const int killed = 999_999_997;
        string[] stale =
        [
            AtomicFile.TemporaryPath(SavePath, killed), AtomicFile.TemporaryPath(PlaylistPath, killed),
            AtomicFile.TemporaryPath(Path.Combine(_dir, PreferenceStore.FileName), killed),
        ];
        // This name carries the id of the running test process, so it counts as a write in
        // progress and has to survive the clean-up.
        var underWay = AtomicFile.TemporaryPath(SavePath, Environment.ProcessId);
        // It has the same number as the stale names, but notas.txt is not a file of the game, so
        // the clean-up must leave it.
        var notOurs = Path.Combine(_dir, "notas.txt.999999997.tmp");
        foreach (var f in stale.Append(underWay).Append(notOurs)) File.WriteAllText(f, "{\"id\":");

        using var g = new GameEngine(dataDir: _dir);
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(underWay));
        Assert.True(File.Exists(notOurs));
    }

    public void Dispose()
    {
        // A directory that can't be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
