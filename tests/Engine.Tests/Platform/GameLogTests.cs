/*
 * Checks when log lines reach the disk. One test drives a whole Runtime and compares the file
 * before and after a frame; the other uses a GameLog alone and closes it. Both write log.txt in a
 * temporary folder that Dispose removes.
 */
namespace Engine.Tests.Platform;

public class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and log.txt.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, which must not fail the
        // test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string Read(string path)
    {
        // The runtime still has the log open for writing, so the reader must allow that sharing.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_in_one_write_at_the_end_of_the_frame_and_listeners_hear_each_at_once()
    {
        var backend = new HeadlessBackend();
        using var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = _dir, LogToStandardOutput = false });
        // Flushes the start-up lines first, so the length taken below changes only through the
        // lines under test.
        rt.RunFrame();
        var heard = 0;
        rt.Log.AddSink(_ => heard++);
        var path = Path.Combine(_dir, "log.txt");
        var before = Read(path).Length;
        for (var i = 0; i < 5_000; i++) rt.Log.Write($"linha {i}");
        Assert.Equal(5_000, heard);
        Assert.Equal(before, Read(path).Length); // not one write per line
        rt.RunFrame();
        // Counting from the end skips the start-up lines, whatever their number.
        var lines = Read(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("linha 0", lines[^5_000]);
        Assert.Equal("linha 4999", lines[^1]);
    }

    [Fact]
    public void Closing_the_log_writes_what_is_left()
    {
        var path = Path.Combine(_dir, "log.txt");
        var log = new GameLog { ToStandardOutput = false };
        log.OpenFile(path);
        log.Write("última linha");
        log.Dispose();
        Assert.Equal("última linha\n", File.ReadAllText(path));
    }
}
