using Engine.Tests.Support;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Acquisition;

/// <summary>
/// tools/scripts/cupom-na-loja.txt run by the game executable: a coupon's reply that lands on the shop's
/// confirmation, and both promises kept.
/// </summary>
public class CouponOverShopScriptTests
{
    [Fact]
    public Task Headless_the_shops_car_and_the_coupons_cars_are_all_granted() => Check(windowed: false);

    [WindowedFact]
    public Task Windowed_the_shops_car_and_the_coupons_cars_are_all_granted() => Check(windowed: true);

    private static async Task Check(bool windowed)
    {
        var dir = GameProcess.TempDir("cupom-na-loja");
        var log = Path.Combine(dir, "log.txt");
        // The reply is held back until the shop's confirmation has been clicked: it lands while that message is up.
        bool Confirmed()
        {
            try { return File.Exists(log) && File.ReadAllText(log).Contains("click finalizarCompra", StringComparison.Ordinal); }
            catch (IOException) { return false; }
        }
        await using var service = await CouponServer.Canned(new CannedReply(200, "1"), Confirmed);
        var r = await Task.Run(() => GameProcess.Run(
            ["--scene", "1", "--data-dir", dir, "--script", ToolScripts.Path("cupom-na-loja.txt"), $"--couponServiceUrl={service.Url}",
             "--network.reachable=on", "--ads.fillRate=0", .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 240));

        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Equal(["?code=GARAGEMLIVRE"], service.Queries);
        Assert.EndsWith("\"carros\":[0,1,2,5,3,4,6]}", File.ReadAllText(SaveGame.PathUnder(dir)));
    }
}
