/*
 * Calls AudioSource.MixInto directly on blocks of interleaved left and right samples. Playing sets
 * up an engine and a started source, and Ramp supplies a clip whose values tell which clip frame
 * was read. No engine frames run here, so a position can move only through the mixing itself.
 */
namespace Engine.Tests.Audio;

/// <summary>
/// The mix sent to the device, checked without one: rate conversion, channel mapping, gain, and positions that
/// move by what was mixed.
/// </summary>
public class AudioMixTests
{
    private const int Out = AudioSystem.OutputSampleRate;

    /// <summary>
    /// Frame i holds i/10000 in the first channel and its negative in the second, so stereo frame
    /// 40 is 0.004 and -0.004. Values stay within ±1 up to 10000 frames.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate, int channels) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, frames * channels)
            .Select(i => (i / channels) / 10000f * (i % channels == 0 ? 1 : -1)).ToArray(), channels, rate);

    /// <summary>
    /// The engine must exist before the scene object, and the caller has to dispose it, which is
    /// why each test binds it with using.
    /// </summary>
    private static (AudioSource source, Support.TestEngine engine) Playing(AudioClip clip)
    {
        var e = new Support.TestEngine();
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Play();
        return (s, e);
    }

    [Fact]
    public void A_mono_clip_at_half_rate_is_interpolated_onto_both_sides()
    {
        var (s, e) = Playing(Ramp(4000, Out / 2, 1));
        using var _ = e;
        var block = new float[2 * 1000];
        s.MixInto(block, Out, 1f);
        for (var k = 0; k < 1000; k++)
        {
            // At half the output rate each output frame advances the clip by 0.5, so output frame
            // 3 lies midway between clip frames 1 and 2 and reads 0.00015.
            Assert.Equal(k / 2f / 10000f, block[2 * k], 6);
            Assert.Equal(block[2 * k], block[2 * k + 1]);
        }
        Assert.Equal(500, s.TimeSamples, 6);
    }

    [Fact]
    public void Stereo_keeps_its_sides_and_gains_multiply()
    {
        var (s, e) = Playing(Ramp(4000, Out, 2));
        using var _ = e;
        s.Volume = 0.5f;
        var block = new float[2 * 100];
        s.MixInto(block, Out, masterGain: 0.5f);
        // Index 80 is the left side of frame 40, and the two gains of 0.5 multiply to 0.25.
        Assert.Equal(0.25f * 40 / 10000f, block[80], 6);
        Assert.Equal(-0.25f * 40 / 10000f, block[81], 6);
    }

    [Fact]
    public void Pitch_reads_the_clip_faster()
    {
        var (s, e) = Playing(Ramp(4000, Out, 1));
        using var _ = e;
        s.Pitch = 2f;
        var block = new float[2 * 100];
        s.MixInto(block, Out, 1f);
        // Output frame 30 reads clip frame 60, which holds 0.006.
        Assert.Equal(2 * 30 / 10000f, block[60], 6);
        Assert.Equal(200, s.TimeSamples, 6);
    }

    [Fact]
    public void The_end_of_the_clip_falls_silent_mid_block_and_stops_the_source()
    {
        var (s, e) = Playing(Ramp(100, Out, 1));
        using var _ = e;
        var block = new float[2 * 256];
        s.MixInto(block, Out, 1f);
        // Frame 99 is the last of the clip and must still sound. Silence starts at exactly frame
        // 100.
        Assert.Equal(99 / 10000f, block[2 * 99], 6);
        Assert.All(block[(2 * 100)..], v => Assert.Equal(0f, v));
        Assert.False(s.IsPlaying);
        Assert.Equal(s.Length, s.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_inside_the_block()
    {
        var (s, e) = Playing(Ramp(100, Out, 1));
        using var _ = e;
        s.Loop = true;
        var block = new float[2 * 256];
        s.MixInto(block, Out, 1f);
        // Output frame 150 is clip frame 50 of the second pass. After 256 frames two passes of 100
        // are done, which leaves the position at 56.
        Assert.Equal(50 / 10000f, block[2 * 150], 6);
        Assert.True(s.IsPlaying);
        Assert.Equal(56, s.TimeSamples, 6);
    }

    [Fact]
    public void Paused_sources_and_finished_one_shots_add_nothing()
    {
        var (s, e) = Playing(Ramp(100, Out, 1));
        using var _ = e;
        s.PlayOneShot(Ramp(10, Out, 1));
        s.Pause();
        var block = new float[2 * 64];
        s.MixInto(block, Out, 1f);
        // Index 18 is frame 9, the last of the one-shot's ten, and index 20 is the first frame
        // after it.
        Assert.Equal(9 / 10000f, block[18], 6); // the one-shot still sounds
        Assert.Equal(0f, block[20]);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(0, s.TimeSamples);
    }
}
