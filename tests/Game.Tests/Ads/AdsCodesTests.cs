/*
 * Loads the ad codes from the content directory, checks that no unit id is missing or shared
 * between sets, and checks that Get follows DEBUG_MODE.
 */
using Game.Ads;

namespace Game.Tests.Ads;

public class AdsCodesTests
{
    [Fact]
    public void The_authored_asset_has_every_unit_of_every_set_distinct_and_get_picks_normal_or_debug_never_ios()
    {
        var codes = AdsCodes.Load(GameSetup.ContentDirectory);
        var sets = new[] { codes.android, codes.ios, codes.debug };
        var units = sets.SelectMany(s => new[] { s.appid, s.banner, s.interstitial, s.rewarded, s.app_open, s.rewarded_interstitial }).ToArray();
        Assert.All(units, u => Assert.True(Codes.Configured(u)));
        // Three sets of six give 18 ids, so one id pasted into two sets would leave 17 distinct.
        Assert.Equal(units.Length, units.Distinct().Count());
        Assert.True(codes.useAppOpenAD);
        Assert.False(codes.DEBUG_MODE);
        Assert.Equal(codes.android, codes.Get());
        codes.DEBUG_MODE = true;
        Assert.Equal(codes.debug, codes.Get());
        Assert.True(new AdsCodes().useAppOpenAD);
    }
}
