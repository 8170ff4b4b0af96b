namespace Engine;

/// <summary>
/// Limits and test hooks of clip loading. Each runtime's audio system holds one (<see cref="AudioSystem.Loading"/>),
/// so what one run sets never reaches another; a load given none uses the defaults and calls no hook.
/// </summary>
public sealed class AudioLoadOptions
{
    /// <summary>Most interleaved samples one clip keeps by default (about 25 minutes of 44.1 kHz stereo).</summary>
    public const long DefaultMaxSamples = 128L * 1024 * 1024;

    /// <summary>Most interleaved samples one whole-decoded clip keeps; longer sounds are cut.</summary>
    public long MaxSamples { get; set; } = DefaultMaxSamples;

    /// <summary>Called as a load begins, on the thread doing it (tests hold loads here).</summary>
    internal Action<string>? DecodeStarting { get; set; }

    /// <summary>Called with what a streamed load gave, on the thread doing it (tests see cancelled loads here).</summary>
    internal Action<string, AudioClip>? StreamedLoadEnded { get; set; }
}
