/*
 * Measures how resident memory grows with the number of big songs clicked. Run writes the songs
 * into a temporary folder, then starts this same program again through the private Child, one
 * process after another. The public Child is what those processes execute: it builds the music
 * panel, clicks rows, keeps frames running and prints one report line. The parent reads the peak
 * back out of that line's text, so the wording of the report and its parsing must change together.
 * The folder is shared by parent and children and goes away when Run ends.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine;
using Game.Content;

/// <summary>
/// Peak memory of clicking big songs: a process of its own clicks one 200 MB song, another clicks four within a
/// second, and each plays on for a few seconds (through the audio device when one opens, so the songs are read
/// and mixed as they would be). The peak is the process's resident high-water mark.
/// </summary>
internal static class MemoryBench
{
    /// <summary>
    /// Decimal megabytes: at 4 bytes a frame this is 50,000,000 frames, about 19 minutes at 44.1
    /// kHz. The WAV header holds its sizes as 32-bit integers cast from long, so the value has to
    /// stay under 2 GiB.
    /// </summary>
    private const long SongBytes = 200L * 1000 * 1000;

    public static int Run()
    {
        // The process id keeps two benchmarks running at once out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "music-memory-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var songs = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                var path = Path.Combine(dir, $"longa {i}.wav");
                WriteBigWav(path, SongBytes);
                songs.Add(path);
            }
            var mp3 = Path.Combine(dir, "longa.mp3");
            var fixture = FindFixture("tone440-stereo.mp3");
            // Without the fixture the MP3 is not written, and the MP3 run below is skipped as
            // well.
            if (fixture != null) WriteBigMp3(mp3, fixture, SongBytes);
            var alsa = Path.Combine(dir, "alsa-null.conf");
            // Makes ALSA's default device one that discards its samples, so a device can open on a
            // machine with no sound card and nothing is heard.
            File.WriteAllText(alsa, "pcm.!default { type null }\n");
            Console.WriteLine($"songs: 4 WAV of {SongBytes / 1e6:0} MB (44.1 kHz stereo 16-bit silence, {SongBytes / 4 / 44100 / 60.0:0} min each)" +
                              (fixture != null ? $", one MP3 of {new FileInfo(mp3).Length / 1e6:0} MB" : ""));
            // A high-water mark does not fall again within a process, so one click and four clicks
            // can't be measured in the same one.
            var one = Child(alsa, dir, songs.Take(1));
            var four = Child(alsa, dir, songs);
            Console.WriteLine(one.Report);
            Console.WriteLine(four.Report);
            Console.WriteLine($"peak after four clicks / peak after one: {four.PeakMb / one.PeakMb:0.00}");
            if (fixture != null) Console.WriteLine(Child(alsa, dir, [mp3]).Report);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Starts one measuring process, waits for it and returns its last output line with the peak
    /// parsed from it. Standard error is not redirected, so a child's exception still shows on the
    /// console, while its report becomes "(nothing)" if it printed no line.
    /// </summary>
    private static (double PeakMb, string Report) Child(string alsa, string dir, IEnumerable<string> songs)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Any other process path is taken to be the dotnet host, which needs the assembly's path
        // before the program's own arguments.
        if (!self.EndsWith("MusicBench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(MemoryBench).Assembly.Location);
        start.ArgumentList.Add("--memory-child");
        start.ArgumentList.Add(dir);
        foreach (var s in songs) start.ArgumentList.Add(s);
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        using var p = Process.Start(start)!;
        // Reading to the end comes before waiting: a child blocked on a full pipe would not exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "(nothing)";
        // From "...: peak 312 MB resident; ..." the text after "peak " is cut at the next space,
        // giving 312. A line without a number gives NaN, which carries through to the printed
        // ratio instead of throwing.
        var peak = double.TryParse(report.Split("peak ").ElementAtOrDefault(1)?.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var mb) ? mb : double.NaN;
        return (peak, report);
    }

    /// <summary>In the child: clicks the songs' rows 250 ms apart, then lets the last one play for three seconds.</summary>
    public static int Child(string[] args)
    {
        var dir = args[0];
        var songs = args[1..];
        // A data folder per process, so one child's playlist does not show up in the next. It lies
        // inside the parent's folder and is deleted with it.
        var data = Path.Combine(dir, "data-" + Environment.ProcessId);
        using var rt = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = data, LogToStandardOutput = false });
        var device = rt.InstallAudio().TryOpenDevice();
        var canvas = UiBuild.Canvas("HUD");
        var player = MusicPanel.Build(canvas.Owner);
        canvas.Owner.FindChild("btn_Musica")!.GetComponent<UiButton>()!.Click();
        foreach (var song in songs)
        {
            // The panel takes a song as folder and file name in two fields, and the folder is
            // given with its trailing separator.
            player.directory!.SetTextSilently(Path.GetDirectoryName(song) + Path.DirectorySeparatorChar);
            player.fileName!.SetTextSilently(Path.GetFileName(song));
            player.AdicionarMusica();
        }
        // Frames run before the clock starts, which keeps the panel's first frames out of the
        // timings.
        for (var i = 0; i < 30; i++) rt.RunFrame();
        var clock = Stopwatch.StartNew();
        var playing = double.NaN;
        var last = player.list_Musicas.Count - 1;
        // Clicks all rows but the last, running frames for 250 ms after each. Four songs are thus
        // clicked at about 0, 250, 500 and 750 ms; with one song the loop does nothing.
        for (var i = 0; i < last; i++)
        {
            player.Row(i).GetComponent<UiButton>()!.Click();
            var until = clock.Elapsed.TotalMilliseconds + 250;
            while (clock.Elapsed.TotalMilliseconds < until) Frame(rt);
        }
        var lastClick = clock.Elapsed.TotalMilliseconds;
        player.Row(last).GetComponent<UiButton>()!.Click();
        // Playing is not enough, since an earlier song may be the one heard: the clip must also
        // hold data and bear the last song's name. The 30 s limit counts from the first click, and
        // reaching it ends the wait without an error.
        while (clock.Elapsed.TotalSeconds < 30 && !(player.source!.IsPlaying && player.source.Clip is { IsEmpty: false } c && c.Name == Path.GetFileNameWithoutExtension(songs[^1])))
            Frame(rt);
        playing = clock.Elapsed.TotalMilliseconds - lastClick;
        // Three more seconds of frames let the peak include memory used during playback, not just
        // while loading.
        var playFrom = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < playFrom + 3) Frame(rt);
        var clip = player.source!.Clip!;
        Console.WriteLine($"{songs.Length} click{(songs.Length > 1 ? "s" : "")} ({Path.GetExtension(songs[0])}, device {(device ? "open" : "none")}): " +
                          $"peak {PeakMb().ToString("0", System.Globalization.CultureInfo.InvariantCulture)} MB resident; last click to playing " +
                          $"{playing:0} ms; {clip.Length / 60:0.0} min, streamed {clip.IsStreamed}, played to {player.source.Time:0.0} s");
        return 0;
    }

    /// <summary>
    /// The short sleep stops the waiting loops from spinning a core while a song loads.
    /// </summary>
    private static void Frame(Runtime rt)
    {
        rt.RunFrame();
        Thread.Sleep(5);
    }

    /// <summary>
    /// The kernel gives the mark in kB: "VmHWM: 204800 kB" becomes 200. These are units of 1024 ×
    /// 1024 bytes, unlike the song sizes printed by Run. If no such line is found, the runtime's
    /// own peak working set is used.
    /// </summary>
    private static double PeakMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// Climbs from the program's folder towards the root, trying the fixture's path under each
    /// parent; null when none has it.
    /// </summary>
    private static string? FindFixture(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "tests", "Engine.Tests", "Audio", "Fixtures", name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // A WAV of silence: a header, then a sparse run of zero bytes that costs the disk nothing.
    private static void WriteBigWav(string path, long bytes)
    {
        const int rate = 44100, channels = 2;
        // A frame is two channels of two bytes; a remainder under 4 bytes is dropped.
        var frames = bytes / 4;
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        var head = new byte[44];
        "RIFF"u8.CopyTo(head);
        // The RIFF size leaves out its own first 8 bytes: 36 bytes of header plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), (int)(36 + frames * 4));
        "WAVEfmt "u8.CopyTo(head.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(16), 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(28), rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(34), 16);
        "data"u8.CopyTo(head.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(40), (int)(frames * 4));
        f.Write(head);
        // Lengthening the file without writing makes the rest read as zeros, which is silence in
        // 16-bit PCM.
        f.SetLength(44 + frames * 4);
    }

    // The frames of a short MP3 over and over: one long stream of the same tone.
    private static void WriteBigMp3(string path, string fixture, long bytes)
    {
        var tone = File.ReadAllBytes(fixture);
        var start = 0;
        // Skips an ID3v2 tag: a 10-byte header whose last four bytes hold the size, 7 bits in
        // each. Bytes 0, 0, 2, 1 mean 2 × 128 + 1 = 257, so the sound starts at 267.
        if (tone.Length > 10 && tone[0] == 'I' && tone[1] == 'D' && tone[2] == '3')
            start = 10 + ((tone[6] & 0x7F) << 21 | (tone[7] & 0x7F) << 14 | (tone[8] & 0x7F) << 7 | (tone[9] & 0x7F));
        // A leading Info or Xing frame would give the length of the short file.
        var head = System.Text.Encoding.ASCII.GetString(tone, start, Math.Min(64, tone.Length - start));
        if (head.Contains("Info") || head.Contains("Xing"))
        {
            // The next frame header of the same kind starts the sound.
            var next = start + 64;
            while (next + 1 < tone.Length && !(tone[next] == 0xFF && tone[next + 1] == tone[start + 1])) next++;
            start = next;
        }
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        // Whole copies are written until the size is reached, so the file may run over by part of
        // one copy.
        for (long written = 0; written < bytes; written += tone.Length - start) f.Write(tone, start, tone.Length - start);
    }
}
