/*
 * Feeds the playlist reader JSON escapes that form half a surrogate pair, first through the music
 * panel and then through the menu scene. Both tests write the file before anything reads it. The
 * damage must cost only the broken character: the entry stays and later adds are still written.
 */
using Game.Content;
using Game.Music;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Music;

/// <summary>Text in the playlist file that the document model accepts but cannot give back or print.</summary>
public class PlaylistRepairTests
{
    [Theory]
    [InlineData("[{\"title\":\"a\\ud800\",\"path\":\"/m/a.wav\"}]", "a\uFFFD", "/m/a.wav")]
    [InlineData("[{\"title\":\"a\",\"path\":\"/m/\\udc00.wav\"}]", "a", "/m/\uFFFD.wav")]
    [InlineData("[{\"title\":\"a\",\"path\":\"/m/a.wav\",\"\\ud800\":[\"\\ud800\"]}]", "a", "/m/a.wav")]
    [InlineData("[{\"title\":\"\\ud83c\\udfb5 \\u00e9\",\"path\":\"/m/a.wav\"}]", "🎵 é", "/m/a.wav")]
    public void Broken_surrogates_in_the_playlist_never_block_a_later_add(string content, string title, string path)
    {
        using var m = new MusicScene(build: false);
        m.WritePlaylist(content);
        m.Build();
        Assert.Equal([(title, path)], m.Player.list_Musicas.Select(x => (x.title, x.path)));

        m.Add("/m/", "nova.wav");
        m.Add("/m/", "outra.wav");
        Assert.Equal(3, m.Rows.Count);
        // Read back from disk, so the adds must really have been saved and not just shown as rows.
        var stored = PlaylistFile.Read(m.PlaylistPath);
        Assert.Equal([title, "nova", "outra"], stored.Select(e => PlaylistFile.Member(e, "title")));
        Assert.DoesNotContain(m.E.LogLines, l => l.StartsWith("Could not", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_starts_with_a_broken_surrogate_in_a_songs_path()
    {
        using var g = new GameEngine();
        File.WriteAllText(g.DataDir + PlaylistFile.FileName, "[{\"title\":\"x\",\"path\":\"/m/\\ud800.wav\"}]");
        g.Load(GameScenes.Menu);
        g.Frames(5);

        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(g.LogLines, l => l.StartsWith("Sem música", StringComparison.Ordinal));
        // The element is kept, so one bad character does not turn the file into an empty playlist.
        Assert.True(g.Runtime.FindFirst<MenuManager>()!.saveMusics.Count == 1);
    }
}
