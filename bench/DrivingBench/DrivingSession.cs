using System.Numerics;
using Engine;
using Game;
using Game.Acquisition;
using Game.Content;
using Game.Content.Cars;
using Game.World;
using Project.Player;
using Vehicles;

namespace DrivingBench;

/// <summary>
/// The game's driving scene with two cars out of the garage on open grass, the character at the wheel of
/// the first, driven round a circle by a small autopilot that works the same axes as the keyboard.
/// </summary>
public sealed class DrivingSession : IDisposable
{
    public static readonly Vector3 CircleCentre = new(-160f, 0f, 38f);
    public const float CircleRadius = 14f;
    public const float CruiseKmh = 40f;

    private readonly string _dataDir;

    /// <summary>With <paramref name="towing"/> the driven car is a towing one with the yard's first trailer coupled behind.</summary>
    public DrivingSession(IPlatformBackend backend, bool towing = false)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "driving-bench", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(backend, new RuntimeOptions { DataDirectory = _dataDir, DeviceId = "bench", LogToStandardOutput = false, RandomSeed = 1 });
        // A known level, and no first-start measurement of its own.
        GameSetup.Install(Runtime, LaunchOptions.Parse(["--graphics.quality=Alto"]));
        var load = System.Diagnostics.Stopwatch.StartNew();
        Runtime.Scenes.LoadNow(GameScenes.Driving);
        LoadMilliseconds = load.Elapsed.TotalMilliseconds;
        Runtime.RunFrame();

        Click("btn_Garagem");
        Click("btn_Carro_0");
        Click("btn_Garagem");
        Click(towing ? "btn_Carro_2" : "btn_Carro_1");
        var spawner = SpawnCarros.instance!;
        Driven = spawner.secondCar!;
        Parked = spawner.firstCar!;
        // The towing car drives, whichever slot it came in.
        if (towing && Driven.GetComponentInChildren<Ingate>(includeInactive: true) == null) (Driven, Parked) = (Parked, Driven);
        Controller = Driven.GetComponent<VehicleController>()!;
        Place(Driven.GetComponent<Rigidbody>()!, CircleCentre + new Vector3(CircleRadius, 0.1f, 0f), 0f);
        Place(Parked.GetComponent<Rigidbody>()!, CircleCentre + new Vector3(-4f, 0.1f, 0f), 0f);
        Frames(30);
        if (towing) Couple();
        var seat = Driven.GetComponentInChildren<Assento>(includeInactive: true)!;
        var character = Runtime.FindFirst<PlayerControll>()!.GetComponent<Rigidbody>()!;
        Place(character, seat.Transform.TransformPoint(CarSetup.DriverDoorSpot with { Y = 0.05f }), 0f);
        Frames(3);
        Click("btn_EntrarCarro");
        if (!Controller.CanControl) throw new InvalidOperationException("The character did not get into the car.");
    }

    public Runtime Runtime { get; }
    public double LoadMilliseconds { get; }
    public CarCustom Driven { get; }
    public CarCustom Parked { get; }
    public VehicleController Controller { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>One frame: the autopilot sets the axes, then the engine runs the frame.</summary>
    public void Frame()
    {
        Steer();
        Runtime.RunFrame();
    }

    // Aim at a point a little ahead on the circle (anticlockwise seen from above); hold the cruising speed.
    private void Steer()
    {
        if (!Controller.CanControl) return;
        var t = Driven.Transform;
        var p = t.Position - CircleCentre;
        var angle = MathF.Atan2(p.Z, p.X) - 0.35f;
        var aim = CircleCentre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * CircleRadius;
        var to = aim - t.Position;
        var local = t.InverseTransformDirection(to);
        var steer = Math.Clamp(MathF.Atan2(local.X, -local.Z) * 2f, -1f, 1f);
        var throttle = Math.Clamp((CruiseKmh - Controller.SpeedKmh) * 0.1f, -0.3f, 1f);
        Runtime.Input.SetScriptAxis(InputState.Horizontal, steer);
        Runtime.Input.SetScriptAxis(InputState.Vertical, throttle);
    }

    /// <summary>The trailer put with its coupler on the driven car's tow ball, facing the same way: it couples.</summary>
    private void Couple()
    {
        var hitch = Driven.GetComponentInChildren<Ingate>(includeInactive: true) ?? throw new InvalidOperationException("The driven car has no hitch.");
        var trailer = Runtime.FindObject("Carreta1")!.GetComponent<Physics_Carreta>()!;
        var body = trailer.GetComponent<Rigidbody>()!;
        var rotation = Driven.Transform.Rotation;
        body.Rotation = rotation;
        body.Position = hitch.Transform.Position - Vector3.Transform(trailer.joint!.Anchor, rotation);
        body.Velocity = Vector3.Zero;
        Frames(5);
        if (!hitch.IsCoupled) throw new InvalidOperationException("The trailer did not couple.");
        Trailer = trailer;
    }

    public Physics_Carreta? Trailer { get; private set; }

    /// <summary>Holds Tab for the ring of shortcuts and rests the pointer on its camera item, as a player choosing does.</summary>
    public void OpenRadial()
    {
        Runtime.Input.ScriptPoint(new Vector2(640f, 360f));
        Runtime.Input.ScriptPress(Key.Tab);
        Frames(2);
        var ui = Runtime.RequireService<UiSystem>();
        if (Runtime.FindObject("Radial_Camera") is not { } item || !ui.TryGetDrawnCentre(item, out var at))
            throw new InvalidOperationException("The ring of shortcuts did not open.");
        Runtime.Input.ScriptPoint(at);
        Frames(2);
    }

    private void Click(string name)
    {
        var button = Runtime.FindObject(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"No button {name}.");
        button.Click();
        Runtime.RunFrame();
    }

    private static void Place(Rigidbody body, Vector3 at, float heading)
    {
        body.Position = at;
        body.Rotation = Heading.Rotation(0f, heading);
        body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
