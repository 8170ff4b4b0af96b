namespace Engine;

/// <summary>Where a clip's samples came from.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
    Flac,
    /// <summary>Made in code with <see cref="AudioClip.FromSamples(string, ReadOnlySpan{float}, int, int)"/>.</summary>
    Generated,
}

/// <summary>
/// Decoded sound: interleaved 32-bit float samples in -1..1, frame by frame (one sample per channel).
/// Clips are immutable, so one clip can play on many sources at once and be shared across threads.
/// A streamed clip (<see cref="IsStreamed"/>, made by <see cref="AudioClipLoader.LoadStreamedAsync"/>) holds no
/// samples: each source playing it decodes the file a few seconds ahead of where it is.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    internal AudioClip(string name, float[] interleaved, int frameCount, int channels, int sampleRate,
        AudioFormat format, string? loadError = null)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if ((long)frameCount * channels > interleaved.Length)
            throw new ArgumentException("Fewer samples than frames × channels.", nameof(interleaved));
        Name = name;
        _samples = interleaved;
        FrameCount = frameCount;
        Channels = channels;
        SampleRate = sampleRate;
        Format = format;
        LoadError = loadError;
    }

    internal AudioClip(string name, StreamedSound sound, int frameCount, int sampleRate, AudioFormat format, string? loadError)
        : this(name, [], 0, sound.Channels, sampleRate, format, loadError)
    {
        Streamed = sound;
        FrameCount = frameCount;
    }

    /// <summary>Where a streamed clip's samples come from; null for a clip held in memory.</summary>
    internal StreamedSound? Streamed { get; }

    /// <summary>Whether the clip is read from its file while it plays, rather than held in memory.</summary>
    public bool IsStreamed => Streamed != null;

    /// <summary>
    /// Closes the file a streamed clip keeps open from its load, for a clip that will never play (a load that came
    /// too late). Sources already playing it, or playing it later, open the file on their own.
    /// </summary>
    public void ReleaseStream() => Streamed?.Release();

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => FrameCount / (double)SampleRate;

    public AudioFormat Format { get; }

    /// <summary>True when there is nothing to hear: a failed load or a clip of no frames.</summary>
    public bool IsEmpty => FrameCount == 0;

    /// <summary>Why loading gave nothing (or less than the file promised); null when it went well.</summary>
    public string? LoadError { get; }

    /// <summary>The interleaved samples, FrameCount × Channels of them; none for a streamed clip.</summary>
    public ReadOnlySpan<float> Samples => IsStreamed ? default : _samples.AsSpan(0, FrameCount * Channels);

    internal float[] RawSamples => _samples;

    public float GetSample(int frame, int channel)
    {
        if (IsStreamed) throw new InvalidOperationException("A streamed clip holds no samples.");
        if ((uint)frame >= (uint)FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        if ((uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(channel));
        return _samples[frame * Channels + channel];
    }

    /// <summary>A clip made in code from interleaved float samples (copied).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(interleaved));
        var copy = interleaved.ToArray();
        for (var i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name, copy, copy.Length / channels, channels, sampleRate, AudioFormat.Generated);
    }

    /// <summary>A clip made in code from interleaved 16-bit samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(interleaved));
        var samples = new float[interleaved.Length];
        PcmConvert.Int16(interleaved, samples);
        return new AudioClip(name, samples, samples.Length / channels, channels, sampleRate, AudioFormat.Generated);
    }

    /// <summary>
    /// A mono clip of the given length whose sample at time t (seconds) is wave(t), clamped to -1..1:
    /// engine hums, door clicks and other sounds made in code.
    /// </summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<float, float> wave)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var frames = (int)Math.Round(Math.Max(0f, seconds) * sampleRate);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var v = wave(i / (float)sampleRate);
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, frames, 1, sampleRate, AudioFormat.Generated);
    }

    /// <summary>A clip of silence with no frames, standing for a sound that could not be had.</summary>
    public static AudioClip Empty(string name, string? loadError = null, AudioFormat format = AudioFormat.Unknown) =>
        new(name, [], 0, 1, 44100, format, loadError);

    public override string ToString() => $"{Name} ({Format}, {Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
