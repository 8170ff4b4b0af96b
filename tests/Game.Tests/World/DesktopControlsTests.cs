/*
 * Drives the scene through scripted key presses and checks that the keys do the work of the
 * on-screen buttons: getting in and out, doors and boot, garage list, paint card, help and pause.
 * Tap is the common step; it runs two frames, so the effect of a key can be checked as soon as it
 * returns. Tests that need a driver first park a car, stand the character in its seat zone and tap
 * E.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class DesktopControlsTests
{
    /// <summary>A press for one frame, then a frame with the key up, so the next tap is a new press.</summary>
    private static void Tap(DrivingSceneFixture s, Key key)
    {
        s.Runtime.Input.ScriptTap(key);
        s.Frames(2);
    }

    [Fact]
    public void E_gets_in_and_out_only_while_the_enter_button_is_shown()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.E); // nowhere near a car: nothing happens
        Assert.True(s.Character.ActiveSelf);

        var car = s.Spawn(0);
        s.Park(car, new Vector3(-104f, 0.06f, -1f));
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        Tap(s, Key.E);
        Assert.False(s.Character.ActiveSelf);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        Tap(s, Key.E);
        Assert.True(s.Character.ActiveSelf);
    }

    /// <summary>
    /// The selector doubles as an index into the flags array, so the order there (boot, Ddoor,
    /// Edoor) has to agree with the values of the CarCustom constants.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, CarCustom.Boot)]
    [InlineData(Key.Digit2, CarCustom.DoorD)]
    [InlineData(Key.Digit3, CarCustom.DoorE)]
    public void The_number_keys_work_the_boot_and_the_right_and_left_doors_while_driving(Key key, int selector)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, new Vector3(-104f, 0.06f, -1f));
        s.Frames(20);
        Tap(s, key); // on foot the driving buttons are hidden
        Assert.False(car.door.openBoot || car.door.openDdoor || car.door.openEdoor);

        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        Tap(s, Key.E);
        Tap(s, key);
        var flags = new[] { car.door.openBoot, car.door.openDdoor, car.door.openEdoor };
        // Compares all three flags at once, so a key that opens the right part and another one as
        // well also fails. For selector 1 the expected list is false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == selector), flags);
    }

    [Fact]
    public void G_opens_and_shuts_the_garage_list_and_P_the_paint_card()
    {
        using var s = new DrivingSceneFixture();
        // The panel starts out closed, so inactive objects are searched as well; Single throws
        // unless exactly one switch controls a panel of that name.
        var garage = s.Runtime.FindAll<PanelSwitch>(includeInactive: true).Single(p => p.panel!.Name == "GaragemCarrosOnGame");
        Tap(s, Key.G);
        Assert.True(garage.IsOpen);
        Tap(s, Key.G);
        Assert.False(garage.IsOpen);

        var car = s.Spawn(1);
        s.Park(car, new Vector3(-104f, 0.06f, -1f));
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        Tap(s, Key.E);
        var paint = s.Runtime.FindAll<PanelSwitch>(includeInactive: true).Single(p => p.panel!.Name == "PainelPintura");
        // Getting in must not open the card by itself, or the P key below would be closing it.
        Assert.False(paint.IsOpen);
        Tap(s, Key.P);
        Assert.True(paint.IsOpen);
        // The picker has to hold this car's own material, so that a colour change lands on the car
        // being driven.
        Assert.Same(car.mainColorMaterial, s.Hud.picker!.material);
    }

    [Fact]
    public void The_help_shows_at_the_start_fades_away_and_comes_back_with_H_or_F1()
    {
        using var s = new DrivingSceneFixture();
        var help = s.Runtime.FindFirst<HelpOverlay>()!;
        Assert.True(help.IsShown);
        // Seven seconds at 60 frames each, 420 frames, by which time the opening help must have
        // gone. The later wait of 480 frames is longer on purpose: help called up with H would
        // have vanished by then if it followed the same timing.
        s.Frames(60 * 7);
        Assert.False(help.IsShown);
        Tap(s, Key.H);
        Assert.True(help.IsShown);
        s.Frames(60 * 8); // asked for, it stays
        Assert.True(help.IsShown);
        // F1 closes what H opened, so both keys act on the same overlay.
        Tap(s, Key.F1);
        Assert.False(help.IsShown);
    }

    [Fact]
    public void Escape_opens_the_pause_and_its_Menu_button_goes_back_to_the_menu()
    {
        using var s = new DrivingSceneFixture();
        Tap(s, Key.Escape);
        s.Frames(1);
        // Escape must leave the driving scene active; only the Menu button changes the scene.
        Assert.Equal(Game.Content.GameScenes.Driving, s.Runtime.Scenes.Active.BuildIndex);
        Assert.True(s.Runtime.FindFirst<Game.UI.PauseMenu>()!.IsOpen);
        s.Runtime.FindObject("btn_Menu")!.GetComponent<UiButton>()!.Click();
        s.Frames(1);
        Assert.Equal(Game.Content.GameScenes.Menu, s.Runtime.Scenes.Active.BuildIndex);
    }
}
