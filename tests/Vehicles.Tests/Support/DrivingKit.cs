using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Vehicles.Tests.Support;

/// <summary>Scene builders and driving helpers for the kit's tests.</summary>
internal static class DrivingKit
{
    /// <summary>Frames of the headless engine per second (1/60 s frames).</summary>
    public const int FramesPerSecond = 60;

    /// <summary>A static slab whose top face is at y = top.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 3000f)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>The sample car made drivable, standing at a place, nose turned by yaw degrees from -Z.</summary>
    public static VehicleController Car(Vector3 position, float yawDegrees = 0f, VehicleOptions? options = null, string name = "Car")
    {
        var root = SampleCar.Build(name, new Color4(0.8f, 0.2f, 0.1f));
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        return VehicleSetup.Configure(root, options);
    }

    /// <summary>Ground, a car on it settled on its springs, engine running and the player at the wheel.</summary>
    public static VehicleController ReadyCar(TestEngine e, VehicleOptions? options = null, float groundSize = 3000f)
    {
        e.Runtime.InstallPhysics();
        Ground(size: groundSize);
        var car = Car(Vector3.Zero, 0f, options);
        e.Frames(60);
        car.StartEngine();
        car.CanControl = true;
        return car;
    }

    public static void Axes(this TestEngine e, float vertical, float horizontal = 0f)
    {
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, vertical);
        e.Runtime.Input.SetScriptAxis(InputState.Horizontal, horizontal);
    }

    public static void Seconds(this TestEngine e, float seconds, Action? eachFrame = null)
    {
        var n = (int)MathF.Round(seconds * FramesPerSecond);
        for (var i = 0; i < n; i++)
        {
            e.Runtime.RunFrame();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Runs frames until the condition holds; returns the seconds it took, or infinity past the limit.</summary>
    public static float SecondsUntil(this TestEngine e, Func<bool> condition, float limitSeconds)
    {
        var limit = (int)(limitSeconds * FramesPerSecond);
        for (var i = 1; i <= limit; i++)
        {
            e.Runtime.RunFrame();
            if (condition()) return i / (float)FramesPerSecond;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Where the physics holds the car (not the drawn, interpolated pose).</summary>
    public static Vector3 Position(this VehicleController car) => car.Body!.Position;

    public static Vector3 Forward(this VehicleController car) => Vector3.Transform(-Vector3.UnitZ, car.Body!.Rotation);

    public static Vector3 Up(this VehicleController car) => Vector3.Transform(Vector3.UnitY, car.Body!.Rotation);

    /// <summary>Heading in degrees: 0 along -Z, positive turning right (towards +X).</summary>
    public static float Heading(this VehicleController car)
    {
        var f = car.Forward();
        return MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg;
    }
}
