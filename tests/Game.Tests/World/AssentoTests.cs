/*
 * Drives the whole path of getting into and out of a car in the driving scene: a character
 * standing in a seat's zone gets a shared button, and pressing it swaps cameras, panels, controls
 * and the character's parent. Most tests begin with AtTheDoor or SideBySide, which park cars and
 * let frames pass, and then press the button or the E key. AssertMode holds the full expected
 * state for both modes, so a change to what switching does belongs there. Zone entry and exit are
 * noticed over frames, hence the short runs after every move of the character.
 */
using System.Numerics;
using Engine;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

public class AssentoTests
{
    /// <summary>
    /// Its height is reused when a character is placed beside a car, so the point must stay at
    /// ground level.
    /// </summary>
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    /// <summary>A car parked on the yard's pad with the character in its seat zone.</summary>
    private static (DrivingSceneFixture S, CarCustom Car) AtTheDoor(int car = 0)
    {
        // The order matters: the car gets 30 frames to come to rest before the seat spot is
        // computed from it, and 3 more let the zone notice the character. The caller disposes the
        // returned fixture.
        var s = new DrivingSceneFixture();
        var c = s.Spawn(car);
        s.Park(c, OpenGround);
        s.Frames(30);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(c));
        s.Frames(3);
        return (s, c);
    }

    /// <summary>Every row of the mode table, as it must read on foot (false) or driving (true).</summary>
    private static void AssertMode(DrivingSceneFixture s, CarCustom car, bool driving)
    {
        // The seat's player reference and the registered vehicle are expected to be the same in
        // both modes; what tells driving from standing at the door is the character's parent, the
        // controller's flags and which camera and panel are on.
        var controller = DrivingSceneFixture.ControllerOf(car);
        var seat = DrivingSceneFixture.SeatOf(car);
        Assert.Equal(!driving, s.Cameras.characterCamera!.Enabled);
        Assert.Equal(driving, s.Cameras.carCamera!.Enabled);
        Assert.Same(driving ? controller : null, s.Cameras.carCamera.TargetVehicle);
        Assert.Equal(driving, s.Cameras.carUI!.ActiveSelf);
        Assert.Equal(!driving, s.Cameras.playerUI!.ActiveSelf);
        Assert.Equal(driving, s.Hud.btn_Camera!.Owner.ActiveSelf);
        Assert.Equal(!driving, s.Character.ActiveSelf);
        Assert.Equal(driving, s.Character.Transform.Parent == seat.Transform);
        Assert.Equal(driving, controller.CanControl);
        Assert.Equal(driving, controller.IsEngineRunning);
        Assert.Same(controller, ActiveVehicleRegistry.Of(s.Runtime).Vehicle);
        Assert.Equal(0, s.Hud.btns!.MobileControlMode);
        Assert.Same(car, s.Hud.custom);
        Assert.Same(driving ? car.mainColorMaterial : null, s.Hud.picker!.material);
        Assert.Same(s.Character, seat.player);
        // The shared button stays visible in both modes: one leave action while driving; on foot at the seat at
        // least one enter action (the zone greets the character again when it reappears inside).
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        // A second enter action is tolerated on foot because the greeting may repeat, but while
        // driving a leftover enter action beside the leave action would make one press do both.
        if (driving) Assert.Equal(1, s.EnterButton.OnClick.RuntimeCount);
        else Assert.InRange(s.EnterButton.OnClick.RuntimeCount, 1, 2);
    }

    [Fact]
    public void The_button_switches_every_row_of_the_mode_table_to_driving_and_back()
    {
        var (s, car) = AtTheDoor();
        using var _ = s;
        var seat = DrivingSceneFixture.SeatOf(car);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        Assert.Same(s.Character, seat.player);
        Assert.False(s.Hud.btn_Camera!.Owner.ActiveSelf);

        s.EnterButton.Click();
        // Asserted with no frame in between, so the whole switch has to happen inside the click;
        // the second call after two frames shows that nothing in the scene's updates undoes it.
        AssertMode(s, car, driving: true);
        Assert.False(s.Hud.picker!.updateMaterial); // until the picker's next frame
        s.Frames(2);
        AssertMode(s, car, driving: true);
        Assert.True(s.Hud.picker.updateMaterial);

        s.EnterButton.Click();
        AssertMode(s, car, driving: false);
        s.Frames(2);
        AssertMode(s, car, driving: false);
        // The character was a child of the seat while driving, so an empty seat proves that
        // leaving detached it.
        Assert.Equal(0, seat.Transform.ChildCount);
    }

    [Fact]
    public void Leaving_and_pressing_again_without_walking_away_enters_the_same_car()
    {
        var (s, car) = AtTheDoor();
        using var _ = s;
        s.EnterButton.Click();
        // These frames matter: the press that follows must work from the zone's new greeting, not
        // from the state before the first entry.
        s.Frames(5);
        s.EnterButton.Click();
        s.Frames(5); // the character comes back inside the zone: the zone greets it again
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        s.EnterButton.Click();
        s.Frames(1);
        AssertMode(s, car, driving: true);
    }

    [Fact]
    public void Walking_out_of_the_zone_hides_the_button_and_takes_its_actions_away()
    {
        var (s, car) = AtTheDoor();
        using var _ = s;
        s.EnterButton.Click();
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(3);
        // The car was entered and left once before this, so the actions to be cleared include
        // those added on the way. Twelve units along Z is well outside the zone.
        s.PlaceCharacter(car.Transform.Position + new Vector3(0f, 0.05f, 12f));
        s.Frames(3);
        Assert.False(s.EnterButton.Owner.ActiveSelf);
        Assert.Equal(0, s.EnterButton.OnClick.Count);
        Assert.Null(DrivingSceneFixture.SeatOf(car).player);
        s.EnterButton.OnClick.Invoke(); // even pressed somehow, it enters nothing
        s.Frames(1);
        Assert.True(s.Character.ActiveSelf);
        Assert.False(DrivingSceneFixture.ControllerOf(car).IsEngineRunning);
    }

    [Theory]
    [InlineData("Carro")]
    [InlineData("playerchar")]
    [InlineData("Untagged")]
    public void Colliders_with_other_tags_entering_or_leaving_the_zone_change_nothing(string tag)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, OpenGround);
        s.Frames(30);
        var visitor = new SceneObject("Visitante") { Tag = tag };
        visitor.Transform.Position = DrivingSceneFixture.SeatSpot(car) + new Vector3(0f, 1f, 0f);
        visitor.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.6f, 0.4f) });
        s.Frames(3);
        // The visitor stands at the seat spot itself, so only its tag can be the reason that no
        // button appears.
        Assert.False(s.EnterButton.Owner.ActiveSelf);
        Assert.Null(DrivingSceneFixture.SeatOf(car).player);

        // With the character inside, another collider leaving leaves the button alone.
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car) + new Vector3(0f, 0f, 0.6f));
        s.Frames(3);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        // Moves the visitor out while the character stays inside; the count of 1 below shows that
        // its exit neither removed the enter action nor added another.
        visitor.Transform.Position += new Vector3(0f, 0f, 20f);
        s.Frames(3);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        Assert.Equal(1, s.EnterButton.OnClick.RuntimeCount);
    }

    [Fact]
    public void Leaving_after_a_drive_puts_the_character_at_the_seat_where_the_car_now_stands()
    {
        var (s, car) = AtTheDoor();
        using var _ = s;
        s.EnterButton.Click();
        s.Frames(2);
        // About 33 units from where the character got in (14 across, 30 along), so a character put
        // back at the old place would fail the 4-unit check below.
        var far = OpenGround + new Vector3(14f, 0f, 30f);
        s.Park(car, far, heading: 90f);
        s.Frames(20);
        var seatNow = DrivingSceneFixture.SeatOf(car).Transform.Position;
        // Measured while the character is still seated and carried by the car. Leaving must keep
        // this world offset to within a thousandth, so detaching may not shift the character.
        var offset = s.Character.Transform.Position - seatNow;

        s.EnterButton.Click();
        Assert.True(s.Character.ActiveSelf);
        Assert.Null(s.Character.Transform.Parent);
        Assert.True(Vector3.Distance(seatNow + offset, s.Character.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(far, s.Character.Transform.Position) < 4f);
        // The orbit rig jumps onto the character instead of gliding across the map.
        Assert.True(Vector3.Distance(s.Character.Transform.Position + new Vector3(0f, 1.6f, 0f), s.Cameras.characterCamera!.Transform.Position) < 0.01f);
        s.Frames(10);
        Assert.True(s.Character.ActiveSelf);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
    }

    [Fact]
    public void The_spawner_removing_the_car_being_driven_puts_the_character_back_on_foot_first()
    {
        var (s, car) = AtTheDoor();
        using var _ = s;
        s.EnterButton.Click();
        s.Frames(2);
        // One newer car leaves the driven one alive; it takes a second newer one to have it
        // removed.
        var second = s.Spawn(1);
        s.Frames(2);
        Assert.True(car.IsAlive);
        s.Spawn(2); // the car being driven is the third-newest now
        // Checked before any frame runs: the character must be active and detached by the time
        // Spawn returns, because the car is gone a few frames later and the character has to
        // outlive it.
        Assert.True(s.Character.ActiveSelf);
        Assert.Null(s.Character.Transform.Parent);
        s.Frames(3);
        Assert.False(car.IsAlive);
        Assert.True(s.Character.IsAlive && s.Character.ActiveSelf);
        Assert.False(s.Cameras.carUI!.ActiveSelf);
        Assert.True(s.Cameras.characterCamera!.Enabled);
        Assert.False(s.EnterButton.Owner.ActiveSelf); // the car and its zone are gone
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_paint_picker_loads_the_car_entered_next_and_paints_only_it()
    {
        using var s = new DrivingSceneFixture();
        var a = s.Spawn(0);
        var b = s.Spawn(1);
        s.Park(a, OpenGround);
        s.Park(b, OpenGround + new Vector3(8f, 0f, 0f));
        s.Frames(30);
        var colourOfA = a.mainColorMaterial!.Color;
        var colourOfB = b.mainColorMaterial!.Color;
        // If both cars had the same colour, the later checks could not tell which car the picker
        // had loaded.
        Assert.NotEqual(colourOfA, colourOfB);

        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(a));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.Equal(colourOfA, s.Hud.picker!.CurrentColor);
        s.EnterButton.Click();
        s.Frames(2);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(b));
        s.Frames(3);
        s.EnterButton.Click();
        // Entering does not load the colour at once: the picker still shows the first car's until
        // its next frame. The test therefore sets red only after that frame.
        Assert.Equal(colourOfA, s.Hud.picker.CurrentColor);
        s.Frames(1);
        Assert.Equal(colourOfB, s.Hud.picker.CurrentColor);

        var red = new Color4(0.9f, 0.05f, 0.05f);
        s.Hud.picker.CurrentColor = red;
        // Setting the picker's colour reaches the material immediately, without a frame, and the
        // car left earlier must no longer be connected to it.
        Assert.Equal(red, b.mainColorMaterial!.Color);
        Assert.Equal(colourOfA, a.mainColorMaterial!.Color);
    }

    /// <summary>Two cars parked side by side, a narrow gap between them, so that their seats' zones overlap.</summary>
    private static (DrivingSceneFixture S, CarCustom Left, CarCustom Right) SideBySide()
    {
        // The cars stand 2.8 units apart along X, centre to centre, against 8 in the paint test,
        // where the zones need not meet.
        var s = new DrivingSceneFixture();
        var left = s.Spawn(0);
        var right = s.Spawn(1);
        s.Park(left, OpenGround);
        s.Park(right, OpenGround + new Vector3(2.8f, 0f, 0f));
        s.Frames(30);
        return (s, left, right);
    }

    [Theory]
    [InlineData(0.35f, false)] // just off the left car's right side
    [InlineData(0.65f, true)]  // nearer the right car's left side
    public void One_press_seats_the_player_in_one_car_the_nearest_and_only_it_drives(float acrossTheGap, bool expectRight)
    {
        var (s, left, right) = SideBySide();
        using var _ = s;
        // BodyBox gives a centre and half-size in the car's own space. Despite the names, leftSide
        // is the left car's right flank and rightSide the right car's left flank, so x runs across
        // the gap from one to the other. With flanks at 10 and 11, a share of 0.35 gives 10.35:
        // 0.35 from the left car and 0.65 from the right.
        Assert.True(CarPlacement.BodyBox(left.Owner, out var lc, out var lh));
        Assert.True(CarPlacement.BodyBox(right.Owner, out var rc, out var rh));
        var leftSide = left.Transform.TransformPoint(lc + new Vector3(lh.X, 0f, 0f)).X;
        var rightSide = right.Transform.TransformPoint(rc + new Vector3(-rh.X, 0f, 0f)).X;
        var x = leftSide + (rightSide - leftSide) * acrossTheGap;
        s.PlaceCharacter(new Vector3(x, OpenGround.Y + 0.05f, left.Transform.Position.Z));
        s.Frames(3);
        // Both seats must know the character before the press; otherwise the choice would fall to
        // the only zone that had noticed it, and nearness would not be tested.
        Assert.Same(s.Character, DrivingSceneFixture.SeatOf(left).player);
        Assert.Same(s.Character, DrivingSceneFixture.SeatOf(right).player);

        s.Runtime.Input.ScriptTap(Key.E);
        s.Frames(2);
        var (chosen, other) = expectRight ? (right, left) : (left, right);
        // HoldsPlayer is true for a seated character, unlike the player field, which is already
        // set for one standing in the zone.
        Assert.True(DrivingSceneFixture.SeatOf(chosen).HoldsPlayer);
        Assert.False(DrivingSceneFixture.SeatOf(other).HoldsPlayer);
        Assert.False(DrivingSceneFixture.ControllerOf(other).CanControl);
        Assert.False(DrivingSceneFixture.ControllerOf(other).IsEngineRunning);

        // Both positions are taken after boarding and before W is held, so the distances below
        // come from the 90 driven frames. The small allowance of 0.05 covers a parked car's
        // settling, while the driven one must cover more than 2.
        var otherAt = other.Transform.Position;
        var chosenAt = chosen.Transform.Position;
        s.Runtime.Input.ScriptPress(Key.W);
        s.Frames(90);
        s.Runtime.Input.ScriptRelease(Key.W);
        Assert.True(Vector3.Distance(otherAt, other.Transform.Position) < 0.05f, "W moved the car nobody sits in");
        Assert.True(Vector3.Distance(chosenAt, chosen.Transform.Position) > 2f, "W did not drive the car the player sits in");
    }

    [Fact]
    public void Walking_out_of_one_of_two_overlapping_zones_keeps_the_button_for_the_other_car()
    {
        var (s, left, right) = SideBySide();
        using var _ = s;
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(right));
        s.Frames(3);
        // The right car's seat spot lies in both zones, which makes the next move an exit from one
        // zone and not from the other.
        Assert.Same(s.Character, DrivingSceneFixture.SeatOf(left).player);
        // Out past the right car's far side: out of the left car's zone, still in the right one's.
        Assert.True(CarPlacement.BodyBox(right.Owner, out var c, out var half));
        // Stands 0.6 units beyond the right car's far flank. The height is replaced because the
        // transformed point sits at the level of the body's centre, not on the ground.
        s.PlaceCharacter(right.Transform.TransformPoint(c + new Vector3(half.X + 0.6f, 0f, 0f)) with { Y = OpenGround.Y + 0.05f });
        s.Frames(3);
        Assert.Null(DrivingSceneFixture.SeatOf(left).player);
        Assert.True(s.EnterButton.Owner.ActiveSelf);
        // A visible button alone would not prove much; the key press shows that the remaining
        // action still belongs to the right car.
        s.Runtime.Input.ScriptTap(Key.E);
        s.Frames(2);
        Assert.True(DrivingSceneFixture.SeatOf(right).HoldsPlayer);
    }
}
