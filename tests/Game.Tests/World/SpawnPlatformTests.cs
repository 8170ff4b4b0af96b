using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

/// <summary>The turning spawn platform of the town with real cars: what stands on it turns with it and stays.</summary>
public class SpawnPlatformTests
{
    private static Vector3 Centre(DrivingSceneFixture s) => s.Spawner.Transform.Position;

    private static float FromCentre(DrivingSceneFixture s, CarCustom car)
    {
        var d = car.Transform.Position - Centre(s);
        return new Vector2(d.X, d.Z).Length();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_left_on_the_deck_turns_with_it_and_stays_on_it(bool driverInside)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Frames(30);
        if (driverInside)
        {
            s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
            s.Frames(3);
            s.EnterButton.Click();
            Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        }
        var startRadius = FromCentre(s, car);
        var startHeading = Heading.Of(car.Transform) - Heading.Of(s.Spawner.Transform);
        s.Frames(60 * 30);

        Assert.InRange(FromCentre(s, car), startRadius - 0.3f, startRadius + 0.3f);
        Assert.InRange(car.Transform.Position.Y, Centre(s).Y, Centre(s).Y + 0.5f);
        // Still facing the same way relative to the deck, so it turned with it.
        var heading = Heading.Of(car.Transform) - Heading.Of(s.Spawner.Transform);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(startHeading, heading)), 0f, 5f);
    }

    /// <summary>Every car spawned so far: highest point reached and fastest speed over the frames after each spawn.</summary>
    private static (float Height, float Speed) Watch(DrivingSceneFixture s, int frames)
    {
        var height = 0f;
        var speed = 0f;
        for (var i = 0; i < frames; i++)
        {
            s.Frames(1);
            foreach (var car in s.Runtime.FindAll<CarCustom>())
            {
                var body = car.GetComponent<Rigidbody>()!;
                height = MathF.Max(height, car.Transform.Position.Y - Centre(s).Y);
                // The deck carries cars at up to 35 degrees a second at its rim: about 4 m/s.
                speed = MathF.Max(speed, body.Velocity.Length());
            }
        }
        return (height, speed);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(2)]  // one spawn right after another: the car that goes still stands on the point
    public void Spawning_again_and_again_never_launches_or_flips_a_car(int framesBetween)
    {
        using var s = new DrivingSceneFixture();
        for (var i = 0; i < 5; i++)
        {
            s.Spawn(i % 3);
            var (height, speed) = Watch(s, framesBetween);
            Assert.InRange(height, 0f, 0.8f);
            Assert.InRange(speed, 0f, 4.5f);
            foreach (var car in s.Runtime.FindAll<CarCustom>())
                Assert.True(Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y > 0.95f, $"spawn {i}: {car.Owner.Name} tilted");
        }
    }

    [Fact]
    public void A_spawn_onto_a_point_where_a_car_stands_puts_the_new_car_on_a_free_point()
    {
        using var s = new DrivingSceneFixture();
        var first = s.Spawn(0);
        s.Frames(20);
        var kept = s.Spawn(1);
        s.Frames(20);
        // The kept car is driven onto the point the next spawn uses (the oldest car, which goes, stands elsewhere).
        var next = s.Spawner.spawnPosition[0];
        s.Park(first, new Vector3(-104f, 0.1f, -1f));
        s.Park(kept, next.Position + new Vector3(0f, 0.05f, 0f), Heading.Of(next));
        s.Frames(10);
        var third = s.Spawn(2);
        var (height, speed) = Watch(s, 90);
        Assert.InRange(height, 0f, 0.8f);
        Assert.InRange(speed, 0f, 4.5f);
        Assert.True(Vector3.Distance(third.Transform.Position, kept.Transform.Position) > 3f);
        Assert.Equal(1, s.Spawner.spawnPlace); // the point it used
    }

    [Fact]
    public void With_both_points_taken_the_new_car_stands_beside_the_platform()
    {
        using var s = new DrivingSceneFixture();
        var first = s.Spawn(0);
        s.Frames(20);
        var kept = s.Spawn(1);
        s.Frames(20);
        s.Park(first, new Vector3(-104f, 0.1f, -1f));
        var p0 = s.Spawner.spawnPosition[0];
        var p1 = s.Spawner.spawnPosition[1];
        s.Park(kept, p0.Position + new Vector3(0f, 0.05f, 0f), Heading.Of(p0));
        s.PlaceCharacter(p1.Position + new Vector3(0f, 0.05f, 0f));
        s.Frames(5);
        s.Spawner.Spawn(2); // the character on the platform has the garage list open
        var third = s.Spawner.firstCar!;
        Assert.InRange(FromCentre(s, third), SpawnCarros.BesideDistance - 0.5f, SpawnCarros.BesideDistance + 0.5f);
        var (height, speed) = Watch(s, 60);
        Assert.InRange(height, 0f, 0.8f);
        Assert.InRange(speed, 0f, 4.5f);
    }
}
