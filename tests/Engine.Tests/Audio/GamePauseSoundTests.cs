using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>
/// The world's sounds hold their place while the game's time is held and carry on from it; music and interface
/// sounds play on. A full-screen ad's mute (the master volume at 0) lies on top and is left alone by the pause.
/// </summary>
public class GamePauseSoundTests
{
    private const int StepFrames = 30; // half a second of headless frames after each step

    private static AudioClip Tone(float seconds, int rate = 8000) =>
        AudioClip.FromSamples("tone", Enumerable.Range(0, (int)(seconds * rate))
            .Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 1, rate);

    private static AudioSource Playing(string name, bool followsGameTime)
    {
        var s = new SceneObject(name).AddComponent(new AudioSource { FollowsGameTime = followsGameTime });
        s.Clip = Tone(20f);
        s.Play();
        return s;
    }

    /// <summary>
    /// Steps, each followed by half a second: "panel"/"panel off" hold and release the time as a pause panel does,
    /// "blur"/"focus" lose and regain the window's focus, "ad"/"ad off" mute and unmute as a full-screen ad does.
    /// The expected column is the world sound's position after each step, in half seconds.
    /// </summary>
    [Theory]
    [InlineData("panel, panel off", "1 2")]
    [InlineData("blur, focus", "1 2")]
    [InlineData("panel, blur, panel off, focus", "1 1 1 2")]
    [InlineData("panel, blur, focus, panel off", "1 1 1 2")]
    [InlineData("blur, panel, panel off, focus", "1 1 1 2")]
    [InlineData("ad, panel, panel off, ad off", "2 2 3 4")]
    [InlineData("panel, ad, panel off, ad off", "1 1 2 3")]
    [InlineData("panel, ad, ad off, panel off", "1 1 1 2")]
    [InlineData("blur, focus, ad, panel, blur, ad off, panel off, focus", "1 2 3 3 3 3 3 4")]
    public void World_sounds_hold_while_anyone_holds_the_time_and_music_and_the_ads_mute_go_their_own_way(
        string steps, string expectedHalfSeconds)
    {
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        var world = Playing("engine hum", followsGameTime: true);
        var music = Playing("music", followsGameTime: false);
        var panel = new object();
        var adShowing = false;
        e.Frames(StepFrames);

        var expected = expectedHalfSeconds.Split(' ').Select(float.Parse).ToArray();
        var names = steps.Split(", ");
        for (var i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "panel": e.Runtime.Time.Pause(panel); break;
                case "panel off": e.Runtime.Time.Resume(panel); break;
                case "blur": e.Runtime.SetScriptedFocus(false); break;
                case "focus": e.Runtime.SetScriptedFocus(true); break;
                case "ad": audio.MasterVolume = 0f; adShowing = true; break;
                case "ad off": audio.MasterVolume = 1f; adShowing = false; break;
                default: throw new ArgumentException(names[i]);
            }
            e.Frames(StepFrames);

            var held = e.Runtime.Time.Paused;
            var at = $"after '{names[i]}'";
            Assert.True(expected[i] * 0.5f - world.Time is > -0.001f and < 0.001f, $"{at} the world sound is at {world.Time} s");
            Assert.Equal((true, false, held), (world.IsPlaying, world.IsPaused, world.IsHeld));
            Assert.Equal((true, false), (music.IsPlaying, music.IsHeld));
            Assert.Equal((i + 2) * 0.5f, music.Time, 3);
            Assert.True(audio.MasterVolume == (adShowing ? 0f : 1f), $"{at} the master volume is {audio.MasterVolume}");
        }
        Assert.False(e.Runtime.Time.Paused);
    }

    [Fact]
    public void One_shots_on_a_world_source_hold_with_it_and_play_out_after_the_pause()
    {
        using var e = new TestEngine();
        var door = new SceneObject("door").AddComponent<AudioSource>();
        door.PlayOneShot(Tone(0.3f));
        var panel = new object();
        e.Runtime.Time.Pause(panel);
        e.Frames(60);
        Assert.Equal(1, door.OneShotCount);
        Assert.True(door.IsHeld);
        e.Runtime.Time.Resume(panel);
        e.Frames(12);
        Assert.Equal(1, door.OneShotCount);
        e.Frames(12);
        Assert.Equal(0, door.OneShotCount);
        Assert.False(door.IsHeld);
    }

    [Fact]
    public void A_world_sound_paused_by_its_own_code_during_the_pause_stays_paused_after_it()
    {
        using var e = new TestEngine();
        var world = Playing("horn", followsGameTime: true);
        e.Frames(30);
        var panel = new object();
        e.Runtime.Time.Pause(panel);
        world.Pause();
        e.Runtime.Time.Resume(panel);
        e.Frames(30);
        Assert.Equal((false, true, false), (world.IsPlaying, world.IsPaused, world.IsHeld));
        Assert.Equal(0.5f, world.Time, 3);
        world.UnPause();
        e.Frames(30);
        Assert.Equal(1f, world.Time, 3);
    }
}
