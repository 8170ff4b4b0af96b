using Engine;
using Game.Music;

namespace Game.Tests.Music;

public class PlaylistClearingTests
{
    [Fact]
    public void Clearing_pauses_the_song_removes_rows_at_frame_end_and_leaves_zero_bytes()
    {
        using var m = new MusicScene();
        m.Wav("a.wav", 2f);
        m.Wav("b.wav", 1f);
        m.Add(m.Songs, "a.wav");
        m.Add(m.Songs, "b.wav");
        m.Click("btn_Musica");
        m.ClickRow(0);
        m.RunUntil(() => m.Source.IsPlaying, "playback");
        m.E.Frames(30);
        var bar = m.Rows[0].fillbar!;
        var clip = m.Source.Clip;
        var oldDocument = m.Player.saveMusics;

        m.Click("btn_Limpar");
        Assert.Equal(0, new FileInfo(m.PlaylistPath).Length);
        Assert.Empty(m.Player.list_Musicas);
        Assert.Empty(m.Player.saveMusics);
        Assert.NotSame(oldDocument, m.Player.saveMusics);
        Assert.True(m.Placeholder.ActiveSelf);
        // Paused, not stopped: the clip and its position stay.
        var time = m.Source.Time;
        Assert.True(m.Source.IsPaused);
        Assert.Same(clip, m.Source.Clip);
        Assert.True(time > 0.3f);
        // The current bar counts as none at once; the rows themselves go at the end of the frame.
        Assert.Null(MusicPlayer.CurrentBar);
        Assert.Empty(m.Rows);
        Assert.Equal(2, m.RowObjects);
        m.E.Frames(1);
        Assert.Equal(0, m.RowObjects);
        Assert.False(bar.IsAlive);
        Assert.Equal(time, m.Source.Time);

        // Whoever resumes the source later, no bar is refreshed any more.
        var fill = bar.FillAmount;
        m.Source.UnPause();
        m.E.Frames(20);
        Assert.Equal(fill, bar.FillAmount);

        // The next player reads the zero-byte file as an empty playlist, without a word in the log.
        var lines = m.E.LogLines.Count;
        m.Build();
        Assert.Empty(m.Player.list_Musicas);
        Assert.Empty(m.Rows);
        Assert.Equal(lines, m.E.LogLines.Count);
        m.Add(m.Songs, "b.wav");
        Assert.Equal($"[{{\"title\":\"b\",\"path\":\"{m.Songs}b.wav\"}}]", m.PlaylistText);
    }

    [Fact]
    public void A_failing_clear_write_leaves_the_old_file_whole()
    {
        using var m = new MusicScene();
        m.Add("/m/", "a.wav");
        var before = m.PlaylistBytes;
        int? asked = null;
        m.E.Runtime.Storage.WriteOverride = (_, bytes) =>
        {
            asked = bytes.Length;
            throw new IOException("falha no meio");
        };
        m.Click("btn_Musica");
        m.Click("btn_Limpar");

        Assert.Equal(0, asked); // it meant to write zero bytes
        Assert.Equal(before, m.PlaylistBytes);
        Assert.Empty(Directory.GetFiles(m.E.DataDir, "*.tmp"));
        Assert.Contains(m.E.LogLines, l => l.Contains("falha no meio"));
    }
}
