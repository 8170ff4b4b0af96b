using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>
/// The device path for real, through raylib with ALSA's null device (no sound card needed). The null device plays
/// faster than real time, so only order and state are checked, never timing.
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
}
