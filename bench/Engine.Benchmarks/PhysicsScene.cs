/*
 * Builds a repeatable physics load through the engine's scene objects and advances it one fixed
 * step at a time. The constructor starts a headless runtime and installs physics before it creates
 * colliders, then runs some steps so that callers start with a scene already in motion. Each step
 * sets the wheel and walker inputs again before it advances the world. Disposing shuts the runtime
 * down and removes its data folder.
 */
using System.Numerics;
using Engine;

namespace Engine.Benchmarks;

/// <summary>
/// A driving-scene sized world: two cars (one body and four wheels each, a seat trigger on each),
/// a walking capsule, ten static colliders and a static workshop trigger.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly string _dataDir;
    /// <summary>
    /// One array per car, in the index order that Car creates: 0 and 1 lie at negative Z, 2 and 3
    /// at positive Z. Step relies on that order.
    /// </summary>
    private readonly WheelCollider[][] _wheels = new WheelCollider[2][];
    private float _walkAngle;

    public PhysicsScene()
    {
        // The GUID gives each instance its own folder, so Dispose can delete it recursively
        // without touching another scene's data.
        _dataDir = Path.Combine(Path.GetTempPath(), "engine-bench", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { DataDirectory = _dataDir, LogToStandardOutput = false });
        World = Runtime.InstallPhysics();

        // Centred at -0.5 and 1 high, the ground has its top at y = 0, where the walls and pillars
        // stand.
        Static("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        for (var i = 0; i < 4; i++) Static($"Wall{i}", new Vector3(-40 + i * 25, 1.5f, -60), new Vector3(10, 3, 0.5f));
        for (var i = 0; i < 4; i++) Static($"Pillar{i}", new Vector3(60, 2, -30 + i * 20), new Vector3(1, 4, 1));
        Static("GarageRoof", new Vector3(-60, 4, 40), new Vector3(12, 0.3f, 10));
        var bay = new SceneObject("Workshop");
        bay.Transform.Position = new Vector3(-60, 1.5f, 40);
        var bayZone = bay.AddComponent<BoxCollider>();
        bayZone.Size = new Vector3(8, 3, 8);
        bayZone.IsTrigger = true;

        for (var c = 0; c < 2; c++) _wheels[c] = Car(new Vector3(c * 30f - 15f, 0.3f, 0));

        var walker = new SceneObject("Walker") { Tag = "PlayerChar" };
        walker.Transform.Position = new Vector3(20, 0.9f, 20);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        Character = walker.AddComponent<Rigidbody>();
        Character.Mass = 70f;
        Character.FreezeRotation = true;
        Character.Interpolate = true;

        // 100 steps of 0.02 s make 2 s of simulated time.
        for (var i = 0; i < 100; i++) Step(); // settle and get moving
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }
    public Rigidbody Character { get; }

    /// <summary>One fixed step of play: cars drive in circles, the character walks in a circle.</summary>
    public void Step()
    {
        foreach (var wheels in _wheels)
        {
            wheels[2].MotorTorque = wheels[3].MotorTorque = 150f;
            wheels[0].SteerAngle = wheels[1].SteerAngle = 12f;
        }
        _walkAngle += 0.02f;
        var v = Character.Velocity;
        // Y is carried over so that falling and ground contact still act. The angle grows 0.02 per
        // 0.02 s step, 1 radian a second, so at speed 1.5 the circle's radius is about 1.5.
        Character.Velocity = new Vector3(MathF.Cos(_walkAngle) * 1.5f, v.Y, MathF.Sin(_walkAngle) * 1.5f);
        World.Step(0.02f);
    }

    private static void Static(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static WheelCollider[] Car(Vector3 position)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = position;
        var body = root.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
        var seat = root.CreateChild("Seat");
        seat.Transform.LocalPosition = new Vector3(-1.4f, 0.5f, 0);
        var zone = seat.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.2f, 1.5f, 1.5f);
        zone.IsTrigger = true;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        rb.Interpolate = true;
        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var w = root.CreateChild($"Wheel{i}");
            // Parity picks the side and the half picks the end: wheel 0 is at (-0.8, 0.3, -1.35),
            // wheel 3 at (0.8, 0.3, 1.35).
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? -1.35f : 1.35f);
            wheels[i] = w.AddComponent<WheelCollider>();
        }
        return wheels;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // Comes after the runtime's disposal; an IOException, which includes a missing folder, is
        // ignored and leaves whatever remains on disk.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
