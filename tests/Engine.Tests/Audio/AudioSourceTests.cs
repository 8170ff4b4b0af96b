/*
 * Checks how an AudioSource changes state as engine frames pass: playing, pausing, seeking,
 * looping, ending, and what becomes of it when its object is deactivated, copied or destroyed.
 * Each test creates a TestEngine first, makes a speaker through Source, and then moves time by
 * calling Frames, so expected positions are frame counts divided by 60. The last test adds real
 * files and threads: a SongLoader routine waits for a background decode while frames keep running.
 */
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>Playback state without an audio device: positions follow the 1/60 s headless frames.</summary>
public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The cast comes before the multiplication by channels, so the sample count always divides
    /// into whole frames.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 8000, int channels = 1) =>
        AudioClip.FromSamples("tone", Enumerable.Range(0, (int)(seconds * rate) * channels)
            .Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), channels, rate);

    /// <summary>
    /// Null means the default two-second tone, not an empty source. A test that wants no clip must
    /// clear Clip afterwards.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip ?? Tone(2f);
        return s;
    }

    [Fact]
    public void Play_pause_resume_and_stop_move_the_position_as_a_player_would()
    {
        using var e = new TestEngine();
        var s = Source();
        Assert.False(s.IsPlaying);
        Assert.Equal(2f, s.Length);

        s.Play();
        Assert.True(s.IsPlaying);
        e.Frames(30);
        // 30 frames of 1/60 s make 0.5 s. The same count after Pause must add nothing.
        Assert.Equal(0.5f, s.Time, 3);

        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        e.Frames(30);
        Assert.Equal(0.5f, s.Time, 3);

        s.UnPause();
        Assert.True(s.IsPlaying);
        e.Frames(15);
        Assert.Equal(0.75f, s.Time, 3);

        s.Pause();
        // Resume is expected to act just as UnPause did above.
        s.Resume();
        e.Frames(15);
        Assert.Equal(1.0f, s.Time, 3);

        // Stop rewinds, while Pause keeps the position. It also leaves no paused state behind, so
        // the UnPause that follows has nothing to continue.
        s.Stop();
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
        s.UnPause(); // a stopped source is not paused
        e.Frames(5);
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
    }

    [Fact]
    public void Play_always_starts_from_the_beginning()
    {
        using var e = new TestEngine();
        var s = Source();
        s.Play();
        e.Frames(30);
        // Playing again while already playing rewinds at once, before any frame runs. Playing from
        // a pause does the same and clears the paused flag.
        s.Play();
        Assert.Equal(0f, s.Time);
        e.Frames(6);
        s.Pause();
        s.Play();
        Assert.Equal((true, false, 0f), (s.IsPlaying, s.IsPaused, s.Time));
    }

    [Fact]
    public void A_clip_ends_at_its_length_and_resuming_does_not_restart_it()
    {
        using var e = new TestEngine();
        var s = Source(Tone(0.5f));
        s.Play();
        // The clip ends at frame 30. Checking at 29 and 31 keeps float rounding at the exact
        // boundary from deciding the result.
        e.Frames(29);
        Assert.True(s.IsPlaying);
        e.Frames(2);
        Assert.False(s.IsPlaying);
        // Time rests at the clip's end: it neither overshoots to 31/60 nor returns to zero.
        Assert.Equal(s.Length, s.Time);

        // Pausing a finished source must not mark it as paused, or UnPause would set it going
        // again.
        s.Pause();
        s.UnPause();
        e.Frames(3);
        Assert.Equal((false, 0.5f), (s.IsPlaying, s.Time));
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        using var e = new TestEngine();
        var s = Source(Tone(0.5f));
        s.Loop = true;
        s.Play();
        // 45 frames are 0.75 s, and one pass of 0.5 s leaves 0.25 s.
        e.Frames(45);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);
    }

    /// <summary>
    /// The position is frames / 60 × pitch, so 30 frames at pitch 2 reach 1.0 s. At pitch 0 it
    /// never moves.
    /// </summary>
    [Theory]
    [InlineData(2f, 30, 1.0f)]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(0f, 60, 0f)]
    public void Pitch_scales_the_speed(float pitch, int frames, float expected)
    {
        using var e = new TestEngine();
        var s = Source();
        s.Pitch = pitch;
        s.Play();
        e.Frames(frames);
        Assert.Equal(expected, s.Time, 3);
    }

    [Fact]
    public void Time_seeks_within_the_clip()
    {
        using var e = new TestEngine();
        var s = Source();
        s.Play();
        // Seeking does not interrupt playback: six frames later the position is 1.5 + 0.1.
        s.Time = 1.5f;
        e.Frames(6);
        Assert.Equal(1.6f, s.Time, 3);
        // Values outside the clip are clamped to its ends. No frame runs while the position sits
        // at the end, so the source is still playing after the seek back to 0.
        s.Time = 99f;
        Assert.Equal(2f, s.Time);
        s.Time = -3f;
        Assert.Equal(0f, s.Time);
        e.Frames(1);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_new_clip_stops_and_rewinds()
    {
        using var e = new TestEngine();
        var s = Source();
        s.Play();
        e.Frames(10);
        // Assigning Clip stops the source, so the new clip sounds only after another Play.
        s.Clip = Tone(1f);
        Assert.Equal((false, 0f, 1f), (s.IsPlaying, s.Time, s.Length));
        s.Clip = null;
        // With no clip Play does nothing, unlike the empty clip in the next test, which counts as
        // playing until a frame runs.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Length);
    }

    [Fact]
    public void An_empty_clip_plays_silence_and_ends_at_once()
    {
        using var e = new TestEngine();
        var s = Source(AudioClip.Empty("gone", "file not found"));
        // Looping is on to show that a clip of zero length ends instead of wrapping without end.
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);
        e.Frames(1);
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
    }

    [Fact]
    public void Play_on_start_begins_with_the_first_frame()
    {
        using var e = new TestEngine();
        var obj = new SceneObject("music");
        var s = obj.AddComponent<AudioSource>();
        s.Clip = Tone(1f);
        // Setting the flag starts nothing by itself. The source begins when the first frame runs.
        s.PlayOnStart = true;
        Assert.False(s.IsPlaying);
        e.Frames(1);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void An_inactive_object_holds_its_source_still_and_carries_on_when_active_again()
    {
        using var e = new TestEngine();
        var s = Source();
        s.Play();
        e.Frames(12);
        s.Owner.SetActive(false);
        // IsPlaying reads false while the object is inactive, but the source remembers that it was
        // playing. The position waits at 12/60 = 0.2 s and goes on to 0.3 s after six more frames.
        Assert.False(s.IsPlaying);
        e.Frames(30);
        Assert.Equal(0.2f, s.Time, 3);
        s.Owner.SetActive(true);
        Assert.True(s.IsPlaying);
        e.Frames(6);
        Assert.Equal(0.3f, s.Time, 3);

        // Paused while inactive: activation does not resume it.
        s.Owner.SetActive(false);
        s.Pause();
        s.Owner.SetActive(true);
        Assert.False(s.IsPlaying);
        s.UnPause();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Destroyed_sources_stop_and_leave_the_audio_system()
    {
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        // Installing twice must return the same system, otherwise sources would be split between
        // two.
        Assert.Same(audio, e.Runtime.InstallAudio());
        var s = Source();
        var kept = Source();
        Assert.Equal(2, audio.SourceCount);
        s.Play();
        s.PlayOneShot(Tone(1f));
        // Destroying the owner ends the clip and its one-shots and takes the source off the
        // system's list. The result is read after a frame has run.
        s.Owner.Destroy();
        e.Frames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(1, audio.SourceCount);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void Scene_replacement_removes_the_scene_sources()
    {
        using var e = new TestEngine();
        AudioSource? menuMusic = null;
        e.Scene(0, () => { menuMusic = Source(); menuMusic.PlayOnStart = true; });
        e.Scene(1, () => _ = new SceneObject("empty"));
        e.Runtime.Scenes.LoadNow(0);
        e.Frames(2);
        Assert.True(menuMusic!.IsPlaying);
        e.Runtime.Scenes.Load(1);
        e.Frames(2);
        Assert.False(menuMusic.IsPlaying);
        Assert.Equal(0, e.Runtime.RequireService<AudioSystem>().SourceCount);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_without_touching_its_state()
    {
        using var e = new TestEngine();
        var s = Source();
        // The click lasts 0.1 s, or six frames: both are still sounding after three and gone after
        // seven. The source's own clip never starts, so Time stays 0.
        var click = Tone(0.1f);
        s.PlayOneShot(click);
        s.PlayOneShot(click, 0.5f);
        Assert.Equal((2, false), (s.OneShotCount, s.IsPlaying));
        e.Frames(3);
        Assert.Equal(2, s.OneShotCount);
        e.Frames(4);
        Assert.Equal((0, 0f), (s.OneShotCount, s.Time));
    }

    [Fact]
    public void Copies_of_a_playing_source_start_fresh()
    {
        using var e = new TestEngine();
        var s = Source();
        s.Loop = true;
        s.Volume = 0.3f;
        s.Play();
        e.Frames(10);
        var copy = s.Owner.Instantiate().GetComponent<AudioSource>()!;
        // The copy shares the clip object and takes over the settings, but not the playing state
        // or position.
        Assert.Same(s.Clip, copy.Clip);
        Assert.Equal((true, 0.3f), (copy.Loop, copy.Volume));
        Assert.Equal((false, 0f), (copy.IsPlaying, copy.Time));
        copy.Play();
        e.Frames(6);
        Assert.Equal(0.1f, copy.Time, 3);
        // The original ran 10 frames before the copy started and 6 alongside it, so the two
        // positions are independent.
        Assert.Equal(16 * Frame, s.Time, 3);
    }

    private sealed class SongLoader : Component
    {
        public AudioSource Target = null!;
        public string Path = "";
        public bool Done;

        public IEnumerator LoadAndPlay()
        {
            // The Loading options of the installed audio system are passed in, which is how the
            // test's DecodeStarting hook reaches this decode.
            var task = AudioClipLoader.LoadAsync(Path, default, Runtime.InstallAudio().Loading);
            // The routine yields until the task has finished, so reading Result afterwards does
            // not block the main thread.
            yield return Wait.ForTask(task);
            Target.Clip = task.Result;
            Target.Play();
            // Set last, so a caller that sees Done knows the clip is assigned and playing.
            Done = true;
        }
    }

    [Fact]
    public void Decoding_runs_off_the_main_thread_while_frames_go_on()
    {
        using var e = new TestEngine();
        var path = System.IO.Path.Combine(e.DataDir, "song.wav");
        // 44100 frames at 44100 Hz give the one second that the final length check expects.
        File.WriteAllBytes(path, WavWriter.Build(WavWriter.Encoding.Pcm16, 2, 44100, 44100, (i, c) => 0.2));
        using var gate = new ManualResetEventSlim();
        int? decodeThread = null;
        // The hook must be in place before the routine starts the load. It records the thread it
        // runs on and then holds the decode until the gate opens, with a time limit so that a
        // failing test cannot block for good.
        e.Runtime.InstallAudio().Loading.DecodeStarting = _ =>
        {
            decodeThread = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(10));
        };
        var source = Source(null);
        // Source(null) supplied the default tone. Clearing it means that the length checked at the
        // end can come only from the loaded song.
        source.Clip = null;
        var loader = new SceneObject("loader").AddComponent<SongLoader>();
        loader.Target = source;
        loader.Path = path;
        loader.StartRoutine(loader.LoadAndPlay());
        e.Frames(20); // the decode is held at the gate: frames must keep coming
        Assert.False(loader.Done);
        Assert.Equal(20, e.Runtime.Time.FrameCount);
        gate.Set();
        // The routine resumes only when frames run, so waiting has to keep stepping the engine.
        // The short sleep gives the decode time, and the cap of 500 ends the wait if it never
        // finishes.
        for (var i = 0; i < 500 && !loader.Done; i++)
        {
            e.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(loader.Done);
        Assert.NotEqual(Environment.CurrentManagedThreadId, decodeThread);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Length, 3);
    }
}
