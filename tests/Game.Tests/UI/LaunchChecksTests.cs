/*
 * Runs the game against displays and data directories it cannot use and checks which problems stop
 * it. An unreachable display or a file in the directory's place must end the run with one line on
 * the error stream and nothing on standard output. A read-only directory or an unreadable
 * preference file must only be reported, once, while the game runs on and exits with 0.
 */
using Engine.Tests.Core;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The executable facing a display it cannot open and data directories it cannot use.</summary>
public class LaunchChecksTests
{
    /// <summary>
    /// Dropping empty entries removes the one after the final newline, so Assert.Single really
    /// counts messages.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// "free" is a marker, not a display name: the test replaces it with the result of FreeDisplay
    /// when it runs. A null leaves that variable unset.
    /// </summary>
    [Theory]
    [InlineData("free", null)]
    [InlineData(null, "wayland-0")]
    [InlineData("free", "wayland-0")]
    public void A_display_with_no_x_server_is_refused_in_one_line_before_any_window(string? display, string? wayland)
    {
        var dir = GameProcess.TempDir("display");
        var r = GameProcess.Run(["--frames", "3", "--data-dir", dir], windowed: false,
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display == "free" ? DisplayCheckTests.FreeDisplay() : display,
                ["WAYLAND_DISPLAY"] = wayland,
            });

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("display", Assert.Single(Lines(r.Errors)), StringComparison.OrdinalIgnoreCase);
        Assert.Empty(r.Output);
    }

    /// <summary>
    /// The empty suffix makes the data directory the file itself; "/sub" asks for a directory
    /// beneath a file, which cannot be created either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/sub")]
    public void A_file_where_the_data_directory_should_be_is_refused_in_one_line_before_anything_else(string below)
    {
        var file = Path.Combine(GameProcess.TempDir("datafile"), "dados");
        File.WriteAllText(file, "x");
        var r = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", file + below], windowed: false);

        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(file, Assert.Single(Lines(r.Errors)));
        Assert.Empty(r.Output);
        // The refusal must leave the file in the way as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [ReadOnlyDirectoryFact]
    public void A_read_only_data_directory_runs_and_says_once_that_nothing_will_be_kept()
    {
        var dir = GameProcess.TempDir("readonly");
        Directory.CreateDirectory(Path.Combine(dir, "occ"));
        // Has to be written before the lock. Car 4 is not among a fresh save's 0, 1, 2 and 5, so
        // seeing it later proves this file was read.
        File.WriteAllText(Path.Combine(dir, "occ", ".svgmqalo.clkjs"), "{\"id\":\"abc\",\"carros\":[0,1,2,5,4]}");
        // Kept outside the data directory, whose contents are compared at the end.
        var script = Path.Combine(Path.GetTempPath(), "game-tests", $"garage-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "5 click btn_Garagem\n8 click btn_Musica\n10 click btn_Limpar\n");
        ReadOnlyDirectory.Lock(dir);
        GameProcess.Result r;
        try
        {
            r = GameProcess.Run(["--headless", "--scene", "2", "--frames", "20", "--data-dir", dir, "--device-id", "abc", "--script", script],
                windowed: false);
        }
        finally { ReadOnlyDirectory.Unlock(dir); }

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Single(Lines(r.Output), l => l.Contains("nothing will be kept", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", r.Output + r.Errors, StringComparison.Ordinal);
        Assert.Contains("DODI_Save recuperado!", r.Output);
        // On an array this looks for a line that is exactly "4", not for the digit somewhere in
        // the text.
        Assert.Contains("4", Lines(r.Output)); // the garage list showed the car only this file owns
        // With occ as the only entry, the run created no log or preference file beside it.
        Assert.Equal(["occ"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_preference_file_with_a_repeated_key_starts_the_game_with_empty_preferences()
    {
        var dir = GameProcess.TempDir("prefs");
        // A repeated key makes the whole file count as unreadable; neither value of "a" is kept.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"a\":1,\"a\":2}");
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir], windowed: false);

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Single(Lines(r.Output), l => l.StartsWith("Preferences unreadable", StringComparison.Ordinal));
        Assert.Contains("DODI_Primeiro acesso!", r.Output);
    }
}
