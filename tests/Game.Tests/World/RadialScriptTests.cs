/*
 * Runs the radial script in a separate game process, headless and windowed, and expects no problem
 * lines and exit code 0. Another test changes one expected text in a copy of the script, to show
 * that a false check is reported with its frame, the object and both texts, and gives the process
 * a status of its own.
 */
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>tools/scripts/radial.txt run by the game executable: the ring of shortcuts changes the car camera's view.</summary>
public class RadialScriptTests
{
    private static GameProcess.Result Run(string script, bool windowed)
    {
        var dir = GameProcess.TempDir("radial");
        return GameProcess.Run(["--scene", "2", "--data-dir", dir, "--script", script, .. windowed ? Array.Empty<string>() : ["--headless"]],
            windowed, timeoutSeconds: 240);
    }

    [Fact]
    public void Headless_the_ring_changes_the_view_and_every_check_holds()
    {
        var r = Run(ToolScripts.Path("radial.txt"), windowed: false);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        // This log line shows that the character did get into a car, whose camera the ring then
        // changes.
        Assert.Contains("Entrou no carro Tatu", r.Output);
        Assert.Equal(0, r.ExitCode);
    }

    [Fact]
    public void A_view_the_ring_did_not_choose_fails_its_check()
    {
        var dir = GameProcess.TempDir("radial-broken");
        var script = Path.Combine(dir, "broken.txt");
        // Letting go in the centre chose nothing: the hood view is still on, not the chase view after it.
        var lines = File.ReadAllLines(ToolScripts.Path("radial.txt"))
            .Select(l => l == "156 expect text txt_VistaCamera Capô" ? "156 expect text txt_VistaCamera Atrás" : l);
        // The copy differs only in the check at frame 156. If that line is ever reworded in
        // radial.txt, nothing gets replaced and the failure expected below does not come.
        File.WriteAllLines(script, lines);
        var r = Run(script, windowed: false);
        Assert.Equal(Engine.EngineHost.ExpectFailedStatus, r.ExitCode);
        Assert.Equal("expect failed at frame 156: txt_VistaCamera shows \"Capô\", not \"Atrás\"", Assert.Single(GameProcess.ScriptProblems(r.Output)));
    }

    [WindowedFact]
    public void Windowed_the_ring_changes_the_view_and_every_check_holds()
    {
        var r = Run(ToolScripts.Path("radial.txt"), windowed: true);
        Assert.Empty(GameProcess.ScriptProblems(r.Output));
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
    }
}
