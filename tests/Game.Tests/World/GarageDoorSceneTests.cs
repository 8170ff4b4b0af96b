/*
 * Drives the character at the garage door with the Animator's "open" flag set by the test, and
 * checks where it ends up. The door gets 120 frames to finish moving before the walk begins.
 */
using System.Numerics;
using Engine;
using Game.Content.Cars;
using Game.State;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

/// <summary>The garage door as the driving scene builds it.</summary>
public class GarageDoorSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_closed_garage_door_stops_the_character_and_the_open_one_lets_it_in(bool open)
    {
        using var s = new DrivingSceneFixture();
        var door = s.Runtime.FindObject("GarageDoor")!;
        var doorX = door.Transform.Position.X;
        door.GetComponent<Animator>()!.SetBool("open", open);
        s.Frames(120);
        var body = s.Character.GetComponent<Rigidbody>()!;
        s.PlaceCharacter(new Vector3(doorX + 4f, 0.1f, door.Transform.Position.Z));
        for (var i = 0; i < 180; i++)
        {
            // Set again before each frame so that contact can't use the speed up, while Y is kept
            // for gravity. 180 frames at 3 m/s make 9 m, enough to cover the 4 m to the door and
            // go well past it.
            body.Velocity = new Vector3(-3f, body.Velocity.Y, 0f); // straight at the door
            s.Frames(1);
        }
        var x = s.Character.Transform.Position.X;
        if (open) Assert.True(x < doorX - 2f, $"the character stands at x {x:F2}, the door at {doorX:F2}");
        else Assert.InRange(x, doorX + 0.25f, doorX + 0.6f);
    }
}
