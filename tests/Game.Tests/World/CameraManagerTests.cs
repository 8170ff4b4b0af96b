/*
 * Checks what the camera manager does beyond switching views: working the doors of the car last
 * entered, with their sounds, lengthening the chase distance while a trailer is coupled, and being
 * found through a static Instance across scene changes. Most tests start from Driving, with the
 * character already in a car, and use the scene's own buttons or call OpenDoors directly. Door
 * flags and clips change within the call, while hinges and chase distance need frames to follow.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.State;
using Game.World;

namespace Game.Tests.World;

public class CameraManagerTests
{
    private static readonly Vector3 OpenGround = DrivingSceneFixture.OpenGround;

    private static (DrivingSceneFixture S, CarCustom Car) Driving() => DrivingSceneFixture.Driving();

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_door_selector_that_names_no_door_changes_nothing_and_plays_nothing(int selector)
    {
        var (s, car) = Driving();
        using var _ = s;
        // The two selectors lie just outside the valid range of 0 to 2. The source must not even
        // be given a clip.
        s.Cameras.OpenDoors(selector);
        Assert.False(car.door.openBoot || car.door.openDdoor || car.door.openEdoor);
        Assert.Null(car.sourceEfx!.Clip);
        Assert.False(car.sourceEfx.IsPlaying);
    }

    [Theory]
    [InlineData(0, "btn_Porta_0")]
    [InlineData(1, "btn_Porta_1")]
    [InlineData(2, "btn_Porta_2")]
    public void A_door_button_pressed_twice_opens_and_shuts_its_door_with_both_clips_in_turn(int selector, string button)
    {
        var (s, car) = Driving();
        using var _ = s;
        var press = s.Runtime.FindObject(button)!.GetComponent<UiButton>()!;
        bool Flag() => selector switch { 0 => car.door.openBoot, 1 => car.door.openDdoor, _ => car.door.openEdoor };

        press.Click();
        Assert.True(Flag());
        Assert.Same(SaveGame.instance!.closeCar, car.sourceEfx!.Clip); // a door just opened plays closeCar
        Assert.True(car.sourceEfx.IsPlaying);
        s.Frames(40);
        var swung = selector == 0 ? car.door.boot!.LocalEulerAngles.X : selector == 1 ? car.door.Ddoor!.LocalEulerAngles.Y : car.door.Edoor!.LocalEulerAngles.Y;
        // Compared at zero decimals, so the hinge must have turned by at least about half a
        // degree. The boot turns about X, the side doors about Y.
        Assert.NotEqual(0f, TestCars.Angle(swung), 0);

        press.Click();
        Assert.False(Flag());
        Assert.Same(SaveGame.instance.openCar, car.sourceEfx.Clip);
    }

    [Theory]
    [InlineData("btn_Porta_0")]
    [InlineData("btn_Porta_1")]
    public void Opening_plays_the_latch_click_and_shutting_the_closing_thud(string button)
    {
        var (s, car) = Driving();
        using var _ = s;
        var press = s.Runtime.FindObject(button)!.GetComponent<UiButton>()!;
        press.Click();
        var opening = car.sourceEfx!.Clip!;
        press.Click();
        var shutting = car.sourceEfx.Clip!;
        // Together with the test above this fixes the pairing: opening plays the save's closeCar
        // field, and the clip in that field bears OpenName. Field and clip have to be changed
        // together or the doors sound the wrong way round.
        Assert.Equal(DoorSounds.OpenName, opening.Name);
        Assert.Equal(DoorSounds.CloseName, shutting.Name);
        // The click is short; the thud rings on.
        Assert.True(opening.Length < shutting.Length, $"{opening} against {shutting}");
    }

    [Fact]
    public void The_door_buttons_act_on_the_car_last_entered_even_after_leaving_it()
    {
        var (s, car) = Driving();
        using var _ = s;
        s.EnterButton.Click();
        s.Frames(1);
        // Leaving the car does not clear the HUD's custom, and that is the car the door buttons
        // act on.
        Assert.Same(car, s.Hud.custom);
        s.Cameras.OpenDoors(1);
        Assert.True(car.door.openDdoor);
    }

    [Fact]
    public void While_a_trailer_is_coupled_the_chase_distance_is_the_authored_one_plus_two_and_a_half_every_frame()
    {
        var (s, _) = Driving();
        using var __ = s;
        var chase = s.Cameras.carCamera!;
        var authored = s.Cameras.car_Z_Distance;
        Assert.Equal(chase.FollowDistance, authored);

        s.Hud.engatado = true;
        s.Frames(1);
        Assert.Equal(authored + 2.5f, chase.FollowDistance);
        // The distance is set from the authored value rather than added to, so neither a foreign
        // value nor further frames can make it drift.
        chase.FollowDistance = 1f; // something else sets another value in between
        s.Frames(1);
        Assert.Equal(authored + 2.5f, chase.FollowDistance);

        s.Hud.engatado = false;
        // Once uncoupled, the manager stops writing the distance and restores nothing itself, so a
        // value set elsewhere must survive the next frames.
        chase.FollowDistance = authored + 2f; // what the hitch would restore
        s.Frames(3);
        Assert.Equal(authored + 2f, chase.FollowDistance);
    }

    [Fact]
    public void Instance_finds_the_new_scene_s_manager_after_the_old_one_has_gone()
    {
        using var s = new DrivingSceneFixture();
        var first = CameraManager.Instance;
        Assert.NotNull(first);
        s.Game.Load(GameScenes.Menu);
        Assert.False(first!.IsAlive);
        Assert.True(s.Runtime.RequireService<PhysicsWorld>().ReportLeaveOnDisable); // only the driving scene turns it off
        // The menu scene has no manager, so Instance must give null and not the destroyed one it
        // found earlier; after the next load it has to look again.
        Assert.Null(CameraManager.Instance);
        s.Game.Load(GameScenes.Driving);
        var second = CameraManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second!.IsAlive);
    }
}
