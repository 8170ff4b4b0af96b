using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>The walking character pushes like a person and cannot stand on slopes steeper than about 45 degrees.</summary>
public class CharacterPushAndSlopeTests
{
    [Fact]
    public void Walking_into_a_parked_car_for_six_seconds_hardly_moves_it()
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        var parkedAt = new Vector3(-104f, 0.1f, -1f);
        s.Park(car, parkedAt, heading: 0f);
        s.Frames(60);
        var before = car.Transform.Position;
        // Three metres off the car's left side, facing it (heading 90 faces +X).
        s.PlaceCharacter(before + new Vector3(-3.5f, 0f, 0f) with { Y = 0.1f });
        s.Character.Transform.Rotation = Heading.Rotation(0f, 90f);
        s.Frames(2);
        // Straight ahead on the stick, as seen from the camera behind: the character turns to the camera's way,
        // so the camera is put behind it first.
        var cam = Camera.Main!.Transform;
        cam.Rotation = Heading.Rotation(10f, 90f);
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        for (var i = 0; i < 360; i++)
        {
            cam.Rotation = Heading.Rotation(10f, 90f);
            s.Frames(1);
        }
        s.Runtime.Input.SetScriptAxis(InputState.Vertical, 0f);
        var character = s.Character.Transform.Position;
        Assert.True(character.X > before.X - 2.2f, $"the character did not reach the car: {character}");
        Assert.True(Vector3.Distance(before with { Y = 0f }, car.Transform.Position with { Y = 0f }) < 0.1f,
            $"car moved from {before} to {car.Transform.Position}");
    }

    private static SceneObject Slope(float degrees)
    {
        var ground = new SceneObject("Chao");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        // A plank rising towards -Z (the character's forward), its lower edge at the origin.
        var slope = new SceneObject("Rampa");
        var r = degrees * MathUtil.Deg2Rad;
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r);
        slope.Transform.Position = new Vector3(0f, MathF.Sin(r) * 5f - MathF.Cos(r) * 0.25f, -MathF.Cos(r) * 5f - MathF.Sin(r) * 0.25f);
        slope.AddComponent(new BoxCollider { Size = new Vector3(8f, 0.5f, 10f) });
        new SceneObject("Camera").AddComponent(new Camera());
        return slope;
    }

    /// <summary>Height above the slope's foot of a point on it, that far up the slope along -Z.</summary>
    private static float SlopeHeight(float degrees, float along) => MathF.Tan(degrees * MathUtil.Deg2Rad) * along;

    [Theory]
    [InlineData(30f, false)]
    [InlineData(38f, false)]
    [InlineData(55f, true)]
    [InlineData(60f, true)]
    public void Left_standing_on_a_slope_the_character_stays_on_gentle_ones_and_slides_off_steep_ones(float degrees, bool slides)
    {
        using var e = new WorldEngine();
        Slope(degrees);
        var along = 2.5f;
        var (_, body, _) = LocomotionTests.Walker(new Vector3(0f, SlopeHeight(degrees, along) + 0.45f, -along));
        e.Frames(30);
        var settled = body.Owner.Transform.Position;
        e.Frames(120);
        var now = body.Owner.Transform.Position;
        if (slides) Assert.True(now.Y < settled.Y - 0.5f, $"stood at {now} on a {degrees} degree slope");
        else Assert.True(Vector3.Distance(now, settled) < 0.15f, $"slid from {settled} to {now} on a {degrees} degree slope");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walking_up_a_slope_climbs_gentle_ones_only(float degrees, bool climbs)
    {
        using var e = new WorldEngine();
        Slope(degrees);
        var (_, body, _) = LocomotionTests.Walker(new Vector3(0f, 0.05f, 2f));
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        e.Frames(240);
        var y = body.Owner.Transform.Position.Y;
        if (climbs) Assert.True(y > 1.5f, $"only {y} m up a {degrees} degree slope");
        else Assert.True(y < 1f, $"climbed to {y} m up a {degrees} degree slope");
    }
}
