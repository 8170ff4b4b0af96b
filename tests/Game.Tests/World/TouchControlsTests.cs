/*
 * Checks when the on-screen touch controls replace the keyboard hints, first on foot and then in a
 * car. Each test starts a driving scene, feeds it a setting, a touch, or mouse and key input
 * through the headless backend, and runs a few frames so the scene can react. Both then hand over
 * to AssertControls, which reads the HUD on foot, enters a car and reads it again. It spawns and
 * parks that car itself, so the scene must still be on foot when it is called.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

public class TouchControlsTests
{
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    private static SceneObject Hud(DrivingSceneFixture s) => s.Runtime.FindObject("HUD")!;

    /// <summary>On foot and then driving: the phone controls and the key hints as the player sees them.</summary>
    private static void AssertControls(DrivingSceneFixture s, bool touch)
    {
        var stick = Hud(s).FindDeep("Joystick")!;
        Assert.Equal(touch, stick.ActiveInHierarchy);
        Assert.Equal(!touch, Hud(s).FindDeep(KeyHints.OnFootName)!.ActiveInHierarchy);
        var hint = Hud(s).FindDeep("GaragemCarrosOnGame")!.FindDeep("Dica")!.GetComponent<UiText>()!;
        // Only the opening word is compared: the touch texts start with "Toque", the keyboard
        // texts must not.
        Assert.Equal(touch, hint.Text.StartsWith("Toque", StringComparison.Ordinal));
        var songs = Hud(s).FindDeep("txt_Dica")!.GetComponent<UiText>()!;
        Assert.Equal(touch, songs.Text.StartsWith("Toque", StringComparison.Ordinal));

        var car = s.Spawn(0);
        s.Park(car, OpenGround);
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(3);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        var pedals = s.Hud.btns!;
        Assert.Equal(touch, pedals.Owner.ActiveInHierarchy);
        Assert.Equal(touch, pedals.Accelerator!.Owner.ActiveInHierarchy && pedals.SteerLeft!.Owner.ActiveInHierarchy);
        Assert.Equal(!touch, Hud(s).FindDeep(KeyHints.DrivingName)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null, false, false)]   // a desktop player: auto, nobody touched the screen
    [InlineData("auto", true, true)]   // the first touch brings the phone controls
    [InlineData("on", false, true)]
    [InlineData("off", true, false)]
    [InlineData("ON", false, true)]
    [InlineData("sim", false, false)]  // an unknown value is auto
    public void The_phone_controls_show_after_a_touch_or_when_the_setting_says_so(string? setting, bool touched, bool shown)
    {
        // A null setting passes no argument, so the default is tested; "on" passes one argument
        // ending in "=on".
        using var s = new DrivingSceneFixture(setting == null ? [] : [$"--{TouchControlsSwitch.SettingKey}={setting}"]);
        if (touched)
        {
            s.Game.Engine.Backend.Injected.TouchPoints = 1;
            s.Frames(1);
            // The finger is lifted before the check, so where the controls show they must outlast
            // the touch itself.
            s.Game.Engine.Backend.Injected.TouchPoints = 0;
        }
        s.Frames(2);
        AssertControls(s, shown);
    }

    [Fact]
    public void Mouse_clicks_and_keys_never_bring_the_phone_controls()
    {
        using var s = new DrivingSceneFixture();
        var input = s.Game.Engine.Backend.Injected;
        input.MousePosition = new Vector2(640f, 400f);
        input.MouseButtons[0] = true;
        s.Frames(2);
        input.MouseButtons[0] = false;
        input.Keys[(int)Key.W] = true;
        s.Frames(2);
        input.Keys[(int)Key.W] = false;
        s.Frames(1);
        Assert.False(s.Runtime.Input.TouchSeen);
        AssertControls(s, touch: false);
    }
}
