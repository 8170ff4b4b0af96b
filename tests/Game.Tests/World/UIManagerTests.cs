/*
 * Checks the driving HUD through its own methods and button clicks: the camera button, the alert
 * panel with its timer, the state a new scene starts in, and storing the car. Each test builds a
 * fresh DrivingSceneFixture, so no scene is shared between them. Where an effect takes time, the
 * test runs frames before it looks; an effect asserted right after a call must happen within that
 * call.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.State;
using Game.World;

namespace Game.Tests.World;

/// <summary>The driving HUD hub: its buttons, alerts and storing the car away.</summary>
public class UIManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dirigindo_shows_the_camera_button_exactly_while_driving_and_returns_its_value(bool value)
    {
        using var s = new DrivingSceneFixture();
        // Starts from the opposite state, so the check passes only if dirigindo itself switches
        // the button.
        s.Hud.btn_Camera!.Owner.SetActive(!value);
        Assert.Equal(value, s.Hud.dirigindo(value));
        Assert.Equal(value, s.Hud.btn_Camera.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Carro guardado na garagem.")]
    public void Avisar_shows_the_alert_panel_with_the_message(string message)
    {
        using var s = new DrivingSceneFixture();
        // Old text in the label makes the empty message count: it must replace "antes" too.
        s.Hud.txt_Aviso!.Text = "antes";
        Assert.False(s.Hud.alertPainel!.ActiveSelf);
        s.Hud.Avisar(message);
        Assert.True(s.Hud.alertPainel.ActiveSelf);
        Assert.Equal(message, s.Hud.txt_Aviso.Text);
        s.Runtime.FindObject("btn_OkAviso")!.GetComponent<UiButton>()!.Click();
        Assert.False(s.Hud.alertPainel.ActiveSelf);
    }

    // The alert is news: it leaves by itself after its time, a new message starts the time again, and the
    // game's time standing still (the pause) keeps it up.
    [Fact]
    public void An_alert_leaves_by_itself_after_its_time_and_a_new_one_starts_it_again()
    {
        using var s = new DrivingSceneFixture();
        s.Hud.alertSeconds = 1f;
        s.Hud.Avisar("primeiro");
        s.Frames(40);
        // At 60 frames a second, this comes 0.67 s into the first message's one second. After 40
        // more frames 1.33 s have passed, so a panel still up proves the time began again.
        s.Hud.Avisar("segundo");
        s.Frames(40);
        Assert.True(s.Hud.alertPainel!.ActiveSelf);
        Assert.Equal("segundo", s.Hud.txt_Aviso!.Text);
        s.Runtime.Time.Pause(this);
        s.Frames(60);
        Assert.True(s.Hud.alertPainel.ActiveSelf);
        s.Runtime.Time.Resume(this);
        // The 60 paused frames do not count. The 40 frames before the pause and these 30 make
        // about 1.17 s, past the limit of 1 s.
        s.Frames(30);
        Assert.False(s.Hud.alertPainel.ActiveSelf);
    }

    [Fact]
    public void The_scene_starts_on_foot_with_the_buttons_as_authored()
    {
        using var s = new DrivingSceneFixture();
        Assert.Same(s.Hud, UIManager.instance);
        Assert.False(s.EnterButton.Owner.ActiveSelf);
        Assert.False(s.Hud.btn_Engate!.Owner.ActiveSelf);
        Assert.False(s.Hud.btn_Camera!.Owner.ActiveSelf);
        Assert.False(s.Hud.engatado);
        Assert.True(s.Cameras.characterCamera!.Enabled);
        Assert.False(s.Cameras.carCamera!.Enabled);
        Assert.Null(s.Cameras.carCamera.TargetVehicle);
        Assert.False(s.Cameras.carUI!.ActiveSelf);
        Assert.True(s.Cameras.playerUI!.ActiveSelf);
        Assert.Same(s.Cameras.characterCamera.Transform.GetChild(0).Owner.GetComponent<Camera>(), Camera.Main);
        Assert.False(s.Runtime.RequireService<PhysicsWorld>().ReportLeaveOnDisable);
        Assert.Equal("_Color", s.Hud.picker!.colorKind);
        Assert.Equal(20, s.Runtime.FindFirst<UiEventDispatcher>()!.DragThreshold);
    }

    [Fact]
    public void Storing_the_car_puts_the_character_on_foot_removes_the_car_and_says_so()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, new Vector3(-104f, 0.06f, -1f));
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(1);
        s.Hud.btn_GuardarCarro!.Click();
        // Checked before another frame runs: the character is back within the click, while the
        // car's removal is given two frames.
        Assert.True(s.Character.ActiveSelf);
        s.Frames(2);
        Assert.False(car.IsAlive);
        Assert.True(s.Hud.alertPainel!.ActiveSelf);
        Assert.False(s.Cameras.carUI!.ActiveSelf);
    }
}
