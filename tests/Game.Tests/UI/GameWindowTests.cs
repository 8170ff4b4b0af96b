/*
 * Launches the built game as a child process and judges it from outside, by exit code, output
 * streams, files left in the data directory and pixels of its screenshots. Each test takes its own
 * temporary data directory, so each run is a first start with no earlier save.
 */
using Engine.Tests.Support;
using Game.Tests.Support;
using Raylib_cs;

namespace Game.Tests.UI;

/// <summary>The real executable: its window, its screenshots and its refusal to start without a display.</summary>
public class GameWindowTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero()
    {
        var dir = GameProcess.TempDir("nodisplay");
        // Both variables are removed, since either one could name a display, and windowed false
        // keeps Run from supplying Xvfb.
        var r = GameProcess.Run(["--frames", "3", "--data-dir", dir], windowed: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, r.ExitCode);
        var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Headless_the_first_start_writes_the_fresh_save()
    {
        var dir = GameProcess.TempDir("headless");
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir, "--device-id", "abc"], windowed: false);

        Assert.Equal(0, r.ExitCode);
        // The whole text is compared, so member order and spacing count too; the id is the one
        // given by --device-id.
        Assert.Equal("{\"id\":\"abc\",\"carros\":[0,1,2,5]}", File.ReadAllText(Path.Combine(dir, "occ", ".svgmqalo.clkjs")));
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        // The same message has to reach both the log file and standard output.
        Assert.Contains("DODI_Primeiro acesso!", log);
        Assert.Contains("DODI_Primeiro acesso!", r.Output);
    }

    [WindowedFact]
    public void The_splash_and_the_menu_are_drawn_as_a_player_sees_them()
    {
        var dir = GameProcess.TempDir("window");
        var script = Path.Combine(dir, "shots.txt");
        var splash = Path.Combine(dir, "splash.png");
        var menu = Path.Combine(dir, "menu.png");
        // Each script line starts with the frame at which it runs. Frame 25 falls in the splash
        // and 110 in the menu, and the run lasts 115 frames so that the second shot is taken
        // before the exit.
        File.WriteAllText(script, $"25 screenshot {splash}\n110 screenshot {menu}\n");
        var r = GameProcess.Run(["--frames", "115", "--data-dir", dir, "--script", script], windowed: true);

        // Passing the child's output as the message shows why it failed, which a bare exit code
        // would not.
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // The splash: the drawn logo's orange car fading in over the dark screen.
        var s = Raylib.LoadImage(splash);
        var m = Raylib.LoadImage(menu);
        try
        {
            Assert.Equal((1280, 720, 1280, 720), (s.Width, s.Height, m.Width, m.Height));
            var corner = Raylib.GetImageColor(s, 20, 20);
            // The logo may still be partly faded in, so only red's lead over blue is tested, not
            // an exact colour.
            var card = Raylib.GetImageColor(s, 640, 345);
            Assert.True(corner.R < 40 && corner.B < 60, $"splash background {corner.R},{corner.G},{corner.B}");
            Assert.True(card.R > card.B + 30, $"logo card {card.R},{card.G},{card.B}");
            // The menu: sky at the top, the orange title, the green play button.
            var sky = Raylib.GetImageColor(m, 40, 20);
            var title = Raylib.GetImageColor(m, 420, 60);
            var play = Raylib.GetImageColor(m, 520, 600);
            Assert.True(sky.B > sky.R, $"sky {sky.R},{sky.G},{sky.B}");
            Assert.True(title.R > 200 && title.G > 120 && title.B < 60, $"title {title.R},{title.G},{title.B}");
            Assert.True(play.G > play.R && play.G > play.B, $"play {play.R},{play.G},{play.B}");
        }
        finally
        {
            // The images live in native memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib.UnloadImage(s);
            Raylib.UnloadImage(m);
        }
    }
}
