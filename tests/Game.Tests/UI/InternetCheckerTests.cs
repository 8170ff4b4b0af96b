/*
 * Loads the menu with a chosen network.reachable setting and a fake probe in place of the
 * machine's routes, then looks up buttons by name to see which are active. With "on" or "off" the
 * setting decides alone; "auto" leaves it to the probe. The answer is taken when the controls are
 * created and holds until the scene is loaded again.
 */
using Engine;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The menu's network controls (the Cupom button, the coupon panel's send button, the profile link) without a network.</summary>
public class InternetCheckerTests
{
    private static readonly string[] NetworkControls = ["btn_Cupom", "btn_EnviarCupom", "btn_Perfil"];
    // Controls that work offline and must stay.
    private static readonly string[] OfflineControls = ["btn_Loja", "btn_Jogar", "btn_VoltarCupom"];

    /// <summary>
    /// Inactive buttons have to be searched too, or a hidden one would look missing; a name that
    /// matches nothing throws instead of passing as hidden.
    /// </summary>
    private static bool ActiveSelf(GameEngine g, string name) =>
        (g.Runtime.FindAll<UiButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == name)
         ?? throw new Xunit.Sdk.XunitException($"no button {name}")).Owner.ActiveSelf;

    private static GameEngine Menu(string mode, bool machineHasRoute)
    {
        // GameEngine puts its own "on" ahead of these arguments, so the tests depend on the later
        // value winning.
        var g = new GameEngine(args: ["--network.reachable=" + mode]);
        // Must be in place before the load, because the controls ask while they are being created.
        g.Runtime.Platform.ReachabilityProbe = () => machineHasRoute;
        g.Load(GameScenes.Menu);
        g.Frames(2);
        return g;
    }

    [Theory]
    [InlineData("auto", true, true)]
    [InlineData("auto", false, false)]
    [InlineData("on", false, true)]
    [InlineData("off", true, false)]
    public void The_setting_or_else_the_machine_decides_whether_network_controls_are_offered(string mode, bool machineHasRoute, bool shown)
    {
        using var g = Menu(mode, machineHasRoute);
        Assert.All(NetworkControls, n => Assert.Equal(shown, ActiveSelf(g, n)));
        Assert.All(OfflineControls, n => Assert.True(ActiveSelf(g, n), n));
    }

    [Fact]
    public void Offline_hides_once_and_a_later_connection_waits_for_the_next_load_of_the_scene()
    {
        using var g = new GameEngine(args: ["--network.reachable=auto"]);
        var online = false;
        var asked = 0;
        // The lambda captures the variable itself, so setting online later changes what the next
        // question gets.
        g.Runtime.Platform.ReachabilityProbe = () => { asked++; return online; };
        g.Load(GameScenes.Menu);
        g.Frames(2);
        Assert.All(NetworkControls, n => Assert.False(ActiveSelf(g, n), n));
        // One question per control, when it was created; none per frame.
        Assert.Equal(NetworkControls.Length, asked);

        online = true;
        g.Frames(30);
        Assert.All(NetworkControls, n => Assert.False(ActiveSelf(g, n), n));
        Assert.Equal(NetworkControls.Length, asked);

        g.Load(GameScenes.Menu);
        g.Frames(2);
        Assert.All(NetworkControls, n => Assert.True(ActiveSelf(g, n), n));
    }
}
