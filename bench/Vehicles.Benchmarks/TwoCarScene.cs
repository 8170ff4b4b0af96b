using System.Numerics;
using Engine;
using Vehicles;

namespace Vehicles.Benchmarks;

/// <summary>
/// Two cars set up by the kit, both driven round in circles, with the chase camera on one of them.
/// Frames last exactly one physics step, so a frame is one fixed step plus the per-frame work
/// (visible wheels, engine sound, camera).
/// </summary>
public sealed class TwoCarScene : IDisposable
{
    private readonly string _dataDir;

    public TwoCarScene()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "vehicle-bench", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new HeadlessBackend(Clock.DefaultFixedDelta),
            new RuntimeOptions { DataDirectory = _dataDir, LogToStandardOutput = false });
        World = Runtime.InstallPhysics();
        Runtime.InstallAudio();

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
        Cars = new VehicleController[2];
        for (var i = 0; i < 2; i++)
        {
            var root = SampleCar.Build($"Car {i}", new Color4(0.8f, 0.2f, 0.1f));
            root.Transform.Position = new Vector3(i * 30f - 15f, 0f, 0f);
            Cars[i] = VehicleSetup.Configure(root);
        }
        var camera = VehicleCamera.Create();
        camera.TargetVehicle = Cars[0];

        Runtime.RunFrame();
        foreach (var car in Cars)
        {
            car.StartEngine();
            car.CanControl = true;
        }
        Runtime.Input.SetScriptAxis(InputState.Vertical, 0.4f);
        Runtime.Input.SetScriptAxis(InputState.Horizontal, 1f);
        for (var i = 0; i < 200; i++) Runtime.RunFrame(); // up to speed and turning
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }
    public VehicleController[] Cars { get; }

    public void Step() => Runtime.RunFrame();

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
