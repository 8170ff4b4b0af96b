using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Tests.World;

/// <summary>Getting a stuck or flipped car back on its wheels, and where the character steps out.</summary>
public class ResetAndStepOutTests
{
    private static readonly Vector3 Yard = new(-104f, 0.06f, -1f);

    /// <summary>A car on the yard with the character driving it.</summary>
    private static (DrivingSceneFixture S, CarCustom Car, Rigidbody Body) Driving(Vector3 at, float heading = 0f)
    {
        var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, at + new Vector3(0f, 0.05f, 0f), heading);
        s.Frames(30);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        Assert.True(DrivingSceneFixture.ControllerOf(car).CanControl);
        return (s, car, car.GetComponent<Rigidbody>()!);
    }

    private static float Up(Transform t) => Vector3.Transform(Vector3.UnitY, t.Rotation).Y;

    private static void Tap(DrivingSceneFixture s, Key key)
    {
        s.Runtime.Input.ScriptTap(key);
        s.Frames(1);
    }

    [Theory]
    [InlineData(180f, 0f)]  // on its roof
    [InlineData(0f, 90f)]   // on its side
    [InlineData(0f, 150f)]  // rolled past its side
    public void The_reset_key_puts_a_flipped_car_on_its_wheels_at_rest_where_it_lay(float pitch, float roll)
    {
        var (s, car, body) = Driving(Yard);
        using var _ = s;
        body.Rotation = Heading.Rotation(pitch, 30f, roll);
        body.Position = Yard + new Vector3(0f, 1.2f, 0f);
        s.Frames(120);
        Assert.True(Up(car.Transform) < 0.7f); // it lies as it fell
        Tap(s, Key.R);
        Assert.Contains(s.Game.LogLines, l => l.StartsWith("Carro " + car.Owner.Name + " reposicionado", StringComparison.Ordinal));
        s.Frames(90);
        Assert.True(Up(car.Transform) > 0.98f, $"up {Up(car.Transform)}");
        Assert.True(body.Velocity.Length() < 0.2f);
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0f }, Yard with { Y = 0f }) < 6f);
        Assert.InRange(car.Transform.Position.Y, Yard.Y - 0.1f, Yard.Y + 0.3f);
    }

    [Fact]
    public void The_reset_button_shows_while_driving_and_moves_a_car_out_of_a_wall_it_is_stuck_in()
    {
        // Half into the garage's side wall (x = -118 +- 5, z = -8 +- 6: its south wall runs along z = -2.1).
        var at = new Vector3(-116f, 0.06f, -1.5f);
        var (s, car, body) = Driving(Yard);
        using var _ = s;
        var button = s.Runtime.FindObject("btn_Reposicionar")!.GetComponent<UiButton>()!;
        Assert.True(button.CanClick);
        body.Position = at + new Vector3(0f, 0.1f, 0f);
        body.Rotation = Heading.Rotation(0f, 90f);
        button.Click();
        s.Frames(90);
        Assert.True(Up(car.Transform) > 0.98f);
        Assert.True(CarPlacement.IsFree(s.Runtime, car.Owner, car.Transform.Position, car.Transform.Rotation, body));
        Assert.True(Vector3.Distance(car.Transform.Position, at) < 6f);

        s.EnterButton.Click();
        s.Frames(2);
        Assert.False(button.Owner.ActiveInHierarchy); // on foot there is no car to reset
    }

    [Theory]
    [InlineData(0f, 0f)]    // upright: out where it got in
    [InlineData(180f, 0f)]  // on its roof
    [InlineData(0f, 90f)]   // on its side
    public void The_character_steps_out_upright_on_the_ground(float pitch, float roll)
    {
        var (s, car, body) = Driving(Yard);
        using var _ = s;
        if (pitch != 0f || roll != 0f)
        {
            body.Rotation = Heading.Rotation(pitch, 30f, roll);
            body.Position = Yard + new Vector3(0f, 1.2f, 0f);
            s.Frames(120);
        }
        s.EnterButton.Click();
        Assert.True(s.Character.ActiveSelf);
        Assert.True(Up(s.Character.Transform) > 0.999f);
        Assert.InRange(s.Character.Transform.Position.Y, Yard.Y - 0.1f, Yard.Y + 0.35f);
        s.Frames(30);
        Assert.True(Up(s.Character.Transform) > 0.999f);
        Assert.InRange(s.Character.Transform.Position.Y, Yard.Y - 0.1f, Yard.Y + 0.2f);
    }

    [Theory]
    [InlineData(0.4f)]  // the driver's door against the wall
    [InlineData(0.7f)]  // a gap too narrow to stand in
    public void Beside_a_wall_the_character_steps_out_on_the_free_side(float gap)
    {
        var (s, car, body) = Driving(Yard, heading: 0f);
        using var _ = s;
        // A wall along the car's left (driver's) side, the given gap from the body.
        CarPlacement.BodyBox(car.Owner, out var centre, out var half);
        var wall = new SceneObject("Muro");
        var wallX = car.Transform.Position.X + centre.X - half.X - gap - 0.25f;
        wall.Transform.Position = new Vector3(wallX, 1.5f, car.Transform.Position.Z);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 3f, 12f) });
        s.Frames(2);
        s.EnterButton.Click();
        var p = s.Character.Transform.Position;
        Assert.True(p.X > car.Transform.Position.X + centre.X + half.X, $"character at {p}, car at {car.Transform.Position}");
        Assert.True(Up(s.Character.Transform) > 0.999f);
        s.Frames(30);
        Assert.True(s.Character.Transform.Position.X > wallX + 1f);
    }
}
