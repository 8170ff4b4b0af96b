using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>What a car meets on the streets: props it knocks over, posts and trunks it bounces off, kerbs it climbs.</summary>
public class StreetFurnitureTests
{
    private const float ImpactKmh = 50f;

    /// <summary>A car at the wheel a run-up away from a point, moving at 50 km/h towards it along a heading.</summary>
    private static (DrivingSceneFixture S, CarCustom Car, Rigidbody Body) Charging(Vector3 target, float heading, float runUp = 12f, int catalogueCar = 0)
    {
        var s = new DrivingSceneFixture();
        var garage = s.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!;
        garage.Click(); // the garage list reads the catalogue
        garage.Click();
        s.Spawner.Spawn(catalogueCar); // event cars too: every catalogue car meets the same streets
        var car = s.Spawner.firstCar!;
        var forward = Vector3.Transform(-Vector3.UnitZ, Heading.Rotation(0f, heading));
        var start = target - forward * runUp;
        s.Park(car, start with { Y = 0.12f }, heading);
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = start with { Y = 0.12f };
        body.Velocity = forward * (ImpactKmh / 3.6f);
        return (s, car, body);
    }

    private static float Along(Rigidbody body, float heading) =>
        Vector3.Dot(body.Velocity, Vector3.Transform(-Vector3.UnitZ, Heading.Rotation(0f, heading)));

    /// <summary>The first of the town's pieces of a model (by its model name), as a free body.</summary>
    private static Rigidbody Prop(DrivingSceneFixture s, string modelName) =>
        s.Runtime.FindObject("Cidade")!.Transform.Children
            .Select(c => c.Owner).First(o => o.Name == modelName && o.GetComponent<Rigidbody>() != null).GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData("Traffic cone", 0.75f)]
    [InlineData("Wheelie bin", 0.7f)]
    [InlineData("Fence", 0.6f)]
    [InlineData("Tyre stack", 0.5f)]
    public void A_car_knocks_a_light_prop_aside_and_keeps_most_of_its_speed(string prop, float keptShare)
    {
        // On open grass west of the yard: the prop is moved there, the car charges it heading north (-Z).
        var spot = new Vector3(-160f, 0.02f, 40f);
        var (s, car, body) = Charging(spot, heading: 0f);
        using var _ = s;
        var piece = Prop(s, prop);
        piece.Position = spot;
        piece.Rotation = Quaternion.Identity;
        piece.Velocity = Vector3.Zero;
        s.Frames(30);
        var before = Along(body, 0f);
        Assert.True(before > 11f, $"only {before} m/s before the hit");
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 0.5f);
        s.Frames(40);
        Assert.True(Vector3.Distance(piece.Owner.Transform.Position, spot) > 1f, $"{prop} still at {piece.Owner.Transform.Position}");
        Assert.True(Along(body, 0f) > before * keptShare, $"the car went from {before} to {Along(body, 0f)} m/s");
        // The driver gets out (the parking brake holds the car); knocked over, the prop comes to rest and sleeps.
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 0f);
        s.EnterButton.Click();
        s.Frames(600);
        Assert.True(piece.IsSleeping, $"{prop} is still awake at {piece.Owner.Transform.Position}");
    }

    // A knocked-over section flung up comes down fast, flat, on edge or slanting; as thin as it is, it lands on the grass.
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(8f, 30f)]
    [InlineData(8f, 90f)]
    [InlineData(14f, 30f)]
    [InlineData(14f, 90f)]
    public void A_fence_section_falling_fast_onto_the_grass_lands_on_it(float speed, float tilt)
    {
        using var s = new DrivingSceneFixture();
        var fence = Prop(s, "Fence");
        fence.Position = new Vector3(-160f, 1.5f, 40f);
        fence.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathUtil.Deg2Rad);
        fence.Velocity = new Vector3(1f, -speed, 0f);
        s.Frames(60);
        Assert.True(fence.Position.Y > -0.05f, $"the fence went through the ground to {fence.Position}");
        Assert.DoesNotContain(s.Game.LogLines, l => l.StartsWith("Fence saiu do mapa", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(86.5f, -20f, 0f)]   // a street lamp by the workshop, driving north
    [InlineData(-90f, 22f, 180f)]   // a palm by the platform, driving south
    public void A_car_bounces_off_a_post_or_trunk_which_stays(float x, float z, float heading)
    {
        var post = new Vector3(x, 0f, z);
        var (s, car, body) = Charging(post, heading, runUp: 10f);
        using var _ = s;
        var backwards = 0f;
        var closest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            s.Frames(1);
            backwards = MathF.Min(backwards, Along(body, heading));
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position with { Y = 0f }, post));
        }
        Assert.True(closest < 4f, $"the car never reached the post ({closest} m)");
        Assert.True(backwards < -1f, $"no bounce: the car moved back at most {-backwards} m/s");
        // The post stays where it stands: nothing of it is a free body.
        Assert.False(RaycastFinds(s, post, out var hit) && hit.Rigidbody != null);
    }

    private static bool RaycastFinds(DrivingSceneFixture s, Vector3 post, out RaycastHit hit) =>
        s.Runtime.InstallPhysics().RayCast(post + new Vector3(3f, 1f, 0f), -Vector3.UnitX, out hit, 6f, layerMask: ~(1 << GameLayers.CarBody));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_car_climbs_a_kerb_at_fifty_without_stopping(int catalogueCar)
    {
        // The block south-west of the centre: its east kerb runs along x = -5.15 from z = 5.3 to 34.7.
        var (s, car, body) = Charging(new Vector3(-5.15f, 0f, 14f), heading: 270f, runUp: 10f, catalogueCar);
        using var _ = s;
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 0.3f);
        s.Frames(60);
        Assert.True(car.Transform.Position.X < -8f, $"stopped at {car.Transform.Position}");
        Assert.True(Along(body, 270f) > 8f, $"slowed to {Along(body, 270f)} m/s");
    }
}
