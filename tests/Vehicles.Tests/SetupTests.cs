/*
 * Checks how a tree of scene objects becomes a drivable car. VehicleSetup.Configure finds the
 * wheels by name, then adds the rigid body, body box, wheel colliders, anti-roll bars and engine
 * sound, and the VehicleController exposes the results. Wheels and WheelVisuals share one order:
 * front left, front right, rear left, rear right. Tests that let a car rest or drive need physics
 * and a ground before frames are run. The last two tests build the controller by hand, without
 * Configure.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Vehicles.Tests.Support;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class SetupTests
{
    [Fact]
    public void Configure_turns_the_sample_car_into_a_rigid_body_on_four_wheels()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        var car = Car(Vector3.Zero);
        var root = car.Owner;

        var body = root.GetComponent<Rigidbody>()!;
        Assert.Same(body, car.Body);
        Assert.Equal(1200f, body.Mass);
        Assert.True(body.Interpolate);
        // Low: at the wheel centres' height, between the axles.
        Assert.Equal(new Vector3(0f, SampleCar.WheelRadius, 0f), body.CenterOfMass);

        var box = root.FindChild(VehicleSetup.BodyColliderName)!.GetComponent<BoxCollider>()!;
        Assert.Equal(1.84f, box.Size.X, 3); // the bumpers are the widest part
        Assert.Equal(4.32f, box.Size.Z, 3);
        // Lower face of the box: its centre minus half its height. It must stay at least 0.6 of a
        // wheel radius up, and the 1e-4 below only absorbs rounding.
        var bottom = box.Center.Y - box.Size.Y / 2f;
        Assert.Equal(1.45f, box.Center.Y + box.Size.Y / 2f, 3);
        Assert.True(bottom >= SampleCar.WheelRadius * 0.6f - 1e-4f, $"body reaches down to {bottom}");

        // The index has a meaning throughout: steering, driven wheels and roll bars pick wheels by
        // this order.
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (var i = 0; i < 4; i++)
        {
            var w = car.Wheels[i];
            Assert.Equal(names[i] + VehicleSetup.WheelColliderSuffix, w.Owner.Name);
            // The collider is an object of its own directly under the car and not the visible
            // wheel, so rolling the visible one does not turn the collider. Only X and Z are
            // compared with the model below, not the height.
            Assert.Same(root.Transform, w.Transform.Parent);
            Assert.Equal(SampleCar.WheelRadius, w.Radius, 3);
            var pivot = root.FindChild(names[i])!.Transform;
            Assert.Same(pivot, car.WheelVisuals[i]);
            Assert.Equal(pivot.Position.X, w.Transform.Position.X, 4);
            Assert.Equal(pivot.Position.Z, w.Transform.Position.Z, 4);
        }
        var bars = new List<AntiRollBar>();
        root.GetComponents(bars);
        Assert.Equal(2, bars.Count);
        // Each bar must join the left and right wheel of one axle: the first bar the front pair,
        // the second the rear pair.
        Assert.Same(car.Wheels[0], bars[0].LeftWheel);
        Assert.Same(car.Wheels[1], bars[0].RightWheel);
        Assert.Same(car.Wheels[2], bars[1].LeftWheel);
        Assert.Same(car.Wheels[3], bars[1].RightWheel);

        var sound = root.FindChild(VehicleSetup.EngineSoundName)!.GetComponent<AudioSource>()!;
        Assert.Same(sound, car.EngineAudio);
        Assert.True(sound.Loop);
        // The same clip object and not merely an equal one, so cars share a single engine
        // recording.
        Assert.Same(EngineSound.SharedClip, sound.Clip);
    }

    [Fact]
    public void At_rest_the_visible_wheels_stay_where_the_model_put_them()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        Ground();
        // Away from the origin and turned, so a mix-up between local and world positions would
        // show.
        var car = Car(new Vector3(5f, 0f, 3f), yawDegrees: 30f);
        // ToArray reads the positions now. Left as a lazy query, it would run after the frames and
        // compare the wheels with themselves.
        var modelled = car.WheelVisuals.Select(v => v!.Position).ToArray();
        e.Frames(90);
        Assert.True(car.Wheels.All(w => w.IsGrounded));
        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(modelled[i], car.WheelVisuals[i]!.Position) < 0.02f,
                $"wheel {i} moved from {modelled[i]} to {car.WheelVisuals[i]!.Position}");
        // The car's origin stays on the ground it was modelled on.
        Assert.InRange(car.Position().Y, -0.02f, 0.02f);
    }

    [Fact]
    public void The_visible_wheels_steer_and_spin_with_their_colliders()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        var front = car.WheelVisuals[0]!;
        var rear = car.WheelVisuals[2]!;
        // A quaternion is a value, so this copy keeps the pose from before the drive.
        var modelledRotation = rear.LocalRotation;
        e.Axes(0.5f, 1f);
        e.Seconds(1f);
        // Steered right: the front wheel's forward leans to the car's right; the rear one does not steer.
        var carRight = Vector3.Transform(Vector3.UnitX, car.Transform.Rotation);
        // With the roll taken out, the part of the wheel's forward direction that points to the
        // car's right is the sine of the steering angle: 30 degrees gives 0.5.
        Assert.Equal(MathF.Sin(car.Wheels[0].SteerAngle * MathUtil.Deg2Rad),
            Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, front.Rotation * Spin(front, car)), carRight), 2);
        // Spinning: the rear wheel turned away from its modelled pose about the axle (its X).
        Assert.NotEqual(modelledRotation, rear.LocalRotation);
        // Turning about X leaves the X axis where it is, so a rear wheel that only spins keeps an
        // axle of length 1 along X. Abs accepts a wheel modelled the other way round.
        var axle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        Assert.Equal(1f, MathF.Abs(axle.X), 3);
    }

    // Removes the roll about the axle so only the steering remains.
    private static Quaternion Spin(Transform wheel, VehicleController car)
    {
        // The wheel's rotation as seen from the car, so the car's own heading drops out.
        var local = Quaternion.Inverse(car.Transform.Rotation) * wheel.Rotation;
        var axle = Vector3.Transform(Vector3.UnitX, local);
        // Rolling does not move the axle, so its direction holds the steering alone. For a right
        // turn of 30 degrees the axle is (0.866, 0, 0.5), which gives -30: a turn to the right is
        // negative about Y.
        var steer = MathF.Atan2(-axle.Z, axle.X);
        // Built to be multiplied onto the wheel's rotation: the inverse cancels that rotation,
        // roll included, and leaves the car's rotation with the steering added.
        return Quaternion.Inverse(wheel.Rotation) * car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer);
    }

    [Fact]
    public void Missing_wheel_objects_are_named_in_the_error()
    {
        using var e = new TestEngine();
        var root = SampleCar.Build("Car", Color4.White);
        // Two names are wrong at once and both must be in the message, so the search may not stop
        // at the first miss. The rear right name is checked as well as the front left.
        var ex = Assert.Throws<ArgumentException>(() =>
            VehicleSetup.Configure(root, new VehicleOptions { FrontLeftWheel = "FrontWheelLeft", RearRightWheel = "Nope" }));
        Assert.Contains("FrontWheelLeft", ex.Message);
        Assert.Contains("Nope", ex.Message);
        // The names are checked before the rigid body is added, so a failed call does not leave
        // one behind.
        Assert.Null(root.GetComponent<Rigidbody>());
    }

    [Fact]
    public void A_car_is_set_up_only_once()
    {
        using var e = new TestEngine();
        var car = Car(Vector3.Zero);
        // Car has already configured this object, so a second call has to throw and not add a
        // second set of parts.
        Assert.Throws<InvalidOperationException>(() => VehicleSetup.Configure(car.Owner));
    }

    [Fact]
    public void Every_copy_of_a_configured_template_drives_on_its_own()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        Ground();
        var template = new Template("Car Template");
        SampleCar.Build("Body Shape", new Color4(0.2f, 0.4f, 0.9f), template.Root);
        var shape = template.Root.FindChild("Body Shape")!;
        // Wheels deeper in the tree are found by name too.
        VehicleSetup.Configure(shape);
        // Only the template was configured. Each copy's controller must refer to its own wheels,
        // visuals and sound; if the references still led to the template or the other copy, the
        // checks below would fail.
        var a = template.Instantiate().GetComponentInChildren<VehicleController>()!;
        var b = template.Instantiate().GetComponentInChildren<VehicleController>()!;
        // The controller sits one level below the copy's root, so the parent is moved, taking the
        // whole car 10 m aside and clear of the first.
        b.Owner.Transform.Parent!.Owner.Transform.Position = new Vector3(10f, 0f, 0f);
        e.Frames(60);

        Assert.NotSame(a.Wheels[0], b.Wheels[0]);
        Assert.True(a.Wheels[0].Transform.IsChildOf(a.Transform));
        Assert.True(b.WheelVisuals[3]!.IsChildOf(b.Transform));
        Assert.NotSame(a.EngineAudio, b.EngineAudio);
        Assert.True(b.EngineAudio!.Transform.IsChildOf(b.Transform));

        // Only the first copy is started and given control. The input is the same for both, so the
        // second one must stay silent and still.
        a.StartEngine();
        a.CanControl = true;
        e.Axes(1f);
        e.Seconds(3f);
        Assert.True(a.ForwardSpeedKmh > 20f);
        Assert.True(a.EngineAudio!.IsPlaying);
        Assert.False(b.IsEngineRunning);
        Assert.False(b.EngineAudio.IsPlaying);
        Assert.True(b.SpeedKmh < 0.1f);
        Assert.Equal(10f, b.Position().X, 2);
        // The template itself never ran.
        Assert.False(template.Root.GetComponentInChildren<VehicleController>()!.IsEngineRunning);
    }

    [Fact]
    public void Options_set_the_sizes_mass_and_driven_wheels()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        Ground();
        var options = new VehicleOptions
        {
            Mass = 1800f, WheelRadius = 0.4f, BodySize = new Vector3(2f, 1f, 4.5f), BodyCenter = new Vector3(0, 1f, 0),
            Drive = DriveType.FrontWheelDrive, AntiRollStiffness = 9000f,
        };
        var car = Car(Vector3.Zero, 0f, options);
        var box = car.Owner.FindChild(VehicleSetup.BodyColliderName)!.GetComponent<BoxCollider>()!;
        Assert.Equal(options.BodySize, box.Size);
        Assert.Equal(options.BodyCenter, box.Center);
        Assert.Equal(1800f, car.Body!.Mass);
        Assert.All(car.Wheels, w => Assert.Equal(0.4f, w.Radius));
        // The spring rate grows with the mass: 1800 kg is 1.5 times the default 1200, so 35000
        // becomes 52500.
        Assert.All(car.Wheels, w => Assert.Equal(35000f * 1.5f, w.Spring, 1));
        Assert.Equal(DriveType.FrontWheelDrive, car.Drive);
        e.Frames(60);
        // A heavier car on springs scaled to it still rests at its modelled height, on wheels of the given size.
        Assert.InRange(car.WheelVisuals[0]!.Position.Y, 0.38f, 0.42f);
        // With a radius of 0.4 the wheel centres rest about 0.4 above the ground, and the car as a
        // whole sits 4 to 8 cm higher than it was modelled.
        Assert.InRange(car.Position().Y, 0.04f, 0.08f);

        car.StartEngine();
        car.CanControl = true;
        e.Axes(1f);
        e.Seconds(1f);
        // With front-wheel drive the torque goes to wheels 0 and 1, and the rear wheel checked
        // below gets none.
        Assert.True(car.Wheels[0].MotorTorque > 0f && car.Wheels[1].MotorTorque > 0f);
        Assert.Equal(0f, car.Wheels[2].MotorTorque);
        Assert.True(car.ForwardSpeedKmh > 5f);
    }

    [Fact]
    public void A_controller_added_by_hand_finds_its_wheels_by_where_they_are()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        Ground();
        var root = new SceneObject("Kart");
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.3f, 2.4f);
        root.AddComponent<Rigidbody>().Mass = 400f;
        // Created in a jumbled order: rear right, front left, rear left, front right.
        var spots = new[] { new Vector3(0.6f, 0, 0.9f), new Vector3(-0.6f, 0, -0.9f), new Vector3(-0.6f, 0, 0.9f), new Vector3(0.6f, 0, -0.9f) };
        // ToArray creates the wheels once, here. A lazy query would create another set each time
        // it was read.
        var made = spots.Select((p, i) =>
        {
            var w = root.CreateChild("W" + i);
            w.Transform.LocalPosition = p;
            return w.AddComponent(new WheelCollider { Radius = 0.3f, Spring = 12000f, Damper = 1500f });
        }).ToArray();
        var car = root.AddComponent<VehicleController>();
        // Forward is -Z and left is -X, so (-0.6, 0, -0.9), made second, is the front left wheel.
        // The order is checked before a frame has run, so the colliders are in place before the
        // controller is added.
        Assert.Equal([made[1], made[3], made[2], made[0]], car.Wheels);
        // No visible wheels were assigned, and the car must still drive without them.
        Assert.Empty(car.WheelVisuals);
        e.Frames(30);
        car.StartEngine();
        car.CanControl = true;
        e.Axes(1f, -0.4f);
        e.Seconds(2f);
        Assert.True(car.ForwardSpeedKmh > 10f, $"{car.ForwardSpeedKmh} km/h");
        // Negative steering is to the left, where the heading falls below zero.
        Assert.True(car.Heading() < -10f, $"heading {car.Heading()}");
    }

    [Fact]
    public void Too_few_wheels_are_logged_once_and_the_car_stays_put()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        var root = new SceneObject("Sled");
        root.AddComponent<Rigidbody>();
        root.CreateChild("W").AddComponent<WheelCollider>();
        var car = root.AddComponent<VehicleController>();
        // Starting the engine with a single wheel must not throw. Twenty frames follow, so a
        // message repeated on each frame would break the check for exactly one.
        car.StartEngine();
        e.Frames(20);
        Assert.Single(e.LogLines, l => l.Contains("needs four wheel colliders, found 1"));
        // The one wheel that was found is not kept: the list stays empty unless the set is
        // complete.
        Assert.Empty(car.Wheels);
    }
}
