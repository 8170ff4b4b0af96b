/*
 * Runs the game as a separate process with a script that redeems a coupon, then judges it by its
 * output, exit code and save file. Run starts the coupon service, passes its address and a
 * temporary data folder on the command line, and returns the process result with the text of the
 * save. The two tests differ in whether a window is used.
 */
using Engine.Tests.Support;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Acquisition;

/// <summary>tools/scripts/cupom.txt run by the game executable from the menu against the coupon service.</summary>
public class CouponScriptTests
{
    private static async Task<(GameProcess.Result Result, string SaveText)> Run(bool windowed)
    {
        // The service with the codes it ships with: the script's code is one of them.
        await using var service = await CouponServer.RealService(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "codes.json")));
        var dir = GameProcess.TempDir("cupom");
        // GameProcess.Run returns only with the finished result, so it goes to a pool thread and
        // the test awaits it without blocking its own.
        var r = await Task.Run(() => GameProcess.Run(
            ["--scene", "1", "--data-dir", dir, "--script", ToolScripts.Path("cupom.txt"), $"--couponServiceUrl={service.Url}", "--network.reachable=on",
             .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 240));
        return (r, File.ReadAllText(SaveGame.PathUnder(dir)));
    }

    [Fact]
    public async Task Headless_the_coupon_grants_cars_3_and_4()
    {
        var (r, save) = await Run(windowed: false);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.Equal(0, r.ExitCode);
        // Cars 3 and 4 must come after 0, 1, 2 and 5, in that order and once each; the closing
        // brace pins the list to the end of the file.
        Assert.EndsWith("\"carros\":[0,1,2,5,3,4]}", save);
    }

    [WindowedFact]
    public async Task Windowed_the_coupon_grants_cars_3_and_4()
    {
        var (r, save) = await Run(windowed: true);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.EndsWith("\"carros\":[0,1,2,5,3,4]}", save);
    }
}
