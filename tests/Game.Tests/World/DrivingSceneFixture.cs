using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.Content;
using Game.Content.Cars;
using Game.Tests.Support;
using Game.World;
using Project.Player;
using Vehicles;

namespace Game.Tests.World;

/// <summary>The game's driving scene, headless, with helpers to bring out cars and move the character about.</summary>
public sealed class DrivingSceneFixture : IDisposable
{
    public DrivingSceneFixture(params string[] args) : this(new GameEngine(args: args))
    {
    }

    /// <summary>The driving scene in an engine set up beforehand (its own data directory, say).</summary>
    public DrivingSceneFixture(GameEngine game)
    {
        Game = game;
        Game.Load(GameScenes.Driving);
        Game.Frames(2);
    }

    public GameEngine Game { get; }
    public Runtime Runtime => Game.Runtime;
    public UIManager Hud => UIManager.instance!;
    public CameraManager Cameras => CameraManager.Instance!;
    public SpawnCarros Spawner => Runtime.FindFirst<SpawnCarros>()!;
    public SceneObject Character => Runtime.FindFirst<PlayerControll>()?.Owner ?? Runtime.FindAll<PlayerControll>(includeInactive: true)[0].Owner;
    public UiButton EnterButton => Hud.btn_EntrarCarro!;

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Open, level ground west of the yard, clear of the platform and the buildings.</summary>
    public static readonly Vector3 OpenGround = new(-104f, 0.06f, -1f);

    /// <summary>A new scene with the first car brought out, parked on open ground, and the character in it.</summary>
    public static (DrivingSceneFixture S, CarCustom Car) Driving()
    {
        var s = new DrivingSceneFixture();
        var car = s.Spawn(0);
        s.Park(car, OpenGround);
        s.Frames(20);
        s.PlaceCharacter(SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(1);
        return (s, car);
    }

    /// <summary>Opens the garage list and presses the row of that catalogue car; returns the new car.</summary>
    public CarCustom Spawn(int catalogueIndex)
    {
        Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!.Click();
        var list = Runtime.FindFirst<GaragemCarrosOnGame>()!;
        var row = Enumerable.Range(0, list.RowCount).Select(list.Row)
            .Last(r => r.nome_modelo!.Text == SaveGameCars()[catalogueIndex]);
        row.btn_Action!.Click();
        return Spawner.firstCar!;
    }

    private static string[] SaveGameCars() => global::Game.State.SaveGame.instance!.cars.Select(c => c.nome).ToArray();

    /// <summary>Moves a car off the turntable onto open ground, facing a heading.</summary>
    public void Park(CarCustom car, Vector3 at, float heading = 0f)
    {
        car.GetComponent<Rigidbody>()!.Position = at;
        car.GetComponent<Rigidbody>()!.Rotation = Heading.Rotation(0f, heading);
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    public static Assento SeatOf(CarCustom car) => car.GetComponentInChildren<Assento>(includeInactive: true)!;
    public static VehicleController ControllerOf(CarCustom car) => car.GetComponent<VehicleController>()!;

    /// <summary>Where the character stands in the car's seat zone.</summary>
    public static Vector3 SeatSpot(CarCustom car)
    {
        var seat = SeatOf(car).Transform;
        var p = seat.TransformPoint(CarSetup.DriverDoorSpot);
        return p with { Y = car.Transform.Position.Y + 0.05f };
    }

    /// <summary>The town's prop of a model (a fence section, a cone: a free body) standing nearest a point on the ground.</summary>
    public Rigidbody PropNear(string model, Vector3 near) =>
        Runtime.FindObject("Cidade")!.Transform.Children.Select(c => c.Owner)
            .Where(o => o.Name == model && o.GetComponent<Rigidbody>() != null)
            .OrderBy(o => Vector3.Distance(o.Transform.Position with { Y = 0f }, near with { Y = 0f }))
            .First().GetComponent<Rigidbody>()!;

    public void PlaceCharacter(Vector3 at)
    {
        Character.GetComponent<Rigidbody>()!.Position = at;
        Character.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Game.Dispose();
        SpawnCarros.instance = null;
        UIManager.instance = null;
        CameraManager.instance = null;
    }
}
