namespace Engine;

/// <summary>
/// Loads sound files into clips. The kind of file is read from its first bytes, then from its extension.
/// Loading never throws: a file that is missing, empty, not audio or damaged gives an empty (silent) clip whose
/// <see cref="AudioClip.LoadError"/> says why; a cut file gives the part that could be decoded.
/// </summary>
public static class AudioClipLoader
{
    /// <summary>Largest file read, in bytes.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>Most interleaved samples one clip keeps (about 25 minutes of 44.1 kHz stereo); longer sounds are cut.</summary>
    public static long MaxSamples { get; set; } = 128L * 1024 * 1024;

    /// <summary>Called as a load begins, on the thread doing it (tests hold loads here).</summary>
    internal static Action<string>? DecodeStarting;

    /// <summary>Reads and decodes on a worker thread; the task always completes with a clip.</summary>
    public static Task<AudioClip> LoadAsync(string path, CancellationToken cancel = default) =>
        Task.Run(() => Load(path), cancel);

    /// <summary>
    /// Loads a "file://" address as the game builds it, by pasting a local path after the scheme. The rest is
    /// taken as the path itself first, so names with '#', '?', '%' or spaces keep working; a properly escaped
    /// address is unescaped only when the literal path does not exist.
    /// </summary>
    public static Task<AudioClip> LoadFileUrlAsync(string url, CancellationToken cancel = default) =>
        Task.Run(() => Load(PathFromFileUrl(url)), cancel);

    public static string PathFromFileUrl(string url)
    {
        const string scheme = "file://";
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return url;
        var rest = url[scheme.Length..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        if (File.Exists(rest)) return rest;
        try
        {
            var unescaped = Uri.UnescapeDataString(rest);
            if (File.Exists(unescaped)) return unescaped;
        }
        catch (UriFormatException) { }
        return rest;
    }

    /// <summary>Reads and decodes on the calling thread.</summary>
    public static AudioClip Load(string path)
    {
        DecodeStarting?.Invoke(path);
        var name = NameOf(path);
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return AudioClip.Empty(name, "file not found");
            if (info.Length == 0) return AudioClip.Empty(name, "empty file");
            if (info.Length > MaxFileBytes) return AudioClip.Empty(name, "file too large");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return AudioClip.Empty(name, "cannot read the file: " + e.Message);
        }
        return Decode(data, name, Path.GetExtension(path));
    }

    /// <summary>Decodes a whole file held in memory. The extension (".wav") is only a hint after the content.</summary>
    public static AudioClip Decode(byte[] data, string name, string? extension = null)
    {
        if (data.Length == 0) return AudioClip.Empty(name, "empty file");
        var format = Detect(data, extension);
        if (format == AudioFormat.Unknown) return AudioClip.Empty(name, "not a sound file");
        try
        {
            var decoded = format switch
            {
                AudioFormat.Wav => WavDecoder.Decode(data, MaxSamples),
                AudioFormat.Ogg => OggDecoder.Decode(data, MaxSamples),
                AudioFormat.Mp3 => Mp3Decoder.Decode(data, MaxSamples),
                _ => FlacDecoder.Decode(data, MaxSamples),
            };
            return new AudioClip(name, decoded.Samples, decoded.FrameCount, decoded.Channels, decoded.SampleRate, format,
                decoded.Warning ?? (decoded.FrameCount == 0 ? "no sound in the file" : null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return AudioClip.Empty(name, $"cannot decode {format}: {e.Message}", format);
        }
        catch (OutOfMemoryException)
        {
            return AudioClip.Empty(name, "not enough memory to decode", format);
        }
    }

    /// <summary>The kind of sound in data: by its signature, else by the extension, else unknown.</summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> data, string? extension)
    {
        if (WavDecoder.Sniff(data)) return AudioFormat.Wav;
        if (OggDecoder.Sniff(data)) return AudioFormat.Ogg;
        if (FlacDecoder.Sniff(data)) return AudioFormat.Flac; // before MP3: both may start with an ID3 tag
        if (Mp3Decoder.Sniff(data)) return AudioFormat.Mp3;
        // Unrecognised content: trust the extension only for MP3, whose frames may follow junk bytes.
        return (extension ?? "").ToLowerInvariant() switch
        {
            ".mp3" or ".mp2" or ".mpga" => AudioFormat.Mp3,
            _ => AudioFormat.Unknown,
        };
    }

    private static string NameOf(string path)
    {
        try { return Path.GetFileNameWithoutExtension(path); }
        catch (ArgumentException) { return path; }
    }
}
