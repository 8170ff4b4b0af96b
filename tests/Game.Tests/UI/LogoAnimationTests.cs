/*
 * Steps one logo through its pulse and hides its panel half way, to show that the next showing
 * starts at scale 1 and not at the size it was hidden with.
 */
using Engine;
using Engine.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

public class LogoAnimationTests
{
    [Fact]
    public void The_logo_pulses_again_from_its_resting_size_after_its_panel_was_hidden_mid_pulse()
    {
        using var e = new TestEngine();
        var panel = new SceneObject("MenuPrincipal");
        var logo = panel.CreateChild("Logo");
        logo.AddComponent<LogoAnimation>();
        float At(int frames) { e.Frames(frames); return logo.Transform.LocalScale.X; }
        Assert.Equal(0.95f, At(61), 3); // a second in: half way to 0.9
        panel.SetActive(false);
        e.Frames(30);
        panel.SetActive(true);
        Assert.Equal(1f, logo.Transform.LocalScale.X);
        // Time counts on from call to call: down to 0.9 after 120 frames, half way back after 180.
        Assert.Equal(0.95f, At(60), 3);
        Assert.Equal(0.9f, At(60), 3);
        Assert.Equal(0.95f, At(60), 3);
    }
}
