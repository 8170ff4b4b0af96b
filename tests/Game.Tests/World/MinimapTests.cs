/*
 * Checks that the minimap turns with whoever the player controls, the car while driving and the
 * character on foot. Each test sets a heading, steps a few frames so the minimap camera can
 * follow, and hands the camera and the subject's forward direction to AssertAheadIsUp.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class MinimapTests
{
    private static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    private static Transform MinimapCamera(DrivingSceneFixture s) => s.Runtime.FindObject("MinimapCamera")!.Transform;

    /// <summary>
    /// Drops the height and scales to length 1. The vector needs some horizontal part, as a
    /// vertical one would have no length left to divide by.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    /// <summary>The minimap looks straight down, with the top of the map along <paramref name="ahead"/>.</summary>
    private static void AssertAheadIsUp(Transform minimap, Vector3 ahead, string what)
    {
        Assert.True(minimap.Forward.Y < -0.999f, $"the minimap looks along {minimap.Forward}");
        // For a camera looking straight down, its own up axis lies flat on the ground and points
        // to the top of the picture.
        var up = Vector3.Transform(Vector3.UnitY, minimap.Rotation);
        Assert.True(Vector3.Dot(Flat(up), Flat(ahead)) > 0.99f, $"{what}: the top of the map points {up}, ahead is {ahead}");
    }

    /// <summary>
    /// The car and the character face different ways in each row, so a map that went on following
    /// the character would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]     // driving north, the character came to the door from the side
    [InlineData(180f, 90f)]   // driving south
    [InlineData(90f, 270f)]
    [InlineData(270f, 180f)]  // the character got in facing the car's tail
    public void While_driving_what_is_ahead_of_the_car_is_at_the_top_of_the_map(float carHeading, float characterHeading)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, OpenGround, carHeading);
        s.Frames(30);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        // Turned after being placed and before getting in, so this is the heading the character
        // brings to the door.
        s.Character.GetComponent<Rigidbody>()!.Rotation = Heading.Rotation(0f, characterHeading);
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(5);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        AssertAheadIsUp(MinimapCamera(s), car.Transform.Forward, "driving");
        // Turning the car turns the map with it.
        s.Park(car, car.Transform.Position, carHeading + 45f);
        // The expected direction is read back from the car after these frames, so the map is
        // compared with where the car really points.
        s.Frames(3);
        AssertAheadIsUp(MinimapCamera(s), car.Transform.Forward, "after a turn");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    public void On_foot_what_is_ahead_of_the_character_is_at_the_top_of_the_map(float heading)
    {
        using var s = new DrivingSceneFixture();
        s.Character.GetComponent<Rigidbody>()!.Rotation = Heading.Rotation(0f, heading);
        s.Frames(3);
        AssertAheadIsUp(MinimapCamera(s), s.Character.Transform.Forward, "on foot");
    }
}
