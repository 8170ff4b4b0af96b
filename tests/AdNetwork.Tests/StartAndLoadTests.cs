/*
 * Checks how the network starts and how loads end: on time, on the kit's thread, and with the ad
 * or error that a script, the profile or the seed decides. Each test configures a fresh kit
 * through the harness, asks for ads, then moves the clock to the moment the answer is due. Most
 * capture the callback's arguments in locals instead of using the harness's log; these can be read
 * after Advance because it waits for the callbacks to finish.
 */
using AdNetwork;

namespace AdNetwork.Tests;

public class StartAndLoadTests
{
    [Fact]
    public void Start_completes_after_the_latency_on_the_kits_own_thread()
    {
        using var k = new KitHarness();
        var status = (StartStatus?)null;
        var thread = 0;
        AdKit.Start(s => { status = s; thread = Environment.CurrentManagedThreadId; });
        // The default latency is 600 ms; stopping at 599 and then adding 1 proves that the start
        // is neither early nor late.
        k.Advance(599);
        Assert.Null(status);
        Assert.False(AdKit.IsStarted);
        k.Advance(1);
        Assert.True(status!.Ready);
        Assert.True(AdKit.IsStarted);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(LoadOutcome.Fill, null)]
    [InlineData(LoadOutcome.NoFill, LoadErrorCode.NoFill)]
    [InlineData(LoadOutcome.NetworkError, LoadErrorCode.Network)]
    [InlineData(LoadOutcome.InvalidRequest, LoadErrorCode.InvalidRequest)]
    public void A_scripted_load_ends_as_planned_for_every_format(LoadOutcome outcome, LoadErrorCode? error)
    {
        using var k = new KitHarness();
        k.Start();
        var results = new List<(bool Ad, LoadErrorCode? Error, int Thread)>();
        // Takes object so that one method fits the callbacks of the different ad types. It locks
        // the list because it runs on the kit's thread, and stores that thread for the last check.
        void Record(object? ad, LoadError? e) { lock (results) results.Add((ad != null, e?.Code, Environment.CurrentManagedThreadId)); }
        // A plan belongs to one format, so each format gets its own before the loads begin.
        foreach (var f in Enum.GetValues<AdFormat>()) AdKit.ScriptLoad(f, new LoadPlan(outcome));
        InterstitialSlot.Load("i", AdQuery.Plain, Record);
        RewardedSlot.Load("r", AdQuery.Plain, Record);
        RewardedInterstitialSlot.Load("ri", AdQuery.Plain, Record);
        AppOpenSlot.Load("a", ScreenOrientation.LandscapeLeft, AdQuery.Plain, Record);
        var banner = new BannerSlot("b", BannerSize.Standard, BannerPosition.Top);
        // A banner reports through events and not through a callback; the two handlers turn them
        // into the same pair of ad and error.
        banner.Loaded += (_, _) => Record(banner, null);
        banner.LoadFailed += (_, e) => Record(null, e);
        banner.Load(AdQuery.Plain);
        k.Advance(600);

        // The loop above follows the enum, but the five loads are written out by hand: a new
        // format needs its own load and a higher count here.
        Assert.Equal(5, results.Count);
        // Either an ad or an error, not both: Fill expects (true, null), NoFill expects (false,
        // NoFill).
        Assert.All(results, r => Assert.Equal((outcome == LoadOutcome.Fill, error), (r.Ad, r.Error)));
        Assert.DoesNotContain(results, r => r.Thread == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_slow_scripted_load_answers_after_its_own_latency()
    {
        using var k = new KitHarness();
        k.Start();
        // The plan's own five seconds replace the profile's latency, so nothing arrives at 600 ms
        // and the answer comes at exactly 5000.
        AdKit.ScriptLoad(AdFormat.Interstitial, new LoadPlan(LoadOutcome.Fill, TimeSpan.FromSeconds(5)));
        InterstitialSlot? ad = null;
        InterstitialSlot.Load("i", AdQuery.Plain, (a, _) => ad = a);
        k.Advance(4999);
        Assert.Null(ad);
        k.Advance(1);
        Assert.NotNull(ad);
    }

    /// <summary>
    /// The second row has both rates at 1 and ends in Network, so an error wins over a fill. In the
    /// third, the empty unit is refused although the rates promise an ad.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "unit", LoadErrorCode.NoFill)]
    [InlineData(1.0, 1.0, "unit", LoadErrorCode.Network)]
    [InlineData(1.0, 0.0, "", LoadErrorCode.InvalidRequest)]
    public void The_profile_decides_fill_and_errors(double fill, double errors, string unit, LoadErrorCode expected)
    {
        using var k = new KitHarness(new NetworkProfile { FillRate = fill, LoadErrorRate = errors });
        k.Start();
        LoadError? error = null;
        RewardedSlot.Load(unit, AdQuery.Plain, (_, e) => error = e);
        k.Advance(600);
        Assert.Equal(expected, error!.Code);
    }

    [Fact]
    public void A_load_before_the_start_is_an_invalid_request()
    {
        // The harness only configures the kit here. Without its Start call the load is still
        // answered through the callback, not by an exception.
        using var k = new KitHarness();
        LoadError? error = null;
        InterstitialSlot.Load("i", AdQuery.Plain, (_, e) => error = e);
        k.Advance(600);
        Assert.Equal(LoadErrorCode.InvalidRequest, error!.Code);
    }

    [Fact]
    public void The_same_seed_gives_the_same_outcomes_in_the_same_order()
    {
        static string Run(int seed)
        {
            // Disposed when Run returns, so the next Run begins with a new profile and its random
            // sequence from the start.
            using var k = new KitHarness(new NetworkProfile { FillRate = 0.5, LoadErrorRate = 0.2, Seed = seed });
            k.Start();
            var outcomes = new string[20];
            for (var i = 0; i < outcomes.Length; i++)
            {
                // A copy for each round: the callback runs after the loop, when i is already 20
                // and would index past the array.
                var at = i;
                InterstitialSlot.Load("i", AdQuery.Plain, (a, e) => outcomes[at] = a != null ? "ad" : e!.Code.ToString());
            }
            // The twenty loads were asked for at the same clock time, so one step of 600 ms
            // answers them together.
            k.Advance(600);
            return string.Join(",", outcomes);
        }
        Assert.Equal(Run(42), Run(42));
        // Holds for these two seeds; a change in how the kit draws its random numbers alters both
        // sequences and should be checked against this line.
        Assert.NotEqual(Run(42), Run(43));
    }
}
