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

    /// <summary>Reads and decodes on a worker thread; the task always completes with a clip.</summary>
    public static Task<AudioClip> LoadAsync(string path, CancellationToken cancel = default, AudioLoadOptions? options = null) =>
        Task.Run(() => Load(path, options), cancel);

    /// <summary>
    /// Loads a "file://" address as the game builds it, by pasting a local path after the scheme. The rest is
    /// taken as the path itself first, so names with '#', '?', '%' or spaces keep working; a properly escaped
    /// address is unescaped only when the literal path does not exist.
    /// </summary>
    public static Task<AudioClip> LoadFileUrlAsync(string url, CancellationToken cancel = default, AudioLoadOptions? options = null) =>
        Task.Run(() => Load(PathFromFileUrl(url), options), cancel);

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
    public static AudioClip Load(string path, AudioLoadOptions? options = null)
    {
        options?.DecodeStarting?.Invoke(path);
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
        return Decode(data, name, Path.GetExtension(path), options);
    }

    /// <summary>Decodes a whole file held in memory. The extension (".wav") is only a hint after the content.</summary>
    public static AudioClip Decode(byte[] data, string name, string? extension = null, AudioLoadOptions? options = null)
    {
        var maxSamples = options?.MaxSamples ?? AudioLoadOptions.DefaultMaxSamples;
        if (data.Length == 0) return AudioClip.Empty(name, "empty file");
        var format = Detect(data, extension);
        if (format == AudioFormat.Unknown) return AudioClip.Empty(name, "not a sound file");
        try
        {
            var decoded = format switch
            {
                AudioFormat.Wav => WavDecoder.Decode(data, maxSamples),
                AudioFormat.Ogg => OggDecoder.Decode(data, maxSamples),
                AudioFormat.Mp3 => Mp3Decoder.Decode(data, maxSamples),
                _ => FlacDecoder.Decode(data, maxSamples),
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

    /// <summary>
    /// The kind of sound in data (the whole file, or its start): by its signature, else by the extension, else
    /// unknown. MPEG audio has no real signature, so it counts only with a run of well-formed frames near the start.
    /// </summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> data, string? extension)
    {
        if (WavDecoder.Sniff(data)) return AudioFormat.Wav;
        if (OggDecoder.Sniff(data)) return AudioFormat.Ogg;
        if (FlacDecoder.Sniff(data)) return AudioFormat.Flac; // before MP3: both may start with an ID3 tag
        // Frames may follow junk bytes, so an MP3 name is worth a look even without a header at the start.
        var named = (extension ?? "").ToLowerInvariant() is ".mp3" or ".mp2" or ".mpga";
        if ((named || Mp3Decoder.Sniff(data)) && Mp3Decoder.HasFrameRun(data)) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>
    /// Opens a sound file to be streamed while it plays: reads its header and first samples on a worker thread and
    /// gives a clip that holds none of the rest, so a song of any length starts at once and takes a few megabytes.
    /// The task always completes with a clip: an empty one with <see cref="AudioClip.LoadError"/> when the file cannot
    /// be played, or when the load was cancelled (then the error says so).
    /// </summary>
    public static Task<AudioClip> LoadStreamedAsync(string path, CancellationToken cancel = default, AudioLoadOptions? options = null) =>
        Task.Run(() =>
        {
            var clip = LoadStreamed(path, cancel, options);
            options?.StreamedLoadEnded?.Invoke(path, clip);
            return clip;
        }, CancellationToken.None);

    /// <summary>Reads only the head of a file: enough to tell its kind and to check it holds sound.</summary>
    public static AudioClip LoadStreamed(string path, CancellationToken cancel = default, AudioLoadOptions? options = null)
    {
        options?.DecodeStarting?.Invoke(path);
        var name = NameOf(path);
        if (cancel.IsCancellationRequested) return Cancelled(name);
        SampleStream? stream = null;
        var format = AudioFormat.Unknown;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return AudioClip.Empty(name, "file not found");
            if (info.Length == 0) return AudioClip.Empty(name, "empty file");
            format = Detect(ReadHead(path), Path.GetExtension(path));
            if (format == AudioFormat.Unknown) return AudioClip.Empty(name, "not a sound file");
            if (cancel.IsCancellationRequested) return Cancelled(name);
            stream = OpenDecoder(path, format);
            var first = new float[ClipCursor.ChunkFrames * stream.Channels];
            var samples = stream.Read(first);
            if (samples == 0)
            {
                var why = stream.Warning ?? "no sound in the file";
                stream.Dispose();
                return AudioClip.Empty(name, why, format);
            }
            if (cancel.IsCancellationRequested)
            {
                stream.Dispose();
                return Cancelled(name);
            }
            var frames = stream.FrameCount > 0 ? stream.FrameCount : EstimateFrames(info.Length, stream, format);
            var sound = new StreamedSound(() => OpenDecoder(path, format), stream, first, samples);
            return new AudioClip(name, sound, (int)Math.Min(frames, int.MaxValue), stream.SampleRate, format, stream.Warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            return AudioClip.Empty(name, "cannot read the file: " + e.Message, format);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream?.Dispose();
            return AudioClip.Empty(name, $"cannot decode {format}: {e.Message}", format);
        }
    }

    private static AudioClip Cancelled(string name) => AudioClip.Empty(name, "cancelled");

    /// <summary>The first bytes of a file, past a leading ID3 tag (which may hold pictures) by enough to find frames.</summary>
    private static byte[] ReadHead(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        Span<byte> tag = stackalloc byte[10];
        var got = file.ReadAtLeast(tag, 10, throwOnEndOfStream: false);
        var skip = got == 10 && tag[..3].SequenceEqual("ID3"u8)
            ? 10 + ((tag[6] & 0x7F) << 21 | (tag[7] & 0x7F) << 14 | (tag[8] & 0x7F) << 7 | (tag[9] & 0x7F))
            : 0;
        var length = (int)Math.Min(file.Length, skip + Mp3Decoder.SearchBytes + 16 * 1024);
        var head = new byte[length];
        file.Position = 0;
        file.ReadAtLeast(head, length, throwOnEndOfStream: false);
        return head;
    }

    private static SampleStream OpenDecoder(string path, AudioFormat format)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
        return format switch
        {
            AudioFormat.Wav => new WavDecoder(file),
            AudioFormat.Ogg => new OggDecoder(file),
            AudioFormat.Mp3 => new Mp3Decoder(file),
            _ => new FlacDecoder(file),
        };
    }

    // A stream that does not give its length: guess from the size, as a compressed one at a usual ratio would be.
    private static long EstimateFrames(long bytes, SampleStream stream, AudioFormat format) =>
        format == AudioFormat.Mp3 ? bytes * 8 / 128_000 * stream.SampleRate : bytes / Math.Max(1, stream.Channels);

    private static string NameOf(string path)
    {
        try { return Path.GetFileNameWithoutExtension(path); }
        catch (ArgumentException) { return path; }
    }
}
