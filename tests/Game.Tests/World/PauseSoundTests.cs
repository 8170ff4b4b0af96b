/*
 * Compares playback positions before and after a pause to tell sounds that hold from sounds that
 * play on. In the town, PlaySong puts a generated song into the music player, and the test then
 * pauses by panel, by lost focus or by both and reads the times of song and engine hum. Two
 * further tests cover the menu's song while focus is lost, and the mute of a full-screen ad while
 * focus comes and goes.
 */
using System.Diagnostics;
using Engine;
using Engine.Tests.Audio;
using Game.Ads;
using Game.Content;
using Game.Music;
using Game.Tests.Ads;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.World;

/// <summary>The town goes quiet while paused: the car's sounds hold their place, the player's own songs play on.</summary>
public class PauseSoundTests
{
    /// <summary>
    /// Seconds of game time in one frame; the expected song positions are multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static void RunUntil(DrivingSceneFixture s, Func<bool> done, string what)
    {
        // The song is read on a worker thread, so real time has to pass too.
        var watch = Stopwatch.StartNew();
        // Checked before each frame, so a condition that already holds runs no frame. The limit is
        // ten seconds of real time, not of game time.
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"timed out waiting for {what}");
            s.Frames(1);
            Thread.Sleep(1);
        }
    }

    private static AudioSource PlaySong(DrivingSceneFixture s)
    {
        // Ends in a separator because the file name is appended to it directly.
        var songs = Path.Combine(s.Game.DataDir, "songs") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(songs);
        // 8000 x 20 samples at 8000 Hz make 20 seconds of mono sound, more than the tests play,
        // and long enough for the Length > 19 check below.
        File.WriteAllBytes(songs + "estrada.wav", WavWriter.Build(WavWriter.Encoding.Pcm16, 1, 8000, 8000 * 20,
            (f, c) => WavWriter.Sine(f, c, 8000)));
        var player = MusicPlayer.instance!;
        ToggleMusicPanel(s);
        player.directory!.SetTextSilently(songs);
        player.fileName!.SetTextSilently("estrada.wav");
        player.AdicionarMusica();
        // The song just added is the last row; clicking it starts it.
        player.Row(player.RowCount - 1).GetComponent<UiButton>()!.Click();
        RunUntil(s, () => player.source is { IsPlaying: true, Length: > 19f }, "the song");
        // The same key that opened the panel closes it, so the caller gets the scene without it.
        ToggleMusicPanel(s);
        return player.source!;
    }

    private static void ToggleMusicPanel(DrivingSceneFixture s)
    {
        s.Runtime.Input.ScriptTap(Key.M);
        s.Frames(1);
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("focus")]
    [InlineData("both")]
    public void While_the_town_is_paused_the_engine_hum_holds_and_the_music_player_plays_on(string by)
    {
        using var s = new DrivingSceneFixture();
        var song = PlaySong(s);
        var car = s.Spawn(0);
        var hum = DrivingSceneFixture.ControllerOf(car).EngineAudio!;
        DrivingSceneFixture.ControllerOf(car).StartEngine();
        s.Frames(10);
        Assert.True(hum.IsPlaying);

        var pause = s.Runtime.FindFirst<Game.UI.PauseMenu>()!;
        // "both" passes this test and the next, so the two causes of the pause overlap.
        if (by != "focus") s.Runtime.FindObject("btn_Pausa")!.GetComponent<UiButton>()!.Click();
        if (by != "panel") s.Runtime.SetScriptedFocus(false);
        // The pause takes hold in this frame, before the positions are noted.
        s.Frames(1);
        var (humAt, songAt) = (hum.Time, song.Time);
        s.Frames(60);
        // The hum must not move at all, so the times are compared exactly. It still counts as
        // playing while held; IsHeld tells the difference.
        Assert.Equal(humAt, hum.Time);
        Assert.True(hum.IsHeld);
        Assert.True(hum.IsPlaying);
        Assert.Equal(songAt + 60 * Frame, song.Time, 3);
        Assert.False(song.IsHeld);

        // Each cause is undone by its own means; in the "both" row time runs again only after the
        // two are gone.
        if (by != "focus") pause.Close();
        if (by != "panel") s.Runtime.SetScriptedFocus(true);
        s.Frames(30);
        Assert.False(s.Runtime.Time.Paused);
        Assert.False(hum.IsHeld);
        Assert.NotEqual(humAt, hum.Time);
        // Measured from the first reading: 60 paused frames and 30 after them make 1.5 seconds
        // without a gap.
        Assert.Equal(songAt + 90 * Frame, song.Time, 3);
    }

    [Fact]
    public void The_menus_song_plays_on_while_the_window_is_out_of_focus()
    {
        using var g = new GameEngine();
        var song = Path.Combine(g.DataDir, "menu.wav");
        WavFile.Write(song, seconds: 20f, frequency: 220);
        File.WriteAllText(g.DataDir + "/Playlist.json", $"[{{\"title\":\"t\",\"path\":\"{song}\"}}]");
        g.Load(GameScenes.Menu);
        var music = g.Runtime.FindFirst<MenuManager>()!.adsrc!;
        g.FramesUntil(() => music.IsPlaying);

        g.Runtime.SetScriptedFocus(false);
        // One frame for the lost focus to take effect before the position is noted.
        g.Frames(1);
        var at = music.Time;
        g.Frames(60);
        Assert.True(g.Runtime.Time.Paused);
        Assert.Equal(at + 60 * Frame, music.Time, 3);
    }

    [Fact]
    public void The_window_coming_back_into_focus_under_a_full_screen_ad_leaves_the_game_muted_until_the_ad_ends()
    {
        using var rig = new AdsRig();
        var audio = rig.Runtime.InstallAudio();
        // Not full volume, so the last check shows that this very value came back.
        audio.MasterVolume = 0.7f;
        rig.StartHub();
        Monetise.intersticial!.Show();
        rig.Wait(600);
        Assert.Equal(0f, audio.MasterVolume);
        // Focus is lost and regained with a frame after each change, all while the ad is open.
        rig.Runtime.SetScriptedFocus(false);
        rig.Runtime.RunFrame();
        rig.Runtime.SetScriptedFocus(true);
        rig.Runtime.RunFrame();
        // The focus's own hold is over; the ad keeps its hold on the game's time, and the mute, until it ends.
        Assert.False(rig.Runtime.ApplicationPaused);
        Assert.True(rig.Runtime.Time.Paused);
        Assert.Equal(0f, audio.MasterVolume);
        // The ad is waited out before it is closed; only then do time and volume return.
        rig.Wait(3000);
        rig.Close();
        Assert.False(rig.Runtime.Time.Paused);
        Assert.Equal(0.7f, audio.MasterVolume);
    }
}
