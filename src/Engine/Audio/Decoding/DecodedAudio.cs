namespace Engine;

/// <summary>What a decoder hands back: interleaved samples and their layout.</summary>
internal readonly record struct DecodedAudio(float[] Samples, int FrameCount, int Channels, int SampleRate, string? Warning = null)
{
    public static DecodedAudio From(SampleBuffer buffer, int channels, int sampleRate, string? warning = null) =>
        new(buffer.Data, buffer.Count / channels, channels, sampleRate,
            warning ?? (buffer.Full ? "too long: cut at the decoding limit" : null));
}
