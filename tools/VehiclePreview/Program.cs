/*
 * Starts the engine host with a game definition whose install step adds the rendering, UI, audio
 * and physics modules and then registers one scene under index 0. Building that scene lays out the
 * static track, configures two cars, points the camera at the first and adds the HUD. It ends by
 * adding a driver component that holds the same car and camera. That component hands the car to
 * the player when it starts, then polls the keyboard and logs telemetry on each update.
 */
using System.Numerics;
using Engine;
using Vehicles;

// A test track for the vehicle kit: one drivable box car, a second one parked, a ramp and some
// markers, the chase camera, the on-screen controls and the speed readout.
// W/S or arrows drive, Space is the handbrake, C changes the camera, E starts and stops the engine,
// drag the mouse to look round. A scripted drive that saves screenshots into the working directory:
//   dotnet run --project tools/VehiclePreview -- --script tools/VehiclePreview/drive.txt
return EngineHost.Run(args, new GameDefinition
{
    Title = "Vehicle kit preview",
    Id = "vehicle-preview",
    Install = (runtime, _) =>
    {
        runtime.InstallRendering();
        runtime.InstallUi();
        runtime.InstallAudio();
        runtime.InstallPhysics();
        runtime.Scenes.Register(0, new PreviewTrack());
    },
    Window = _ => new WindowSettings(Msaa: true, TargetFps: 60),
});

internal sealed class PreviewTrack : SceneDefinition
{
    public override string Name => "Preview track";

    public override void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(FrameEnvironment.DefaultSunDirection, Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();
        new SceneObject("Lighting").AddComponent<LightSettings>();

        // Blocks are placed by their centre, so a 1-high box at y = -0.5 has its top at 0. The
        // road's top is at 0.01, just above the ground, which keeps the two surfaces from
        // flickering.
        Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), new Color4(0.36f, 0.5f, 0.3f));
        Block("Road", new Vector3(0, -0.49f, -100), new Vector3(10, 1, 400), new Color4(0.22f, 0.22f, 0.24f));
        // Lines run from z = 90 to z = -300, where the road ends. Each spans y = 0.01 to 0.03,
        // resting on the road, and has no collider, so wheels don't bump over it.
        for (var i = 0; i < 40; i++)
            Block("Line", new Vector3(0, 0.02f, 90 - i * 10f), new Vector3(0.25f, 0.02f, 3f), new Color4(0.95f, 0.9f, 0.7f), collide: false);
        for (var i = 0; i < 20; i++)
        {
            // Even markers stand at x = -11 and odd ones at x = 11, clear of the road edges at ±5.
            var side = i % 2 == 0 ? -1f : 1f;
            Block("Marker", new Vector3(side * 11f, 0.6f, 80 - i * 18f), new Vector3(0.6f, 1.2f, 0.6f), new Color4(0.95f, 0.45f, 0.1f));
        }
        var ramp = Block("Ramp", Vector3.Zero, new Vector3(8, 1, 30), new Color4(0.55f, 0.55f, 0.6f));
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5f * MathUtil.Deg2Rad);
        ramp.Transform.Rotation = rot;
        // Pins the middle of the ramp's top edge at its +Z end to (25, 0, -40), flush with the
        // ground. The offset must be turned by the same rotation first. The surface then climbs
        // towards -Z, reaching about 30 · sin 5° = 2.6 at the far end.
        ramp.Transform.Position = new Vector3(25, 0, -40) - Vector3.Transform(new Vector3(0, 0.5f, 15), rot);

        var car = VehicleSetup.Configure(SampleCar.Build("Red Car", new Color4(0.78f, 0.12f, 0.1f)));
        car.Transform.Position = new Vector3(0, 0, 60);
        var parked = VehicleSetup.Configure(SampleCar.Build("Blue Car", new Color4(0.15f, 0.3f, 0.75f)));
        parked.Transform.Position = new Vector3(-4, 0, 30);
        parked.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathUtil.Deg2Rad);

        var camera = VehicleCamera.Create();
        camera.TargetVehicle = car;

        var canvas = UiBuild.Canvas("Hud");
        VehicleTouchControls.Build(canvas.Owner);
        VehicleHud.Build(canvas.Owner);
        var change = UiBuild.Button(canvas.Owner, "Camera", "C", new Color4(0.1f, 0.1f, 0.12f, 0.6f), 28f);
        change.Rect.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(70f, 56f));
        change.OnClick.AddListener(camera.CycleView);

        // Both properties are set before the component is added, so they are in place when OnStart
        // reads them.
        new SceneObject("Driver").AddComponent(new PreviewDriver { Car = car, Camera = camera });
    }

    private static SceneObject Block(string name, Vector3 position, Vector3 size, Color4 color, bool collide = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent(new MeshRenderer(Mesh.Box(size), Material.Lit(color)));
        // The collider takes the mesh's size, so the solid shape matches the visible one.
        if (collide) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}

/// <summary>Puts the player in the car at the start; C cycles the camera.</summary>
internal sealed class PreviewDriver : Component
{
    public VehicleController? Car { get; set; }
    public VehicleCamera? Camera { get; set; }

    protected override void OnStart()
    {
        if (Car == null) return;
        Car.StartEngine();
        Car.CanControl = true;
        ActiveVehicleRegistry.ActivePlayerVehicle = Car;
    }

    protected override void OnUpdate()
    {
        // Logs once every 60 frames, about once a second at the 60 fps target.
        if (Car != null && Runtime.Time.FrameCount % 60 == 0)
            Runtime.Log.Write($"frame {Runtime.Time.FrameCount}: {Car.SpeedKmh:F0} km/h, gear {Car.GearLabel}, {Car.EngineRpm:F0} rpm, at {Car.Transform.Position:F1}");
        if (Input.GetKeyDown(Key.C)) Camera?.CycleView();
        if (Car != null && Input.GetKeyDown(Key.E))
        {
            // Asks the car for its state instead of keeping a flag here, so the toggle stays right
            // if other code stops the engine. CanControl is left as it was.
            if (Car.IsEngineRunning) Car.StopEngine();
            else Car.StartEngine();
        }
    }
}
