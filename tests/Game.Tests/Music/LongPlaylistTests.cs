/*
 * Checks that a playlist of ten thousand entries gets row objects only for what is in view, while
 * a row far down can still be fetched by index and played.
 */
using System.Text;

namespace Game.Tests.Music;

public class LongPlaylistTests
{
    [Fact]
    public void Ten_thousand_entries_make_rows_only_for_what_is_in_view_and_every_row_still_plays_its_entry()
    {
        // Building is held back so that the playlist file exists before the scene reads it.
        using var m = new MusicScene(build: false);
        var text = new StringBuilder("[");
        for (var i = 0; i < 10_000; i++) text.Append(i > 0 ? "," : "").Append($$"""{"title":"faixa {{i}}","path":"{{m.Songs}}f{{i}}.wav"}""");
        m.WritePlaylist(text.Append(']').ToString());
        m.Build();
        m.Click("btn_Musica");
        m.E.Frames(2);
        Assert.Equal(10_000, m.Player.list_Musicas.Count);
        Assert.Equal(10_000, m.Player.RowCount);
        Assert.InRange(m.RowObjects, 1, 20);
        Assert.False(m.Placeholder.ActiveSelf);

        // Only this entry's file is made, so playback shows that the row loads its own path.
        m.Wav("f9876.wav", 1f);
        var row = m.Player.Row(9_876);
        Assert.Equal(("faixa 9876", m.Songs + "f9876.wav"), (row.txt_Name!.Text, row.pathToLoad));
        row.GetComponent<Engine.UiButton>()!.Click();
        m.RunUntil(() => m.Source.IsPlaying, "playback");
        Assert.Same(row.fillbar, Game.Music.MusicPlayer.progressbar);
        Assert.InRange(m.RowObjects, 2, 40);
    }
}
