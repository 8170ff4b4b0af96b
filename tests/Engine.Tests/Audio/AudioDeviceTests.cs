using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>
/// The device path for real, through raylib with ALSA's null device (no sound card needed). The null device asks
/// for sound as fast as it can; the engine holds it to a little over real time, so amounts of sound are checked
/// only against loose bounds.
/// </summary>
public class AudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Points ALSA at a configuration whose default PCM discards everything.</summary>
    private static bool UseNullAlsaDevice()
    {
        // Machines without ALSA cannot take this path at all; elsewhere the null device must work.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) return false;
        var conf = Path.Combine(Path.GetTempPath(), "engine-tests-null-alsa.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        // ALSA reads the native environment, which Environment.SetEnvironmentVariable does not change.
        return SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1) == 0;
    }

    private static void RunUntil(TestEngine e, Func<bool> done, int maxSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalSeconds < maxSeconds)
        {
            e.Frames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Sources_play_through_the_null_device_and_nothing_crashes()
    {
        if (!UseNullAlsaDevice()) return;
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        Assert.True(audio.TryOpenDevice(), "raylib could not open ALSA's null device");
        Assert.True(audio.DeviceReady);
        Assert.True(audio.TryOpenDevice()); // already open

        var tone = AudioClip.Generate("tone", 0.4f, 22050, t => 0.3f * MathF.Sin(2 * MathF.PI * 440 * t));
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = tone;
        music.Pitch = 1.5f;
        music.Play();
        music.PlayOneShot(tone, 0.5f);
        audio.PlayOneShot(tone);
        audio.MasterVolume = 0.8f;

        RunUntil(e, () => music.Time > 0.05f);
        Assert.True(music.IsPlaying);

        music.Pause();
        var held = music.Time;
        e.Frames(20);
        Assert.Equal(held, music.Time);

        music.UnPause();
        RunUntil(e, () => !music.IsPlaying);
        Assert.False(music.IsPlaying);
        Assert.Equal(music.Length, music.Time);
        Assert.Equal(0, music.OneShotCount);

        // Looping keeps going through the device too.
        music.Loop = true;
        music.Play();
        var wrapped = false;
        var last = 0f;
        RunUntil(e, () =>
        {
            wrapped |= music.Time < last;
            last = music.Time;
            return wrapped;
        });
        Assert.True(wrapped);
        Assert.True(music.IsPlaying);

        music.Owner.Destroy();
        e.Frames(2);
        Assert.Equal(0, audio.SourceCount);
    }

    [Fact]
    public void The_device_closes_with_the_engine_and_opens_again()
    {
        if (!UseNullAlsaDevice()) return;
        for (var round = 0; round < 2; round++)
        {
            using var e = new TestEngine();
            var audio = e.Runtime.InstallAudio();
            Assert.True(audio.TryOpenDevice(), $"round {round}");
            var s = new SceneObject("s").AddComponent<AudioSource>();
            s.Clip = AudioClip.Generate("beep", 0.05f, 44100, t => 0.1f);
            s.Play();
            e.Frames(5);
            e.Runtime.Dispose();
            Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
            Assert.False(audio.DeviceReady);
        }
    }

    /// <summary>Runs frames at about 60 a second, as a game would, for the given wall-clock time.</summary>
    private static void PlayFor(TestEngine e, TimeSpan length)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < length)
        {
            e.Frames(1);
            Thread.Sleep(15);
        }
    }

    [Fact]
    public void A_playing_clip_keeps_the_device_fed_and_a_stalled_frame_shows_as_a_gap()
    {
        if (!UseNullAlsaDevice()) return;
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        Assert.True(audio.TryOpenDevice());
        var feed = audio.Feed!;
        var music = new SceneObject("music").AddComponent<AudioSource>();
        // At 44.1 kHz, so the mixer converts it to the device's rate as it goes.
        music.Clip = AudioClip.Generate("tune", 1.3f, 44100, t => 0.3f * MathF.Sin(2 * MathF.PI * 330 * t));
        music.Loop = true;
        music.Play();

        var startPulled = feed.FramesPulled;
        var startSound = feed.SoundFramesPulled;
        var watch = Stopwatch.StartNew();
        PlayFor(e, TimeSpan.FromSeconds(10));
        var seconds = watch.Elapsed.TotalSeconds;
        var rate = audio.SampleRate;

        Assert.Equal(0, audio.Underruns);
        Assert.Equal(0, feed.MissingFrames);
        // The device really took the music all along, and no faster than a little over real time.
        Assert.InRange(feed.SoundFramesPulled - startSound, 0.8 * seconds * rate, double.MaxValue);
        Assert.InRange(feed.FramesPulled - startPulled, 0, seconds * rate * 1.1 + rate * DevicePacer.BurstSeconds);
        Assert.True(music.IsPlaying);

        // A frame that stalls far longer than the lead leaves the device without sound, and that is counted.
        Thread.Sleep(400);
        Assert.True(audio.Underruns > 0, "a 400 ms stall went unnoticed");
        Assert.True(feed.MissingFrames >= rate / 10, $"only {feed.MissingFrames} frames missed");
    }

    [Fact]
    public void Nothing_is_mixed_while_idle_and_the_tail_of_a_sound_is_no_gap()
    {
        if (!UseNullAlsaDevice()) return;
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        Assert.True(audio.TryOpenDevice());
        var feed = audio.Feed!;

        var idle = new SceneObject("idle").AddComponent<AudioSource>();
        idle.Clip = AudioClip.Generate("unplayed", 1f, 44100, t => 0.5f);
        PlayFor(e, TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, feed.FramesWritten);
        Assert.True(feed.FramesPulled > 0, "the device was not running");
        Assert.Equal(0, feed.SoundFramesPulled);

        var beep = new SceneObject("beep").AddComponent<AudioSource>();
        beep.Clip = AudioClip.Generate("beep", 0.2f, 48000, t => 0.2f);
        beep.Play();
        audio.PlayOneShot(beep.Clip, 0.5f);
        RunUntil(e, () => !beep.IsPlaying);
        Assert.False(beep.IsPlaying);
        PlayFor(e, TimeSpan.FromMilliseconds(300));

        // The beep was mixed once through (with at most one block of silence after its end), then mixing stopped,
        // and the device drained the rest without a gap being counted.
        var written = feed.FramesWritten;
        Assert.InRange(written, beep.Clip.FrameCount, beep.Clip.FrameCount + 1024);
        Assert.Equal(0, feed.Buffered);
        PlayFor(e, TimeSpan.FromMilliseconds(200));
        Assert.Equal(written, feed.FramesWritten);
        Assert.Equal(0, audio.Underruns);
    }

    [Fact]
    public void The_mix_runs_at_the_devices_own_rate()
    {
        if (!UseNullAlsaDevice()) return;
        using var e = new TestEngine();
        var audio = e.Runtime.InstallAudio();
        Assert.True(audio.TryOpenDevice());

        // raylib has no call for the device's rate; a stream's converter records it, read back here.
        var probe = Raylib_cs.Raylib.LoadAudioStream(22050, 16, 2);
        try
        {
            var (input, device) = RaylibAudioOutput.ConverterRates(probe);
            Assert.Equal(22050, input);
            Assert.InRange(device, 8000, 384000);
            Assert.Equal(device, audio.SampleRate);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadAudioStream(probe);
        }
    }
}
