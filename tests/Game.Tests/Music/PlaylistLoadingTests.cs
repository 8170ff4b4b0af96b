/*
 * Checks what a new player makes of the playlist file: list_Musicas, the saveMusics document, the
 * rows, the placeholder and the log. The file is read during Build, so each test puts its content
 * in place first, by WritePlaylist on an unbuilt scene or by an earlier player's add. A root that
 * is not an array counts as an empty playlist, whereas odd elements inside an array are kept, with
 * empty text for what can't be read.
 */
using Game.Music;

namespace Game.Tests.Music;

public class PlaylistLoadingTests
{
    private static (string, string)[] Entries(MusicPlayer p) => p.list_Musicas.Select(m => (m.title, m.path)).ToArray();

    /// <summary>
    /// Reading Rows makes rows that were not yet in view, so this covers the whole playlist and not
    /// just the visible part.
    /// </summary>
    private static (string, string)[] RowsShown(MusicScene m) =>
        m.Rows.Select(r => (r.txt_Name!.Text, r.pathToLoad)).ToArray();

    [Theory]
    [InlineData(null)] // first start: no file
    [InlineData("")] // cleared: zero bytes
    [InlineData("[]")]
    [InlineData("{\"title\":\"a\",\"path\":\"/m/a.wav\"}")]
    [InlineData("\"texto\"")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("[{\"title\":\"a\",")]
    [InlineData("não é json")]
    // A repeated member name: the whole file is unreadable, not the part after it.
    [InlineData("[{\"title\":\"Primeira\",\"path\":\"/m/1.wav\"},{\"title\":\"b\",\"title\":\"c\"}]")]
    public void Files_without_a_list_give_an_empty_playlist_silently(string? content)
    {
        using var m = new MusicScene(build: false);
        // For null nothing is written, so the player finds no file; an empty string instead leaves
        // a file of zero bytes.
        if (content != null) m.WritePlaylist(content);
        m.Build();

        Assert.Same(m.Player, MusicPlayer.instance);
        Assert.Same(m.Source, m.Player.GetComponent<Engine.AudioSource>());
        Assert.Empty(m.Player.list_Musicas);
        Assert.Empty(m.Player.saveMusics);
        Assert.Empty(m.Rows);
        Assert.True(m.Placeholder.ActiveSelf); // as the scene set it
        // Only a real array is echoed to the log; every failure is silent.
        Assert.Equal(content == "[]" ? ["[]"] : Array.Empty<string>(), m.E.LogLines);
        // Reading never writes.
        Assert.Equal(content != null, File.Exists(m.PlaylistPath));
    }

    [Fact]
    public void Elements_are_read_tolerantly_in_file_order_and_equal_ones_each_get_a_row()
    {
        using var m = new MusicScene(build: false);
        m.WritePlaylist("""
            [ {"title": "Ação", "path": "/m/ação.wav", "extra": [1, 2]},
              {"title": "Ação", "path": "/m/ação.wav"},
              7, "solto", null,
              {"path": "/m/sem título.ogg"},
              {"title": "Só título"},
              {"title": 5, "path": true},
              {"title": null, "path": {"x": 1}} ]
            """);
        m.Build();

        (string, string)[] expected =
        [
            ("Ação", "/m/ação.wav"), ("Ação", "/m/ação.wav"), ("", ""), ("", ""), ("", ""),
            ("", "/m/sem título.ogg"), ("Só título", ""), ("5", "true"), ("", ""),
        ];
        // One entry for each of the nine elements. Those that are not objects give two empty
        // texts, a number or boolean member becomes its JSON text ("5", "true"), and a missing,
        // null or object member becomes empty.
        Assert.Equal(expected, Entries(m.Player));
        Assert.Equal(expected, RowsShown(m));
        // The document keeps elements such as 7 and null too, so its indexes match those of the
        // list.
        Assert.Equal(9, m.Player.saveMusics.Count);
        Assert.False(m.Placeholder.ActiveSelf);
        // The document is logged in its compact form, accents as they are.
        Assert.Equal(
            ["[{\"title\":\"Ação\",\"path\":\"/m/ação.wav\",\"extra\":[1,2]},{\"title\":\"Ação\",\"path\":\"/m/ação.wav\"}," +
             "7,\"solto\",null,{\"path\":\"/m/sem título.ogg\"},{\"title\":\"Só título\"},{\"title\":5,\"path\":true}," +
             "{\"title\":null,\"path\":{\"x\":1}}]"],
            m.E.LogLines);
    }

    [Fact]
    public void Every_player_loads_the_file_and_the_last_one_created_is_the_instance()
    {
        using var m = new MusicScene();
        m.Add(m.Songs, "a.wav");
        var first = m.Player;
        // Build replaces the scene's Player and Canvas, so m.Rows below belongs to the second
        // player; the first was not destroyed, only replaced as the instance.
        var second = m.Build();

        Assert.NotSame(first, second);
        Assert.Same(second, MusicPlayer.instance);
        Assert.Equal([("a", m.Songs + "a.wav")], Entries(second));
        Assert.Equal([("a", m.Songs + "a.wav")], RowsShown(m));
    }
}
