using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

/// <summary>The town's edge: walls no car passes, and anything that still gets out comes back on a road.</summary>
public class MapEdgeTests
{
    private const float Edge = 196f;

    /// <summary>The character at the wheel of a car parked at a place, facing a heading.</summary>
    private static (DrivingSceneFixture S, CarCustom Car) AtTheWheel(Vector3 at, float heading)
    {
        var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, at, heading);
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        return (s, car);
    }

    // Open lanes towards each side, clear of the trees along the edge (heading 0 faces -Z, 90 faces +X).
    [Theory]
    [InlineData(33f, -136f, 0f)]
    [InlineData(136f, -110f, 90f)]
    [InlineData(-33f, 136f, 180f)]
    [InlineData(-136f, 110f, 270f)]
    public void Flat_out_at_the_edge_for_half_a_minute_the_car_stays_inside_the_walls(float x, float z, float heading)
    {
        var (s, car) = AtTheWheel(new Vector3(x, 0.15f, z), heading);
        using var _ = s;
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        var fastest = 0f;
        for (var i = 0; i < 60 * 30; i++)
        {
            s.Frames(1);
            fastest = MathF.Max(fastest, DrivingSceneFixture.ControllerOf(car).SpeedKmh);
            var p = car.Transform.Position;
            Assert.True(MathF.Abs(p.X) < Edge && MathF.Abs(p.Z) < Edge && p.Y > -1f, $"frame {i}: car at {p}");
        }
        Assert.True(fastest > 50f, $"only {fastest} km/h");
        Assert.DoesNotContain(s.Game.LogLines, l => l.Contains("saiu do mapa", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-30f, -20f, 12f, true)]    // fell through the ground
    [InlineData(230f, 0.5f, 40f, true)]    // beyond the east edge
    [InlineData(-20f, 5f, -260f, true)]    // beyond the south edge, in the air
    [InlineData(-30f, -20f, 12f, false)]   // the character, fallen through the ground
    public void Anything_below_the_ground_or_outside_comes_back_upright_at_rest_on_the_nearest_road(float x, float y, float z, bool car)
    {
        using var s = new DrivingSceneFixture();
        Rigidbody body;
        string name;
        if (car)
        {
            var c = s.Spawn(0);
            s.Frames(5);
            body = c.GetComponent<Rigidbody>()!;
            name = c.Owner.Name;
            body.Rotation = Heading.Rotation(0f, 40f, 120f);
        }
        else
        {
            body = s.Character.GetComponent<Rigidbody>()!;
            name = s.Character.Name;
        }
        body.Position = new Vector3(x, y, z);
        body.Velocity = new Vector3(0f, -30f, 5f);
        s.Frames(3);
        Assert.Contains(s.Game.LogLines, l => l.StartsWith(name + " saiu do mapa: de volta à rua", StringComparison.Ordinal));
        s.Frames(60);
        var p = body.Owner.Transform.Position;
        Assert.True(OnARoad(p), $"{name} at {p}");
        Assert.InRange(p.Y, 0f, 0.4f);
        Assert.True(body.Velocity.Length() < 0.3f);
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Owner.Transform.Rotation).Y > 0.98f);
    }

    // Props of the garage yard by where they stand; the road nearest the yard is the piece at (-80, 0) just
    // outside its gate, where the player stands, looking away from the yard.
    [Theory]
    [InlineData("Fence", -98f, 25.5f, -110f, -20f, 20f)]          // fallen through the yard's ground
    [InlineData("Traffic cone", -108.5f, -4.5f, -105f, -20f, -5f)]
    [InlineData("Tyre stack", -123f, -1f, -230f, 0.5f, 0f)]       // beyond the west edge
    public void A_prop_that_leaves_the_map_is_not_put_on_the_road_but_later_back_in_its_own_place(
        string model, float homeX, float homeZ, float x, float y, float z)
    {
        using var s = new DrivingSceneFixture();
        var home = new Vector3(homeX, 0f, homeZ);
        var prop = s.PropNear(model, home);
        var player = new Vector3(-80f, 0.06f, 0f);
        s.PlaceCharacter(player);
        s.Frames(2);
        prop.Position = new Vector3(x, y, z);
        prop.Velocity = new Vector3(0f, -30f, 5f);

        for (var i = 0; i < 120; i++)
        {
            Camera.Main!.Transform.Rotation = Heading.Rotation(10f, 90f);
            s.Frames(1);
            var p = prop.Owner.Transform.Position;
            Assert.False(OnARoad(p) && p.Y > -1f, $"frame {i}: {model} put on the road at {p}");
            Assert.True(Vector3.Distance(p, s.Character.Transform.Position) > 5f, $"frame {i}: {model} at {p}, by the player");
        }
        Assert.DoesNotContain(s.Game.LogLines, l => l.StartsWith(model + " saiu do mapa: de volta à rua", StringComparison.Ordinal));

        // Its place is out of the player's sight: after a while the prop stands there again, at rest.
        for (var i = 0; i < 60 * 20; i++)
        {
            Camera.Main!.Transform.Rotation = Heading.Rotation(10f, 90f);
            s.Frames(1);
        }
        var back = prop.Owner.Transform.Position;
        Assert.True(Vector3.Distance(back with { Y = 0f }, home) < 0.15f && back.Y < 0.2f, $"{model} at {back}, its place {home}");
        Assert.True(Vector3.Transform(Vector3.UnitY, prop.Owner.Transform.Rotation).Y > 0.99f);
        Assert.True(prop.Velocity.Length() < 0.05f);
    }

    // Road pieces are 10 to 20 m long and 10 m wide; the map's roads run along x = 0, +-60 and z = 0, +-40.
    private static bool OnARoad(Vector3 p)
    {
        var map = MapLayout.Load(Path.Combine(GameSetup.ContentDirectory, MapLayout.TownFile));
        return map.Placements.Any(r => r.Model.StartsWith(DrivingScene.RoadModels, StringComparison.Ordinal) &&
                                      MathF.Abs(r.Position.X - p.X) < 5.5f && MathF.Abs(r.Position.Z - p.Z) < 5.5f);
    }

    [Fact]
    public void From_where_the_character_starts_a_straight_walk_east_reaches_the_road()
    {
        using var s = new DrivingSceneFixture();
        var cam = Camera.Main!.Transform;
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        for (var i = 0; i < 60 * 5; i++)
        {
            cam.Rotation = Heading.Rotation(10f, 90f); // the camera looks east: the stick walks that way
            s.Frames(1);
        }
        var p = s.Character.Transform.Position;
        Assert.True(p.X > -80f && MathF.Abs(p.Z) < 8f, $"the walk out of the yard ended at {p}");
    }
}
