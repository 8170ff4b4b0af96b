/*
 * Loads the driving scene and checks that its music panel starts hidden, opens with the M key and
 * closes with its own button.
 */
using Engine;
using Game.Content;
using Game.Music;
using Game.Tests.Support;

namespace Game.Tests.Music;

public class DrivingSceneMusicTests
{
    [Fact]
    public void The_town_has_a_music_panel_that_M_and_its_button_open_and_close()
    {
        using var g = new GameEngine();
        g.Load(GameScenes.Driving);
        g.Frames(2);
        var toggle = g.Runtime.FindFirst<MusicPanelToggle>()!;
        var panel = toggle.panel!;
        Assert.False(panel.ActiveSelf);
        Assert.Same(g.Runtime.FindFirst<MusicPlayer>(), MusicPlayer.instance);

        // The scripted tap needs a frame to be handled, while Click acts at once.
        g.Runtime.Input.ScriptTap(Key.M);
        g.Frames(1);
        Assert.True(panel.ActiveSelf);
        g.Runtime.FindObject("btn_FecharMusica")!.GetComponent<UiButton>()!.Click();
        Assert.False(panel.ActiveSelf);
    }
}
