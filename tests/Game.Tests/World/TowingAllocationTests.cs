using System.Numerics;
using Engine;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

/// <summary>Steady frames of a drive with a trailer coupled allocate nothing on the main thread (headless).</summary>
public class TowingAllocationTests
{
    private const int Capivara = 2; // a towing car
    private static readonly Vector3 Centre = new(-160f, 0f, 38f); // open grass
    private const float Radius = 14f;

    [Theory]
    [InlineData(true, 40f)]
    [InlineData(true, 25f)]
    [InlineData(false, 40f)] // the same drive without the trailer, for comparison
    public void Steady_towing_frames_allocate_nothing(bool coupled, float cruiseKmh)
    {
        using var s = new DrivingSceneFixture();
        var car = s.Spawn(Capivara);
        s.Frames(5);
        s.Park(car, Centre + new Vector3(Radius, 0.1f, 0f));
        s.Frames(30);
        var hitch = car.GetComponentInChildren<Ingate>(includeInactive: true)!;
        if (coupled)
        {
            var trailer = s.Runtime.FindObject("Carreta1")!.GetComponent<Physics_Carreta>()!;
            var body = trailer.GetComponent<Rigidbody>()!;
            body.Rotation = car.Transform.Rotation;
            body.Position = hitch.Transform.Position - Vector3.Transform(trailer.joint!.Anchor, car.Transform.Rotation);
            body.Velocity = Vector3.Zero;
            s.Frames(5);
            Assert.True(hitch.IsCoupled);
        }
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(car));
        s.Frames(3);
        s.EnterButton.Click();
        var controller = DrivingSceneFixture.ControllerOf(car);
        Assert.True(controller.CanControl);

        void Drive(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Steer(s.Runtime, car.Transform, controller, cruiseKmh);
                s.Frames(1);
            }
        }
        // The speed settles and wavers across a whole number of km/h, as it does on any steady drive.
        Drive(900);
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Drive(600);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(coupled, hitch.IsCoupled);
        Assert.InRange(controller.SpeedKmh, cruiseKmh * 0.5f, cruiseKmh * 1.3f);
        // The first window may still meet a speed for the first time.
        Assert.True(windows[1] + windows[2] == 0, $"towing {coupled} at {cruiseKmh} km/h: {string.Join(", ", windows)} bytes in three windows");
    }

    // Aims a little ahead on the circle (anticlockwise from above) and holds the cruising speed.
    private static void Steer(Runtime runtime, Transform t, VehicleController controller, float cruiseKmh)
    {
        var p = t.Position - Centre;
        var angle = MathF.Atan2(p.Z, p.X) - 0.35f;
        var aim = Centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
        var local = t.InverseTransformDirection(aim - t.Position);
        runtime.Input.SetScriptAxis(InputState.Horizontal, Math.Clamp(MathF.Atan2(local.X, -local.Z) * 2f, -1f, 1f));
        runtime.Input.SetScriptAxis(InputState.Vertical, Math.Clamp((cruiseKmh - controller.SpeedKmh) * 0.1f, -0.3f, 1f));
    }
}
