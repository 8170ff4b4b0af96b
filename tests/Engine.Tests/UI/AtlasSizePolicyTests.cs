using System.Diagnostics;

namespace Engine.Tests.UI;

public class AtlasSizePolicyTests
{
    private static long At(double seconds) => (long)(seconds * Stopwatch.Frequency);

    /// <summary>Draws one text per pass at the given pixel sizes, making atlases the way the fonts do; returns the sizes made.</summary>
    private static List<int> Draw(AtlasSizePolicy policy, List<int> loaded, IEnumerable<float> sizes, double fps = 60, long firstPass = 0)
    {
        var made = new List<int>();
        var pass = firstPass;
        foreach (var px in sizes)
        {
            var size = policy.Choose(false, px, loaded, pass, At(pass / fps));
            if (!loaded.Contains(size))
            {
                loaded.Add(size);
                made.Add(size);
            }
            pass++;
        }
        return made;
    }

    private static IEnumerable<float> Zoom(float from, float to, int passes) =>
        Enumerable.Range(0, passes).Select(i => from + (to - from) * i / (passes - 1));

    [Theory]
    [InlineData(10f, 12)]
    [InlineData(20f, 20)]
    [InlineData(20.4f, 20)] // half a pixel of slack
    [InlineData(21f, 24)]
    [InlineData(300f, 128)]
    public void Sizes_round_up_to_a_step(float px, int step) => Assert.Equal(step, AtlasSizePolicy.StepFor(px));

    [Fact]
    public void Text_with_no_atlas_near_its_size_gets_one_at_once()
    {
        var loaded = new List<int> { 12 };
        Assert.Equal([64], Draw(new AtlasSizePolicy(), loaded, [64f]));
    }

    [Theory]
    [InlineData(58f, 64)] // a logo pulsing a little smaller keeps its atlas
    [InlineData(66f, 64)] // or a little larger
    public void A_loaded_atlas_close_to_the_size_is_used_without_waiting(float px, int used)
    {
        var policy = new AtlasSizePolicy();
        Assert.Equal(used, policy.Choose(true, px, [20, 64], 0, 0));
    }

    [Fact]
    public void A_zooming_logo_makes_a_few_atlases_not_one_per_step()
    {
        // The splash pops its title from 0.4 to 1.1 of 64 px in half a second.
        var zoom = Zoom(0.4f * 64, 1.1f * 64, 30).ToArray();
        var made = Draw(new AtlasSizePolicy(), [], zoom);
        Assert.InRange(made.Count, 1, 3);
        // An atlas for every step on the way would have been seven.
        Assert.Equal(7, zoom.Select(AtlasSizePolicy.StepFor).Distinct().Count());
    }

    [Fact]
    public void A_size_that_stays_gets_its_own_atlas_once_it_has_settled()
    {
        var policy = new AtlasSizePolicy { SettlePasses = 8, SettleTime = TimeSpan.FromSeconds(0.1) };
        var loaded = new List<int> { 48 };
        // 64 px is drawn from the 48 atlas for a moment...
        Assert.Empty(Draw(policy, loaded, Enumerable.Repeat(64f, 6)));
        // ...and gets its own once it has been asked for long enough, both in passes and in time.
        Assert.Equal([64], Draw(policy, loaded, Enumerable.Repeat(64f, 10), firstPass: 6));
    }

    [Fact]
    public void Settling_needs_both_passes_and_time()
    {
        var policy = new AtlasSizePolicy { SettlePasses = 8, SettleTime = TimeSpan.FromSeconds(0.1) };
        // Eight hundred passes in a tenth of a second at 10,000 frames a second: still not settled in time.
        Assert.Empty(Draw(policy, [48], Enumerable.Repeat(64f, 900), fps: 10_000));
        Assert.Equal([64], Draw(policy, [48], Enumerable.Repeat(64f, 200), fps: 10_000, firstPass: 900));
    }

    [Fact]
    public void A_request_that_stops_starts_again_from_nothing()
    {
        var policy = new AtlasSizePolicy { SettlePasses = 8, SettleTime = TimeSpan.Zero };
        var loaded = new List<int> { 48 };
        Assert.Empty(Draw(policy, loaded, Enumerable.Repeat(64f, 5)));
        // Five passes without the size, then five with it: the earlier five do not count.
        Assert.Empty(Draw(policy, loaded, Enumerable.Repeat(48f, 5), firstPass: 5));
        Assert.Empty(Draw(policy, loaded, Enumerable.Repeat(64f, 5), firstPass: 10));
        Assert.Equal([64], Draw(policy, loaded, Enumerable.Repeat(64f, 5), firstPass: 15));
    }
}
