/*
 * Covers turning sound files and raw samples into AudioClip objects, checking format, channels,
 * rate, length and sample values. WAV input is built in memory by WavWriter, while FLAC, Ogg and
 * MP3 come from fixtures found through TestSignal. Bytes go either straight to
 * AudioClipLoader.Decode or through Write into a temporary folder and then to Load, which also
 * brings file names and paths into play. Bad input is expected to come back as a clip with
 * LoadError set, not as an exception. The folder is made by the constructor and removed by
 * Dispose.
 */
using System.Text;

namespace Engine.Tests.Audio;

public sealed class AudioDecodingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and fixed names such as "cut.wav" cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-audio-tests", Guid.NewGuid().ToString("N"));

    public AudioDecodingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only I/O failures are swallowed, so a folder that cannot be removed does not fail a test
        // that passed. Other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// For the integer formats up to 24 bits the tolerance is one step of the format. The 32-bit
    /// and floating formats use 1e-6 instead, since the clip's float samples limit them. The last
    /// value selects the extensible header.
    /// </summary>
    [Theory]
    [InlineData(WavWriter.Encoding.Pcm16, 2, 44100, 1.0 / 32767, false)]
    [InlineData(WavWriter.Encoding.Pcm8, 1, 8000, 1.0 / 127, false)]
    [InlineData(WavWriter.Encoding.Float32, 2, 48000, 1e-6, false)]
    [InlineData(WavWriter.Encoding.Pcm24, 1, 96000, 1.0 / 8388607, false)]
    [InlineData(WavWriter.Encoding.Pcm32, 2, 22050, 1e-6, false)]
    [InlineData(WavWriter.Encoding.Float64, 1, 11025, 1e-6, false)]
    [InlineData(WavWriter.Encoding.Pcm16, 2, 44100, 1.0 / 32767, true)]
    [InlineData(WavWriter.Encoding.Float32, 1, 32000, 1e-6, true)]
    public void Wav_encodings_decode_to_the_samples_written(WavWriter.Encoding enc, int channels, int rate,
        double tolerance, bool extensible)
    {
        // A quarter of a second plus three frames, such as 11028 at 44100 Hz or 2003 at 8000 Hz,
        // so the count is no round number that a block-based reader could reach by chance.
        var frames = rate / 4 + 3;
        // Each case carries an extra chunk, so the loader has to find the sample data by walking
        // the chunks and not by a fixed offset.
        var bytes = WavWriter.Build(enc, channels, rate, frames, (i, c) => WavWriter.Sine(i, c, rate),
            extensible, extraChunk: true);
        var clip = AudioClipLoader.Load(Write($"s-{enc}.wav", bytes));

        Assert.Null(clip.LoadError);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(frames / (double)rate, clip.Length, 5);
        // 8-bit rounds to steps of 1/128 and stores 128 + round(127 s): allow a step.
        var tol = enc == WavWriter.Encoding.Pcm8 ? 1.0 / 64 : tolerance * 2;
        // The first two frames show a wrong start or swapped channels, the middle one shows drift,
        // and the last shows that the data is read to its very end.
        foreach (var i in new[] { 0, 1, frames / 3, frames - 1 })
        for (var c = 0; c < channels; c++)
            Assert.InRange(clip.GetSample(i, c) - WavWriter.Sine(i, c, rate), -tol, tol);
    }

    [Fact]
    public void Wav_extremes_map_to_minus_one_and_nearly_one()
    {
        // The pairs are little-endian, so 00 80 is -32768. Dividing by 32768 reaches exactly -1 at
        // the bottom but only 32767/32768 at the top.
        var data = new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x00 }; // -32768, 32767, 0
        var clip = AudioClipLoader.Decode(WavWriter.Assemble(1, 1, 8000, 16, data), "x");
        Assert.Equal([-1f, 32767f / 32768f, 0f], clip.Samples.ToArray());
    }

    /// <summary>
    /// The text cases open with real signatures, so recognising the first bytes must not be enough
    /// to accept a file. In a WAV with a plain 16-byte format chunk that chunk ends at byte 36: a
    /// cut at 30 falls inside it, and a cut at 36 leaves it whole with nothing after it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken() => new()
    {
        { "text.wav", Encoding.UTF8.GetBytes("Isto não é um som, é só um texto qualquer.\n") },
        { "text.mp3", Encoding.UTF8.GetBytes("ID3 is what this starts with, but nothing follows") },
        { "text.ogg", Encoding.UTF8.GetBytes("OggS and then garbage that is not a page at all............") },
        { "text.flac", Encoding.UTF8.GetBytes("fLaC\u0080\u0000\u0000\u0002") },
        { "empty.wav", [] },
        { "header-only.wav", WavWriter.Assemble(1, 2, 44100, 16, [])[..30] },
        { "no-data-chunk.wav", WavWriter.Assemble(1, 2, 44100, 16, [])[..36] },
        { "bad-format.wav", WavWriter.Assemble(85, 2, 44100, 16, new byte[400]) },
        { "zero-channels.wav", WavWriter.Assemble(1, 0, 44100, 16, new byte[400]) },
        { "random.bin", RandomBytes(5000) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Files_that_are_not_sound_give_an_empty_clip_with_a_reason(string name, byte[] bytes)
    {
        var clip = AudioClipLoader.Load(Write(name, bytes));
        Assert.True(clip.IsEmpty);
        Assert.Equal(0f, clip.Length);
        Assert.NotNull(clip.LoadError);
        // The name comes from the path even when decoding fails, so a broken clip can still be
        // identified.
        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.Name);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_clip()
    {
        var clip = AudioClipLoader.Load(Path.Combine(_dir, "não existe.wav"));
        Assert.True(clip.IsEmpty);
        Assert.Contains("not found", clip.LoadError);
    }

    [Theory]
    [InlineData("signal-stereo16-lpc.flac")]
    [InlineData("signal-stereo16-block1000.flac")]
    [InlineData("tone440-stereo.ogg")]
    [InlineData("tone440-stereo.mp3")]
    public void Cut_compressed_files_keep_what_decodes_and_never_throw(string fixture)
    {
        var whole = File.ReadAllBytes(TestSignal.FixturePath(fixture));
        var full = AudioClipLoader.Decode(whole, "whole", Path.GetExtension(fixture));
        foreach (var fraction in new[] { 0.05, 0.5, 0.93 })
        {
            // The cut falls at an arbitrary byte, usually inside a compressed frame. Decoding must
            // stop there and keep the earlier frames, so the count has to be strictly below the
            // full one.
            var cut = AudioClipLoader.Decode(whole[..(int)(whole.Length * fraction)], "cut", Path.GetExtension(fixture));
            Assert.True(cut.FrameCount < full.FrameCount, $"{fraction}: {cut.FrameCount} of {full.FrameCount}");
            // A reason is demanded only when nothing decoded. A shortened clip that still holds
            // sound may or may not carry one.
            if (cut.IsEmpty) Assert.NotNull(cut.LoadError);
        }
    }

    [Fact]
    public void A_cut_wav_keeps_the_whole_frames_it_holds()
    {
        var bytes = WavWriter.Build(WavWriter.Encoding.Pcm16, 2, 8000, 1000, (i, c) => WavWriter.Sine(i, c, 8000));
        // A frame is 2 channels of 2 bytes, so 1000 frames take 4000 bytes and whatever comes
        // before them is header.
        var header = bytes.Length - 1000 * 4;
        var cut = bytes[..(header + 401 * 4 + 3)]; // 401 frames and most of another
        var clip = AudioClipLoader.Load(Write("cut.wav", cut));
        Assert.Equal(401, clip.FrameCount);
        // LoadError is set here although the clip is usable, so a non-null error does not mean an
        // empty clip. IsEmpty is the test for that.
        Assert.Contains("truncated", clip.LoadError);
        // Frame 400 is the last whole one, and its right channel is the last sample before the
        // three stray bytes.
        Assert.Equal(WavWriter.Sine(400, 1, 8000), clip.GetSample(400, 1), 3);
    }

    [Theory]
    [InlineData("signal-stereo16-lpc.flac", 2, 44100, 16)]
    [InlineData("signal-stereo16-block1000.flac", 2, 44100, 16)]
    [InlineData("signal-mono24-fixed.flac", 1, 48000, 24)]
    public void Flac_decodes_losslessly(string fixture, int channels, int rate, int bits)
    {
        var clip = AudioClipLoader.Load(TestSignal.FixturePath(fixture));
        Assert.Null(clip.LoadError);
        Assert.Equal(AudioFormat.Flac, clip.Format);
        Assert.Equal((channels, rate, TestSignal.Frames), (clip.Channels, clip.SampleRate, clip.FrameCount));
        // Decoding divides by 2^15 or 2^23, and multiplying by the same power gives the integer
        // back. A float has 24 significant bits, so even 24-bit samples survive the trip exactly
        // and can be compared without tolerance.
        var scale = bits == 16 ? 32768.0 : 8388608.0;
        var samples = clip.Samples;
        for (var i = 0; i < TestSignal.Frames; i++)
        for (var c = 0; c < channels; c++)
        {
            var expected = bits == 16 ? TestSignal.Sample16(i, c) : TestSignal.Sample24(i, c);
            var got = (int)Math.Round(samples[i * channels + c] * scale);
            // The message is built only on a mismatch, which keeps string formatting out of a loop
            // over every sample.
            if (got != expected) Assert.Fail($"frame {i} channel {c}: {got}, expected {expected}");
        }
    }

    [Theory]
    [InlineData("tone440-stereo.ogg", AudioFormat.Ogg)]
    [InlineData("tone440-stereo.mp3", AudioFormat.Mp3)]
    public void Lossy_files_decode_to_the_tone_they_hold(string fixture, AudioFormat format)
    {
        var clip = AudioClipLoader.Load(TestSignal.FixturePath(fixture));
        Assert.Equal(format, clip.Format);
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        // One second of tone; MP3 adds encoder padding at both ends.
        Assert.InRange(clip.Length, 0.99, 1.08);
        // A 440 Hz sine at -6 dB: about 880 sign changes a second, and an RMS near 0.5/√2.
        var left = Enumerable.Range(clip.SampleRate / 10, clip.SampleRate / 2).Select(i => clip.GetSample(i, 0)).ToArray();
        // The window starts 0.1 s in, past the encoder padding, and lasts half a second, so about
        // 440 sign changes are expected. The comparisons bind tighter than the inequality, so a
        // pair counts when exactly one of its two values is negative.
        var crossings = left.Zip(left.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        Assert.InRange(crossings, 430, 450);
        // 0.5/√2 is about 0.354. The bounds leave room for lossy coding but would catch a halved
        // or doubled level.
        var rms = Math.Sqrt(left.Average(v => (double)v * v));
        Assert.InRange(rms, 0.3, 0.42);
    }

    [Fact]
    public void Content_wins_over_the_extension()
    {
        // The format must be found from the leading bytes, so a misleading extension, or none,
        // changes nothing.
        var wav = WavWriter.Build(WavWriter.Encoding.Pcm16, 1, 8000, 800, (i, c) => 0.25);
        var flac = File.ReadAllBytes(TestSignal.FixturePath("signal-mono24-fixed.flac"));
        Assert.Equal(AudioFormat.Wav, AudioClipLoader.Load(Write("actually-wav.mp3", wav)).Format);
        Assert.Equal(AudioFormat.Flac, AudioClipLoader.Load(Write("actually-flac.wav", flac)).Format);
        Assert.Equal(800, AudioClipLoader.Load(Write("no-extension", wav)).FrameCount);
    }

    [Theory]
    [InlineData("música com espaço.wav")]
    [InlineData("faixa #1.wav")]
    [InlineData("quem? eu.wav")]
    [InlineData("100% ação.wav")]
    [InlineData("日本語 ñ.wav")]
    public async Task Awkward_names_load_the_right_file(string name)
    {
        // A decoy beside it: an escaping or URL mix-up would open "faixa " or "100" instead.
        var frames = 100 + name.Length;
        // The folder holds a space and a # as well, so the directory part of the path is tested
        // along with the file name.
        var sub = Path.Combine(_dir, "pasta com espaço #2");
        Directory.CreateDirectory(sub);
        File.WriteAllBytes(Path.Combine(sub, name), WavWriter.Build(WavWriter.Encoding.Pcm16, 1, 8000, frames, (i, c) => 0.1));
        File.WriteAllBytes(Path.Combine(sub, "decoy.wav"), WavWriter.Build(WavWriter.Encoding.Pcm16, 1, 8000, 7, (i, c) => 0.1));

        var path = Path.Combine(sub, name);
        Assert.Equal(frames, AudioClipLoader.Load(path).FrameCount);
        // The game builds "file://" + path; that must reach the same file.
        Assert.Equal(frames, (await AudioClipLoader.LoadFileUrlAsync("file://" + path)).FrameCount);
        // AbsoluteUri escapes the path, turning a space into %20 and # into %23, while the plain
        // concatenation above leaves them raw. Both forms must work, including a raw name with a
        // literal percent sign.
        Assert.Equal(frames, (await AudioClipLoader.LoadFileUrlAsync(new Uri(path).AbsoluteUri)).FrameCount);
        Assert.Equal(Path.GetFileNameWithoutExtension(name), AudioClipLoader.Load(path).Name);
    }

    [Fact]
    public void Clips_made_in_code_keep_their_samples()
    {
        // Four interleaved samples over two channels make 2 frames, and 2 frames at 100 Hz last
        // 0.02 s.
        var stereo = AudioClip.FromSamples("s", [0.5f, -0.5f, 0.25f, float.NaN], channels: 2, sampleRate: 100);
        Assert.Equal((2, 2, 0.02f), (stereo.FrameCount, stereo.Channels, stereo.Length));
        Assert.Equal(0f, stereo.GetSample(1, 1)); // NaN would poison the mix
        Assert.Equal(AudioFormat.Generated, stereo.Format);

        // The short overload scales by 1/32768, so 16384 becomes exactly 0.5.
        var pcm = AudioClip.FromSamples("p", new short[] { short.MinValue, 16384 }, 1, 8000);
        Assert.Equal([-1f, 0.5f], pcm.Samples.ToArray());

        // Half a second at 1000 Hz is 500 frames. The doubled sine peaks at 2, so a maximum of
        // exactly 1 shows that the limit was applied.
        var hum = AudioClip.Generate("hum", 0.5f, 1000, t => MathF.Sin(2 * MathF.PI * 50 * t) * 2);
        Assert.Equal(500, hum.FrameCount);
        Assert.Equal(1f, hum.Samples.ToArray().Max()); // clamped
        // Three samples cannot fill whole stereo frames, so they are refused and not cut or
        // padded.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", [1f, 2f, 3f], 2, 100));
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(7).NextBytes(b);
        // The fixed seed gives the same bytes on each run, and the forced first byte keeps them
        // from opening with a signature such as RIFF, OggS, fLaC or ID3. It needs n to be at least
        // 1.
        b[0] = (byte)'x';
        return b;
    }
}
