namespace Engine.Tests.Audio;

public sealed class StreamingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-stream-tests", Guid.NewGuid().ToString("N"));

    public StreamingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string Fixture(string name) => TestSignal.FixturePath(name);

    /// <summary>Every sample of a streamed clip, read the way a playing voice reads it, waiting for the decoder.</summary>
    internal static float[] ReadThroughCursor(AudioClip clip)
    {
        var cursor = new ClipCursor(clip.Streamed!, 0);
        try
        {
            var samples = new List<float>();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (long f = 0; f < clip.FrameCount;)
            {
                if (!cursor.Reach(f))
                {
                    if (cursor.EndFrame >= 0 && f >= cursor.EndFrame) break;
                    Assert.True(watch.Elapsed.TotalSeconds < 20, "the stream stalled");
                    Thread.Sleep(1);
                    continue;
                }
                for (var c = 0; c < clip.Channels; c++) samples.Add(cursor.Sample(f, c));
                f++;
            }
            return samples.ToArray();
        }
        finally { cursor.Dispose(); }
    }

    [Theory]
    [InlineData("signal-stereo16-lpc.flac")]
    [InlineData("signal-mono24-fixed.flac")]
    [InlineData("tone440-stereo.ogg")]
    [InlineData("tone440-stereo.mp3")]
    public void A_streamed_song_plays_the_samples_a_whole_decode_gives(string fixture)
    {
        var whole = AudioClipLoader.Load(Fixture(fixture));
        var streamed = AudioClipLoader.LoadStreamed(Fixture(fixture));
        Assert.True(streamed.IsStreamed);
        Assert.Equal(whole.Channels, streamed.Channels);
        Assert.Equal(whole.SampleRate, streamed.SampleRate);
        var read = ReadThroughCursor(streamed);
        Assert.Equal(whole.Samples.ToArray(), read[..Math.Min(read.Length, whole.Samples.Length)]);
        Assert.InRange(read.Length, whole.Samples.Length - whole.Channels * 1152, whole.Samples.Length + whole.Channels * 1152);
    }

    [Fact]
    public void A_streamed_song_is_never_cut_at_the_decoding_limit_that_whole_loads_keep()
    {
        var options = new AudioLoadOptions { MaxSamples = 10_000 };
        var whole = AudioClipLoader.Load(Fixture("signal-stereo16-lpc.flac"), options);
        var streamed = AudioClipLoader.LoadStreamed(Fixture("signal-stereo16-lpc.flac"), default, options);
        Assert.Equal(5_000, whole.FrameCount);
        Assert.Contains("cut", whole.LoadError);
        Assert.True(streamed.FrameCount > 5_000);
        Assert.Equal(streamed.FrameCount * streamed.Channels, ReadThroughCursor(streamed).Length);
        Assert.True(AudioClipLoader.Load(Fixture("signal-stereo16-lpc.flac")).FrameCount > 5_000); // the limit stays with its options
    }

    [Fact]
    public void Opening_a_long_song_reads_only_its_head_and_a_cancelled_load_stops_before_reading()
    {
        var path = Path.Combine(_dir, "longa.wav");
        const int rate = 8000, seconds = 600;
        File.WriteAllBytes(path, WavWriter.Build(WavWriter.Encoding.Pcm16, 1, rate, rate * seconds, (f, _) => WavWriter.Sine(f, 0, rate)));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clip = AudioClipLoader.LoadStreamed(path);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(seconds, clip.Length, 3);
        Assert.InRange(allocated, 0, 2_000_000); // the file is 9.6 MB and would be 19 MB of samples
        clip.ReleaseStream();

        using var cancel = new CancellationTokenSource();
        var options = new AudioLoadOptions { DecodeStarting = _ => cancel.Cancel() }; // cancelled just as the worker starts
        var late = AudioClipLoader.LoadStreamed(path, cancel.Token, options);
        Assert.True(late.IsEmpty);
        Assert.Equal("cancelled", late.LoadError);
    }

    [Fact]
    public void A_playing_source_ends_a_streamed_song_at_its_end_and_play_starts_it_again()
    {
        var path = Path.Combine(_dir, "curta.wav");
        var rate = AudioSystem.OutputSampleRate;
        File.WriteAllBytes(path, WavWriter.Build(WavWriter.Encoding.Pcm16, 2, rate, 10_000, (f, c) => WavWriter.Sine(f, c, rate)));
        using var e = new Support.TestEngine();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = AudioClipLoader.LoadStreamed(path);
        for (var round = 0; round < 2; round++)
        {
            source.Play();
            var block = new float[2 * 512];
            var heard = 0f;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (source.IsPlaying)
            {
                Array.Clear(block);
                source.MixInto(block, rate, 1f);
                heard = MathF.Max(heard, block.Max());
                Assert.True(watch.Elapsed.TotalSeconds < 20, "the song never ended");
                Thread.Sleep(1);
            }
            Assert.InRange(heard, 0.3f, 0.51f);
            Assert.Equal(10_000, source.TimeSamples, 0);
        }
    }
}
