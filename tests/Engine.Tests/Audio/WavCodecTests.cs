/*
 * Checks WAV decoding with files built in memory from a known tone, so expected samples come from
 * a formula. Compressed encodings lose detail and are held to an RMS limit, while a streamed clip
 * must match a whole-file load exactly. Multichannel clips are played through an audio source to
 * see which stereo side they reach. CompressedWav and WavWriter supply the bytes, and
 * AudioClipLoader turns them into clips.
 */
namespace Engine.Tests.Audio;

public class WavCodecTests
{
    private const int Rate = 8000;

    /// <summary>
    /// Channel 0 sounds at 300 Hz and channel 1 at 400 Hz, so swapped or merged channels would miss
    /// the RMS limit.
    /// </summary>
    private static double Tone(int frame, int channel) => WavWriter.Sine(frame, channel, Rate, hz: 300 + 100 * channel);

    [Theory]
    [InlineData(CompressedWav.Kind.MuLaw, 1, 0.01)]
    [InlineData(CompressedWav.Kind.ALaw, 2, 0.01)]
    [InlineData(CompressedWav.Kind.ImaAdpcm, 1, 0.03)]
    [InlineData(CompressedWav.Kind.ImaAdpcm, 2, 0.03)]
    [InlineData(CompressedWav.Kind.MsAdpcm, 1, 0.03)]
    [InlineData(CompressedWav.Kind.MsAdpcm, 2, 0.03)]
    public void Compressed_wav_encodings_decode_to_the_tone_they_hold(CompressedWav.Kind kind, int channels, double rmsLimit)
    {
        var (file, frames) = CompressedWav.Build(kind, channels, Rate, blocks: 6, Tone);
        var clip = AudioClipLoader.Decode(file, "tom", ".wav");

        Assert.Null(clip.LoadError);
        Assert.Equal((channels, Rate, frames), (clip.Channels, clip.SampleRate, clip.FrameCount));
        for (var c = 0; c < channels; c++)
        {
            // A tone of peak 0.5 has an RMS of about 0.35, so a limit of 0.01 allows an error near
            // 3% of the signal.
            double sum = 0;
            for (var f = 0; f < frames; f++) sum += Math.Pow(clip.GetSample(f, c) - Tone(f, c), 2);
            Assert.InRange(Math.Sqrt(sum / frames), 0, rmsLimit);
        }
    }

    [Theory]
    [InlineData(CompressedWav.Kind.MuLaw)]
    [InlineData(CompressedWav.Kind.ImaAdpcm)]
    [InlineData(CompressedWav.Kind.MsAdpcm)]
    public void Streaming_gives_the_same_samples_as_decoding_the_whole_file(CompressedWav.Kind kind)
    {
        var (file, _) = CompressedWav.Build(kind, 2, Rate, blocks: 40, Tone);
        var path = Path.Combine(Path.GetTempPath(), $"codec-{kind}-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, file);
        try
        {
            var whole = AudioClipLoader.Load(path);
            var streamed = AudioClipLoader.LoadStreamed(path);
            Assert.True(streamed.IsStreamed);
            Assert.Equal(whole.FrameCount, streamed.FrameCount);
            // No tolerance here: both clips decode the same lossy bytes, so their samples must be
            // equal.
            Assert.Equal(whole.Samples.ToArray(), StreamingTests.ReadThroughCursor(streamed));
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<int, int, string> OneLoudChannel() => new()
    {
        { 6, 2, "both" }, // 5.1: the centre goes to both sides
        { 6, 4, "left" }, // back left
        { 6, 5, "right" }, // back right
        { 6, 3, "none" }, // the low-frequency channel is left out
        { 4, 3, "right" }, // quad: back right
        { 8, 6, "left" }, // 7.1: side left
        { 3, 2, "both" },
    };

    [Theory]
    [MemberData(nameof(OneLoudChannel))]
    public void More_than_two_channels_fold_down_to_the_sides_they_belong_to(int channels, int loud, string heard)
    {
        // One channel holds a tone and the rest are silent. The file is written at the output
        // rate, so its rate already matches the mix.
        var bytes = WavWriter.Build(WavWriter.Encoding.Pcm16, channels, AudioSystem.OutputSampleRate, 2000,
            (f, c) => c == loud ? WavWriter.Sine(f, 0, AudioSystem.OutputSampleRate) : 0);
        using var e = new Support.TestEngine();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = AudioClipLoader.Decode(bytes, "surround", ".wav");
        source.Play();
        // Interleaved stereo, left at even and right at odd positions; 1000 frames stay inside the
        // clip's 2000.
        var block = new float[2 * 1000];
        source.MixInto(block, AudioSystem.OutputSampleRate, 1f);
        var left = Enumerable.Range(0, 1000).Max(i => MathF.Abs(block[2 * i]));
        var right = Enumerable.Range(0, 1000).Max(i => MathF.Abs(block[2 * i + 1]));
        // "both" satisfies the two conditions and "none" neither, so a silent side is checked as
        // strictly as a loud one.
        Assert.Equal(heard is "both" or "left", left > 0.1f);
        Assert.Equal(heard is "both" or "right", right > 0.1f);
        // The tone peaks at 0.5, so folding down may not make it louder.
        Assert.True(left < 0.51f && right < 0.51f);
    }
}
