using System.Numerics;
using Engine;
using Game.Content;

namespace Game.Tests.World;

/// <summary>The town's garage: its door stays open while a car stands anywhere in the building or its doorway.</summary>
public class GarageDoorTests
{
    private static Animator Door(DrivingSceneFixture s) => s.Runtime.FindObject("GarageDoor")!.GetComponent<Animator>()!;

    // The garage stands at x = -118 facing +X; its door is at x = -112.1, the back wall at x = -123.9.
    [Theory]
    [InlineData(-120.5f, true)]  // parked at the back
    [InlineData(-116f, true)]    // in the middle
    [InlineData(-114.5f, true)]  // just inside the door
    [InlineData(-108.5f, true)]  // on the apron, about to drive in or just out
    [InlineData(-98f, false)]    // well out on the yard
    public void The_door_is_open_while_a_car_stands_in_the_garage_or_its_doorway(float x, bool open)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, new Vector3(x, 0.15f, -8f), heading: 270f);
        s.Frames(120);
        Assert.Equal(open, Door(s).GetBool("open"));
    }

    [Fact]
    public void A_car_reversing_out_of_the_garage_keeps_the_door_open_until_it_is_clear()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, new Vector3(-120f, 0.15f, -8f), heading: 270f);
        s.Frames(120);
        var door = s.Runtime.FindObject("GarageDoor")!.GetComponent<HingeTrack>()!;
        Assert.Equal(1f, door.Progress);
        // Backing out a step at a time: the door never starts closing while the car is under it.
        for (var x = -120f; x < -106f; x += 0.5f)
        {
            s.Park(car, new Vector3(x, 0.15f, -8f), heading: 270f);
            s.Frames(3);
            Assert.True(door.Progress > 0.99f, $"door at {door.Progress} with the car at x = {x}");
        }
        s.Park(car, new Vector3(-96f, 0.15f, -8f), heading: 270f);
        s.Frames(150);
        Assert.Equal(0f, door.Progress);
    }
}
