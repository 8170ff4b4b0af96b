/*
 * Plays sound files through the playlist's rows and checks the source's position, the row's bar
 * and its status text. Each test writes files into its own MusicScene, adds them, opens the panel
 * with btn_Musica and clicks rows. Loads end on worker threads, so tests wait with RunUntil; those
 * about the order of loads hold a decode at a gate through the DecodeStarting hook. The current
 * bar is static state of MusicPlayer and moves to whichever row was clicked last.
 */
using System.Text;
using Engine;
using Game.Music;

namespace Game.Tests.Music;

/// <summary>Headless playback: positions follow the 1/60 s frames, so the bar can be checked frame by frame.</summary>
public class PlaybackTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The bar is refreshed before the frame's audio advance, so it trails the position by a frame.</summary>
    private static void AssertBarFollows(MusicScene m, UiImage bar)
    {
        var s = m.Source;
        // Accepts a fill from one frame behind the position up to the position itself, with 1e-4 s
        // for rounding. On a 2 s clip one frame is 1/120 of the bar, about 0.008.
        Assert.InRange(bar.FillAmount, (s.Time - Frame - 1e-4f) / s.Length, (s.Time + 1e-4f) / s.Length);
    }

    [Fact]
    public void A_row_plays_from_the_start_pauses_resumes_and_hands_over_to_another_row()
    {
        using var m = new MusicScene();
        m.Wav("longa.wav", 2f);
        m.Wav("curta.wav", 1f, rate: 11025, channels: 2);
        m.Add(m.Songs, "longa.wav");
        m.Add(m.Songs, "curta.wav");
        m.Click("btn_Musica");
        var (a, b) = (m.Rows[0], m.Rows[1]);

        m.ClickRow(0);
        // The click itself sets the current bar and the row's source; neither waits for the load
        // to finish.
        Assert.Same(a.fillbar, MusicPlayer.progressbar);
        Assert.Same(m.Source, a.auds);
        m.RunUntil(() => m.Source.IsPlaying, "the first song");
        Assert.Equal(2f, m.Source.Length, 3);
        m.E.Frames(30);
        AssertBarFollows(m, a.fillbar!);
        // 30 frames are 0.5 s, a quarter of the 2 s song. The range leaves 0.1 s, or six frames,
        // either way for the lag and the frames spent waiting.
        Assert.InRange(a.fillbar!.FillAmount, 0.2f, 0.3f);

        // The current row pauses and resumes where it was.
        m.ClickRow(0);
        // Read with no frame run since the click, so the equality below also shows that the pause
        // takes effect at once.
        var held = m.Source.Time;
        var fill = a.fillbar.FillAmount;
        m.E.Frames(20);
        Assert.False(m.Source.IsPlaying);
        Assert.Equal((held, fill), (m.Source.Time, a.fillbar.FillAmount));
        m.ClickRow(0);
        m.E.Frames(12);
        // Twelve frames add 0.2 s to the held position, so resuming loses no frame and does not go
        // back to 0.
        Assert.Equal(held + 12 * Frame, m.Source.Time, 3);
        AssertBarFollows(m, a.fillbar);

        // Another row starts its own song from 0; the first bar keeps its fill.
        m.ClickRow(1);
        Assert.Same(b.fillbar, MusicPlayer.progressbar);
        fill = a.fillbar.FillAmount;
        // IsPlaying alone could still be true for the first song, so the length tells the 1 s clip
        // from the 2 s one.
        m.RunUntil(() => m.Source is { IsPlaying: true, Length: > 0.99f and < 1.01f }, "the second song");
        // The first song had already passed 0.7 s, so a position under 0.25 s can't be carried
        // over from it.
        Assert.True(m.Source.Time < 0.25f);
        m.E.Frames(15);
        Assert.Equal(fill, a.fillbar.FillAmount);
        AssertBarFollows(m, b.fillbar!);

        // Coming back restarts the first song from its beginning.
        m.ClickRow(0);
        m.RunUntil(() => m.Source is { IsPlaying: true, Length: > 1.99f }, "the first song again");
        Assert.True(m.Source.Time < 0.25f);
    }

    [Fact]
    public void A_song_that_ended_keeps_its_bar_and_is_not_restarted_by_a_click()
    {
        using var m = new MusicScene();
        m.Wav("vinheta.wav", 0.25f);
        m.Add(m.Songs, "vinheta.wav");
        m.Click("btn_Musica");
        m.ClickRow(0);
        m.RunUntil(() => m.Source.IsPlaying, "playback");
        m.RunUntil(() => !m.Source.IsPlaying, "the end of the song");
        var bar = m.Rows[0].fillbar!;
        var fill = bar.FillAmount;
        // The song lasts 15 frames, so each is worth about 0.067 of the bar. Trailing by one
        // frame, the bar ends near 14/15, or 0.93, and need not reach 1.
        Assert.InRange(fill, 0.8f, 1f);

        m.ClickRow(0); // current row, not playing: resume, which does not restart an ended clip
        m.E.Frames(10);
        Assert.False(m.Source.IsPlaying);
        Assert.Equal(m.Source.Length, m.Source.Time);
        Assert.Equal(fill, bar.FillAmount);
    }

    [Theory]
    [InlineData("faixa.wav", "missing")]
    [InlineData("faixa.wav", "empty")]
    [InlineData("faixa.wav", "text")]
    [InlineData("ruido.mp3", "random")]
    [InlineData("etiqueta.mp3", "id3 then random")]
    public void A_file_that_is_not_sound_becomes_current_plays_nothing_and_its_row_says_so_once_in_the_log(string name, string kind)
    {
        using var m = new MusicScene();
        var path = m.Songs + name;
        // The fixed seed gives the same noise on each run, so a failing case can be repeated.
        var random = new Random(7);
        var noise = new byte[100 * 1024];
        random.NextBytes(noise);
        // "missing" matches none of these conditions, so no file is written and the row points at
        // nothing.
        if (kind == "empty") File.WriteAllBytes(path, []);
        if (kind == "text") File.WriteAllText(path, "isto não é um arquivo de som, só texto com nome de .wav");
        if (kind == "random") File.WriteAllBytes(path, noise);
        // A ten-byte ID3 header announcing a tag of 10 bytes; the rest of the noise stands where
        // the audio would be.
        if (kind == "id3 then random") File.WriteAllBytes(path, [.."ID3"u8, 4, 0, 0, 0, 0, 0, 10, .. noise]);
        m.Add(m.Songs, name);
        m.Click("btn_Musica");
        // Counted after the add, which logs lines of its own, so only what the click and the load
        // write is checked below.
        var lines = m.E.LogLines.Count;

        m.ClickRow(0);
        // Waits for a clip and not for playback: a failed load still assigns a clip, an empty one,
        // but never starts it.
        m.RunUntil(() => m.Source.Clip != null, "the load");
        Assert.True(m.Source.Clip!.IsEmpty);
        Assert.Same(m.Rows[0].fillbar, MusicPlayer.CurrentBar);
        Assert.True(m.Rows[0].NotPlayable);
        Assert.Equal(MusicPrefabBehav.NotPlayableText, m.Rows[0].txt_Estado!.Text);
        Assert.True(m.Rows[0].txt_Estado!.Owner.ActiveSelf);
        var logged = Assert.Single(m.E.LogLines.Skip(lines));
        Assert.StartsWith("Música não reproduzível: " + path, logged);

        // Even while the empty clip counts as playing, its zero length gives no NaN.
        m.Source.Play();
        Assert.True(m.Source.IsPlaying);
        m.E.Frames(5);
        Assert.Equal(0f, m.Rows[0].fillbar!.FillAmount);
        Assert.False(m.Source.IsPlaying);
    }

    [Fact]
    public void Paths_with_hash_question_mark_percent_spaces_and_accents_load_that_very_file()
    {
        using var m = new MusicScene();
        var dir = m.Songs + "Álbum #1 ? 50% de ação/";
        var song = m.Wav("faixa 2 #b?c%20d.wav", 1.5f, directory: dir);
        // Files an address-parsing loader would open instead: the path cut at '#', and "%20" read as a space.
        m.Wav("Álbum ", 0.25f);
        m.Wav("faixa 2 #b?c d.wav", 0.5f, directory: dir);

        m.Add(dir, "faixa 2 #b?c%20d.wav");
        Assert.Equal(song, m.Player.list_Musicas[0].path);
        // The path stands in the JSON as typed, with neither percent-encoding nor escaped accents.
        Assert.Contains("\"path\":\"" + song + "\"", Encoding.UTF8.GetString(m.PlaylistBytes));
        m.Click("btn_Musica");
        m.ClickRow(0);
        m.RunUntil(() => m.Source.IsPlaying, "playback");
        // The three files last 1.5, 0.25 and 0.5 s, so the length proves which one was opened.
        Assert.Equal(1.5f, m.Source.Length, 3);

        // The same routine serves anyone with a source, such as the menu music.
        var menu = new SceneObject("MenuMusic").AddComponent<AudioSource>();
        menu.StartRoutine(MusicPlayer.LoadSongCoroutine(song, menu));
        m.RunUntil(() => menu.IsPlaying, "the menu source");
        Assert.Equal(1.5f, menu.Length, 3);
        // Loading into another source leaves the panel's own playback alone.
        Assert.True(m.Source.IsPlaying);
    }

    [Fact]
    public void Only_the_latest_choice_plays_when_an_earlier_load_finishes_later()
    {
        using var m = new MusicScene();
        var slow = m.Wav("lenta.wav", 2f);
        m.Wav("rapida.wav", 1f);
        m.Add(m.Songs, "lenta.wav");
        m.Add(m.Songs, "rapida.wav");
        m.Click("btn_Musica");
        using var gate = new ManualResetEventSlim();
        m.Loading.DecodeStarting = p =>
        {
            // Blocks only the slow file's decode. The ten-second limit lets the worker go on even
            // if the test fails before it opens the gate.
            if (p == slow) gate.Wait(TimeSpan.FromSeconds(10));
        };

        m.ClickRow(0);
        m.ClickRow(1);
        m.RunUntil(() => m.Source.IsPlaying, "the second choice");
        Assert.Equal(1f, m.Source.Length, 3);
        gate.Set();
        // Gives the released load time to finish and, if it could, to replace the clip. 60 frames
        // are also a full second of audio, so the 1 s song may have ended; that is why the length
        // is checked and not IsPlaying.
        m.FramesWithTime(60);
        Assert.Equal(1f, m.Source.Length, 3);
        Assert.Same(m.Rows[1].fillbar, MusicPlayer.CurrentBar);
    }

    [Fact]
    public void A_row_says_while_its_song_loads_and_a_load_no_longer_wanted_stops_without_reading_the_file()
    {
        using var m = new MusicScene();
        var slow = m.Wav("lenta.wav", 2f);
        m.Wav("rapida.wav", 1f);
        m.Add(m.Songs, "lenta.wav");
        m.Add(m.Songs, "rapida.wav");
        m.Click("btn_Musica");
        using var gate = new ManualResetEventSlim();
        // Filled by a callback that may run on a worker thread while the test's thread polls it,
        // hence the concurrent dictionary.
        var ended = new System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip>();
        m.Loading.DecodeStarting = p =>
        {
            if (p == slow) gate.Wait(TimeSpan.FromSeconds(10));
        };
        m.Loading.StreamedLoadEnded = (p, clip) => ended[p] = clip;
        try
        {
            m.ClickRow(0);
            m.E.Frames(1);
            Assert.True(m.Rows[0].IsLoading);
            Assert.Equal(MusicPrefabBehav.LoadingText, m.Rows[0].txt_Estado!.Text);
            Assert.True(m.Rows[0].txt_Estado!.Owner.ActiveSelf);

            m.ClickRow(1);
            // No frame has run since the second click, so the click itself takes the loading state
            // and text off the first row.
            Assert.False(m.Rows[0].IsLoading);
            Assert.False(m.Rows[0].txt_Estado!.Owner.ActiveSelf);
            m.RunUntil(() => m.Source.IsPlaying, "the second choice");
            Assert.True(m.Source.Clip!.IsStreamed);
            Assert.False(m.Rows[1].IsLoading);
            Assert.False(m.Rows[1].txt_Estado!.Owner.ActiveSelf);

            gate.Set();
            m.RunUntil(() => ended.ContainsKey(slow), "the first load to give up");
            // The abandoned load can only react once the gate opens; it then ends with a clip
            // whose LoadError is "cancelled", and the playing song stays.
            Assert.Equal("cancelled", ended[slow].LoadError);
            Assert.Equal(1f, m.Source.Length, 3);
        }
        finally { m.Loading.StreamedLoadEnded = null; }
    }

    /// <summary>
    /// Covers two ways of leaving a load unfinished: hiding the panel must not stop it, while
    /// clearing the playlist must. One gate holds both files, so each action surely comes before
    /// its load is done.
    /// </summary>
    [Fact]
    public void Closing_the_panel_mid_load_still_starts_the_song_but_clearing_drops_it()
    {
        using var m = new MusicScene();
        var first = m.Wav("primeira.wav", 2f);
        var second = m.Wav("segunda.wav", 1f);
        m.Add(m.Songs, "primeira.wav");
        m.Add(m.Songs, "segunda.wav");
        m.Click("btn_Musica");
        using var gate = new ManualResetEventSlim();
        m.Loading.DecodeStarting = p =>
        {
            if (p == first || p == second) gate.Wait(TimeSpan.FromSeconds(10));
        };

        m.ClickRow(0);
        m.Click("btn_FecharMusica");
        Assert.False(m.Panel.ActiveSelf);
        // The frames run with the panel inactive and the load still held, so the load must survive
        // without the panel being shown.
        m.E.Frames(3);
        gate.Set();
        m.RunUntil(() => m.Source.IsPlaying, "the song chosen before closing");
        Assert.Equal(2f, m.Source.Length, 3);

        // The event stays set once opened, so it must be closed again before the second song is
        // chosen.
        gate.Reset();
        m.Click("btn_Musica");
        m.ClickRow(1);
        m.Click("btn_Limpar");
        gate.Set();
        Thread.Sleep(200); // the load is done before the frame in which the cleared rows still exist
        m.FramesWithTime(60);
        Assert.False(m.Source.IsPlaying);
        Assert.Equal(2f, m.Source.Length, 3); // still the first song's clip, paused
    }
}
