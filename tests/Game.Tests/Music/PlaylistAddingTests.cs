/*
 * Checks to the byte what an add writes to the playlist file, and how the file, list_Musicas,
 * saveMusics and the rows agree afterwards. An add joins the directory and name texts, cuts ".wav"
 * for the title, skips an entry already listed, extends the list and the document, writes the file
 * and only then makes the row. The player reads the file while it is built, so tests with existing
 * content create the scene with build: false, write the file and then call Build.
 * Storage.WriteOverride lets them count writes or make them fail.
 */
using System.Text;
using Engine;

namespace Game.Tests.Music;

public class PlaylistAddingTests
{
    private static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s);

    /// <summary>
    /// Escapes nothing: callers pass quotes and backslashes already in their JSON form.
    /// </summary>
    private static string Element(string title, string path) => $"{{\"title\":\"{title}\",\"path\":\"{path}\"}}";

    [Fact]
    public void The_first_add_creates_a_compact_utf8_array_and_later_adds_append()
    {
        using var m = new MusicScene();
        // Building the player with no file present does not create one.
        Assert.False(File.Exists(m.PlaylistPath));

        m.Add(m.Songs, "Canção do mar.wav");
        var first = Element("Canção do mar", m.Songs + "Canção do mar.wav");
        Assert.Equal(Utf8("[" + first + "]"), m.PlaylistBytes); // no byte-order mark, accents unescaped
        Assert.Equal(m.Songs + "Canção do mar.wav", m.Player.fullPath);
        // The whole log is compared, so the add writes just the name and then the full path.
        Assert.Equal(["Canção do mar.wav", m.Songs + "Canção do mar.wav"], m.E.LogLines);
        var row = Assert.Single(m.Rows);
        Assert.Equal(("Canção do mar", m.Songs + "Canção do mar.wav"), (row.txt_Name!.Text, row.pathToLoad));
        Assert.False(m.Placeholder.ActiveSelf);

        // Quotes and backslashes are escaped; the directory text is pasted as it is.
        m.Add(m.Songs + "sub/", "fita \"demo\" \\ 2.ogg");
        Assert.Equal(Utf8("[" + first + "," + Element("fita \\\"demo\\\" \\\\ 2.ogg", m.Songs + "sub/fita \\\"demo\\\" \\\\ 2.ogg") + "]"),
            m.PlaylistBytes);
        Assert.Equal(["Canção do mar", "fita \"demo\" \\ 2.ogg"], m.Rows.Select(r => r.txt_Name!.Text));
        // The document in memory prints to the same text as the file, so the next add starts from
        // what is stored.
        Assert.Equal(m.PlaylistText, m.Player.saveMusics.ToJsonString(Game.Music.PlaylistFile.Compact));
    }

    /// <summary>
    /// The cut is case-sensitive and not limited to the end: "my.wave.wav" loses ".wav" twice,
    /// leaving "my" and "e", while "Rock.WAV" stays whole. A file named just ".wav" gets an empty
    /// title and is still added.
    /// </summary>
    [Theory]
    [InlineData("my.wave.wav", "mye")]
    [InlineData("Rock.WAV", "Rock.WAV")]
    [InlineData("mix.wav.mp3", "mix.mp3")]
    [InlineData("x.wav.wav", "x")]
    [InlineData("Wav.wav", "Wav")]
    [InlineData("faixa.ogg", "faixa.ogg")]
    [InlineData(".wav", "")]
    public void Every_exact_wav_is_cut_from_the_title_and_the_path_keeps_the_name(string name, string title)
    {
        using var m = new MusicScene();
        m.Add("/música/", name);
        var entry = Assert.Single(m.Player.list_Musicas);
        Assert.Equal((title, "/música/" + name), (entry.title, entry.path));
        Assert.Equal(title, m.Rows[0].txt_Name!.Text);
    }

    [Fact]
    public void Adding_the_same_title_and_path_again_changes_nothing()
    {
        using var m = new MusicScene(build: false);
        m.WritePlaylist("[" + Element("a", "/x/a.wav") + "]");
        m.Build();
        var writes = 0;
        // The override takes the place of the real write, so it must write the bytes itself for
        // the file check at the end to hold.
        m.E.Runtime.Storage.WriteOverride = (fs, bytes) =>
        {
            writes++;
            fs.Write(bytes);
        };

        m.Add("/x/", "a.wav"); // already in the file
        m.Add("/x/", "a.wav");
        Assert.Equal(0, writes);
        Assert.Single(m.Rows);
        Assert.Single(m.Player.list_Musicas);

        m.Add("/y/", "a.wav"); // same name elsewhere: a second "a"
        // "/x/a" and ".wav" join to "/x/a.wav", a path already listed, but the title is now empty.
        // An entry is a duplicate only when title and path both match.
        m.Add("/x/a", ".wav"); // same path, another title
        m.Add("/y/", "a.wav");
        // Three adds but two writes: the last one repeats the "/y/" entry.
        Assert.Equal(2, writes);
        Assert.Equal([("a", "/x/a.wav"), ("a", "/y/a.wav"), ("", "/x/a.wav")],
            m.Player.list_Musicas.Select(x => (x.title, x.path)));
        Assert.Equal(3, m.Rows.Count);
        Assert.Equal(Utf8("[" + Element("a", "/x/a.wav") + "," + Element("a", "/y/a.wav") + "," + Element("", "/x/a.wav") + "]"),
            m.PlaylistBytes);
    }

    [Theory]
    [InlineData("{\"title\":\"x\",\"path\":\"/x.wav\"}")]
    [InlineData("\"texto\"")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("lixo")]
    public void A_file_that_was_not_a_list_is_replaced_by_the_first_add(string content)
    {
        using var m = new MusicScene(build: false);
        m.WritePlaylist(content);
        m.Build();
        m.Add("/m/", "nova.wav");
        // Nothing of the old content survives, not even a single object that looks like a valid
        // entry.
        Assert.Equal(Utf8("[" + Element("nova", "/m/nova.wav") + "]"), m.PlaylistBytes);
    }

    [Fact]
    public void Elements_of_the_file_are_kept_as_they_were_when_an_entry_is_added()
    {
        using var m = new MusicScene(build: false);
        m.WritePlaylist("[ {\"title\": \"Velha\", \"path\": \"/m/velha.wav\", \"nota\": 3}, 7 ]");
        m.Build();
        m.Add("/m/", "nova.wav");
        // The unknown member "nota" and the bare 7 stay in place; only the spacing goes, because
        // the whole document is written again in compact form.
        Assert.Equal(Utf8("[{\"title\":\"Velha\",\"path\":\"/m/velha.wav\",\"nota\":3},7," + Element("nova", "/m/nova.wav") + "]"),
            m.PlaylistBytes);
        Assert.Equal(["Velha", "", "nova"], m.Rows.Select(r => r.txt_Name!.Text));
    }

    [Fact]
    public void A_write_failing_half_way_keeps_the_old_file_and_ends_the_add_before_the_row()
    {
        using var m = new MusicScene();
        m.Add("/m/", "antiga.wav");
        var before = m.PlaylistBytes;
        m.E.Runtime.Storage.WriteOverride = (fs, bytes) =>
        {
            // Half the bytes reach the stream before the error, so a write made straight into the
            // playlist would leave it cut short.
            fs.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disco cheio");
        };

        m.Add("/m/", "nova.wav"); // nothing escapes to the caller
        Assert.Equal(before, m.PlaylistBytes);
        Assert.Empty(Directory.GetFiles(m.E.DataDir, "*.tmp"));
        Assert.Contains("disco cheio", m.E.LogLines[^1]);
        // The list and the document grow before the write and the row is made after it, so a
        // failure leaves two entries but one row.
        Assert.Equal(["antiga", "nova"], m.Player.list_Musicas.Select(x => x.title));
        Assert.Equal(2, m.Player.saveMusics.Count);
        Assert.Single(m.Rows);

        // The entry reaches the file with the next successful write; it never got a row.
        m.E.Runtime.Storage.WriteOverride = null;
        m.Add("/m/", "outra.wav");
        // Each write stores the whole document, which is how "nova" gets into the file along with
        // "outra".
        Assert.Equal(Utf8("[" + Element("antiga", "/m/antiga.wav") + "," + Element("nova", "/m/nova.wav") + "," +
                          Element("outra", "/m/outra.wav") + "]"), m.PlaylistBytes);
        Assert.Equal(["antiga", "outra"], m.Rows.Select(r => r.txt_Name!.Text));
    }

    [Fact]
    public void A_failed_first_add_leaves_no_file_and_the_placeholder_shown()
    {
        using var m = new MusicScene();
        // Fails before a single byte is written, with an exception type other than IOException;
        // this too ends in the log and not at the caller.
        m.E.Runtime.Storage.WriteOverride = (_, _) => throw new UnauthorizedAccessException("somente leitura");
        m.Add("/m/", "a.wav");
        Assert.False(File.Exists(m.PlaylistPath));
        Assert.Empty(m.Rows);
        Assert.True(m.Placeholder.ActiveSelf);
        Assert.Contains("somente leitura", m.E.LogLines[^1]);
    }
}
