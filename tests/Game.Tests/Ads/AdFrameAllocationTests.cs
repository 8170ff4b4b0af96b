using AdNetwork;
using Game.Ads;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.Ads;

/// <summary>Frames with an ad on screen allocate nothing on the main thread once settled (headless; bench/AdsBench --window for the window).</summary>
public class AdFrameAllocationTests
{
    // Three windows of 120 frames after a warm-up: what a frame allocates shows in every window.
    private static long[] Windows(GameEngine g)
    {
        g.Frames(300);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return windows;
    }

    [Fact]
    public void Steady_frames_with_the_banner_and_while_a_full_screen_ad_counts_down_allocate_nothing()
    {
        using var g = new GameEngine(args: ["--ads.fillRate=1", "--ads.videoSeconds=60"]);
        g.Load(GameScenes.Menu);
        g.FramesUntil(() => g.Runtime.FindObject(AdOverlayPanel.BannerName) != null);
        var banner = Windows(g);
        Assert.True(banner[1] + banner[2] == 0, $"banner: {string.Join(", ", banner)} bytes in three windows");

        Monetise.rewardedVideo!.Show(null);
        g.FramesUntil(() => AdKit.Screen.Current != null);
        var video = Windows(g);
        Assert.NotNull(AdKit.Screen.Current);
        Assert.True(video[1] + video[2] == 0, $"full-screen: {string.Join(", ", video)} bytes in three windows");
    }
}
