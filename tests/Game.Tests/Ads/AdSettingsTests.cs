/*
 * Checks how ad settings travel from their sources into the NetworkProfile that the simulated
 * network runs on. GameSettings.Load merges the settings file, the environment and the
 * command-line options, and AdHosting.ProfileOf converts the result into typed values. The Profile
 * helper runs both steps without starting the game; only the debug test builds an AdsRig, because
 * it looks at the hosted codes asset.
 */
using AdNetwork;
using Game.AdHost;
using Game.Ads;

namespace Game.Tests.Ads;

public class AdSettingsTests
{
    /// <summary>
    /// The environment is passed in as a lookup that returns null by default, so variables set on
    /// the machine cannot change a result.
    /// </summary>
    private static NetworkProfile Profile(IReadOnlyDictionary<string, string> options, Func<string, string?>? env = null, string? dir = null) =>
        AdHosting.ProfileOf(GameSettings.Load(dir ?? Path.GetTempPath(), options, env ?? (_ => null)));

    [Fact]
    public void The_defaults_are_a_network_that_answers_in_600_ms_and_always_fills()
    {
        var p = Profile(new Dictionary<string, string>());
        Assert.Equal(TimeSpan.FromMilliseconds(600), p.Latency);
        Assert.Equal((1.0, 0.0, 0.0, 0.0, 0), (p.FillRate, p.LoadErrorRate, p.ShowErrorRate, p.CloseEarlyRate, p.Seed));
        Assert.Equal((TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(3)), (p.VideoLength, p.CloseAfter));
    }

    [Theory]
    [InlineData("ads.latencyMs", "250")]
    [InlineData("ads.fillRate", "0.25")]
    [InlineData("ads.loadErrorRate", "0.5")]
    [InlineData("ads.showErrorRate", "0.75")]
    [InlineData("ads.closeEarlyRate", "1")]
    [InlineData("ads.videoSeconds", "12")]
    [InlineData("ads.closeAfterSeconds", "2")]
    [InlineData("ads.seed", "99")]
    public void Every_network_setting_comes_from_the_file_the_environment_and_the_command_line_in_that_order(string key, string value)
    {
        // The last arm serves ads.seed, so a new key needs an arm of its own or it would be
        // compared with the seed.
        static object Field(NetworkProfile p, string key) => key switch
        {
            "ads.latencyMs" => p.Latency.TotalMilliseconds,
            "ads.fillRate" => p.FillRate,
            "ads.loadErrorRate" => p.LoadErrorRate,
            "ads.showErrorRate" => p.ShowErrorRate,
            "ads.closeEarlyRate" => p.CloseEarlyRate,
            "ads.videoSeconds" => p.VideoLength.TotalSeconds,
            "ads.closeAfterSeconds" => p.CloseAfter.TotalSeconds,
            _ => (double)p.Seed,
        };
        // Parsed with the invariant culture, since 0.25 would be read differently where the comma
        // is the decimal sign.
        var expected = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "ads-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{ \"{key}\": {value} }}");
        var none = new Dictionary<string, string>();
        Assert.Equal(expected, Convert.ToDouble(Field(Profile(none, dir: dir), key)), 3);
        // The name is the prefix plus the key in capitals with dots as underscores: ads.latencyMs
        // ends in ADS_LATENCYMS.
        var envName = GameSettings.EnvPrefix + key.ToUpperInvariant().Replace('.', '_');
        Assert.Equal(expected, Convert.ToDouble(Field(Profile(none, e => e == envName ? value : null), key)), 3);
        // The environment's 7 differs from every value in the data rows, so a match shows that the
        // command line wins over it.
        Assert.Equal(expected, Convert.ToDouble(Field(Profile(new Dictionary<string, string> { [key] = value }, e => e == envName ? "7" : null, dir), key)), 3);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_out_of_range_are_clamped_and_unreadable_ones_fall_back_to_the_default()
    {
        // 3 is cut to 1 and -1 raised to 0, while text that is no number gives the default 600 ms.
        var p = Profile(new Dictionary<string, string> { ["ads.fillRate"] = "3", ["ads.loadErrorRate"] = "-1", ["ads.latencyMs"] = "soon" });
        Assert.Equal((1.0, 0.0), (p.FillRate, p.LoadErrorRate));
        Assert.Equal(TimeSpan.FromMilliseconds(600), p.Latency);
    }

    [Fact]
    public void The_debug_setting_turns_on_the_codes_assets_debug_mode()
    {
        using var rig = new AdsRig("ads.debug=true");
        Assert.True(rig.Hosting.Codes!.DEBUG_MODE);
        // Checks the code that Get returns as well as the flag, so a flag that did not affect the
        // choice would fail here.
        Assert.Equal("int-t", rig.Hosting.Codes.Get().interstitial);
    }
}
