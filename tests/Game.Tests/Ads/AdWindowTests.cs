using Engine.Tests.Support;
using Game.Tests.Support;
using Raylib_cs;

namespace Game.Tests.Ads;

/// <summary>The ads playthrough in the real window: what the player sees of each ad.</summary>
public class AdWindowTests
{
    [WindowedFact]
    public void The_banner_the_interstitial_the_rewarded_countdown_and_the_debug_readout_are_drawn_over_the_game()
    {
        var dir = GameProcess.TempDir("ads-window");
        var script = Path.Combine(dir, "ads.txt");
        // The playthrough with its screenshots written into this test's folder.
        File.WriteAllLines(script, File.ReadAllLines(ScriptedAdRunTests.ScriptFile())
            .Select(l => l.Contains(" screenshot ") ? l.Replace(" screenshot ", " screenshot " + dir + "/") : l));
        var r = GameProcess.Run(["--scene", "1", "--data-dir", dir, "--script", script, "--ads.debug=true", .. GameEngine.AdCapsOff], windowed: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.DoesNotContain("script line", r.Output);

        using var menu = new Shot(Path.Combine(dir, "menu.png"));
        using var inter = new Shot(Path.Combine(dir, "interstitial.png"));
        using var rewarded = new Shot(Path.Combine(dir, "rewarded.png"));
        using var earned = new Shot(Path.Combine(dir, "reward-earned.png"));
        using var town = new Shot(Path.Combine(dir, "town.png"));
        // The banner strip at the top centre, in an advertiser's dark colour where the sky would be.
        var banner = menu.At(600, 44);
        Assert.True(banner.R < 100 && banner.B < 170, $"banner {banner}");
        var sky = menu.At(300, 20);
        Assert.True(sky.B > 180, $"sky beside the banner {sky}");
        // The interstitial covers the whole window; its countdown ring turns at the top right.
        var corner = inter.At(30, 700);
        Assert.True(corner.R < 20 && corner.G < 20 && corner.B < 30, $"covered corner {corner}");
        var ring = inter.At(1214, 31);
        Assert.True(ring.R > 200 && ring.B < 80, $"countdown ring {ring}");
        Assert.True(rewarded.At(30, 700).R < 20, "the rewarded video covers the game too");
        // Once earned, the reward line shows in green, and the close control replaces the countdown.
        var line = earned.At(424, 44);
        Assert.True(line.G > line.R + 60, $"reward line {line}");
        var close = earned.At(1212, 66);
        Assert.True(close.R > 180 && close.G > 180, $"close control {close}");
        // Back in the town: the game again, the banner on top, the debug readout at the bottom centre, and the help
        // card at the left, still up: its seconds did not run out under the interstitial.
        Assert.True(town.At(820, 400).B > 100, "the town shows again after the close");
        var help = town.At(30, 300);
        Assert.True(help.R < 60 && help.B < 80, $"help card {help}");
        var readout = town.At(452, 700);
        Assert.True(readout.R < 40 && readout.B < 60, $"debug readout {readout}");
    }

    private sealed class Shot : IDisposable
    {
        private readonly Image _image;
        public Shot(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot {path}");
            _image = Raylib.LoadImage(path);
        }

        public (int R, int G, int B) At(int x, int y)
        {
            var c = Raylib.GetImageColor(_image, x, y);
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
