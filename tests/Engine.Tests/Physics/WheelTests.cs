/*
 * Drives a four-wheeled test car through the physics world to check its suspension, tyres, motor,
 * brakes, steering and anti-roll bars. Most tests start from a car already settled on flat ground,
 * set torque, brake or steer angle, run a counted number of steps and compare the motion with
 * ranges worked out from mass, force and time. Drive, brake and steer inputs stay in force until
 * they are set again, so a test must clear the throttle before it coasts or brakes. The car faces
 * -Z, and 50 steps make one second.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// The 75 steps are 1.5 s, enough for the drop onto the springs to die down. Without them the
    /// tests would measure the landing too. The plane is 2000 m wide so that no run reaches its
    /// edge.
    /// </summary>
    private static (PhysicsWorld world, TestCar car) CarOnPlane(TestEngine e)
    {
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f, size: 2000f);
        var car = Car(new Vector3(0, 0.3f, 0));
        world.Steps(75); // settle on the springs
        return (world, car);
    }

    /// <summary>Holds a forward speed with a simple throttle controller.</summary>
    private static void Cruise(PhysicsWorld world, TestCar car, float speed, int steps, Action<int>? each = null)
    {
        for (var i = 0; i < steps; i++)
        {
            // Torque is proportional to the speed error and clamped. At a target of 6 and a speed
            // of 5.5 it is 750, from 1 m/s too slow it is the full 1500, and above the target it
            // brakes with at most -200. The last torque remains set when the method returns.
            car.Drive(Math.Clamp((speed - car.ForwardSpeed) * 1500f, -200f, 1500f));
            world.Step(Step);
            // Runs after the step, so the callback sees the state that step produced.
            each?.Invoke(i);
        }
    }

    [Fact]
    public void A_settled_car_rests_on_its_springs_and_falls_asleep()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            // 1200 kg on four 35 kN/m springs: about 84 mm of 200 mm travel.
            Assert.InRange(w.Compression, 0.38f, 0.46f);
            // Each wheel carries about a quarter of the weight: 1200 kg x 9.81 / 4 = 2943 N.
            // Compression is a fraction of the travel, so 84 mm of 200 mm reads as 0.42.
            Assert.InRange(w.SuspensionForce, 2700f, 3200f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("Ground", hit.Collider.Owner.Name);
            Assert.Equal(0f, hit.Point.Y, 3);
        }
        world.Steps(100);
        Assert.True(car.Body.IsSleeping);
        // Compared exactly: a sleeping body must have no leftover velocity.
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        // The visible wheel sits on the ground: its centre one radius up.
        car.FrontLeft.GetWorldPose(out var pos, out _);
        Assert.Equal(car.FrontLeft.Radius, pos.Y, 2);
    }

    [Fact]
    public void A_wheel_follows_its_body_going_and_coming_back_its_mount_moving_and_a_move_to_another_body()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        car.Body.Enabled = false;
        // Ground contact is worked out during a step, so the change to the body is checked only
        // after one has run.
        world.Step(Step);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        car.Body.Enabled = true;
        world.Steps(2);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        // A mount raised 5 cm on the car reaches 5 cm less far down: a quarter of the 20 cm travel.
        var before = car.FrontLeft.Compression;
        car.FrontLeft.Transform.LocalPosition += new Vector3(0f, 0.05f, 0f);
        // Only one step, so the reading is taken before the car has had time to settle to the new
        // mount height and hide the change.
        world.Step(Step);
        Assert.InRange(before - car.FrontLeft.Compression, 0.2f, 0.3f);

        // Moved under another car, the wheel carries that one: the first car no longer feels it.
        var other = Car(new Vector3(10, 0.3f, 0));
        // Lets the second car settle before it takes over the wheel.
        world.Steps(75);
        car.FrontLeft.Transform.SetParent(other.Body.Transform);
        world.Step(Step);
        Assert.Same(other.Body, car.FrontLeft.BodyThisStep);
    }

    [Fact]
    public void Motor_torque_accelerates_the_car_straight_and_spins_the_wheels()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        car.Drive(400f); // 2 x 400 N·m at 0.35 m: 2286 N on 1200 kg
        // 2286 N on 1200 kg is 1.9 m/s², so 5 s would give 9.5 m/s and about 24 m without losses.
        // The speed range ends at that ideal and the distance check asks for 18 m.
        world.Steps(250);
        Assert.InRange(car.ForwardSpeed, 8f, 9.5f);
        Assert.True(MathF.Abs(car.Body.Transform.Position.X) < 0.05f, $"drifted to {car.Body.Transform.Position}");
        Assert.True(car.Body.Transform.Position.Z < -18f);
        Assert.True(Vector3.Dot(car.Body.Transform.Forward, -Vector3.UnitZ) > 0.9999f);
        // Rolling without slip: speed over radius gives radians a second, then converted to turns
        // a minute. At 9 m/s and 0.35 m that is about 246. The front wheel is not driven, so it
        // must reach this through the ground alone.
        var expectedRpm = car.ForwardSpeed / car.RearLeft.Radius * 60f / (2f * MathF.PI);
        Assert.Equal(expectedRpm, car.RearLeft.Rpm, 0);
        Assert.Equal(expectedRpm, car.FrontRight.Rpm, 0);
    }

    [Fact]
    public void Brakes_stop_the_car_and_hold_it()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        car.Drive(600f);
        world.Steps(200);
        Assert.True(car.ForwardSpeed > 10f);
        // The throttle has to be released first, or the motor would go on working against the
        // brakes.
        car.Drive(0f);
        car.Brake(1500f);
        var steps = 0;
        // The cap of 500 steps only ends the loop if the car never stops. The real limit is the
        // 200 steps, or 4 s, asserted next.
        while (car.Speed > 0.05f && steps < 500) { world.Step(Step); steps++; }
        Assert.True(steps < 200, $"still {car.Speed} m/s after {steps} steps");
        Assert.Equal(0f, car.RearLeft.Rpm, 0);
        var stopped = car.Body.Transform.Position;
        world.Steps(150);
        Assert.True(Vector3.Distance(stopped, car.Body.Transform.Position) < 0.02f);
        Assert.True(car.Body.IsSleeping);
    }

    [Fact]
    public void A_braked_car_on_a_turning_disc_turns_with_it_at_its_radius_and_reads_the_discs_speed()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: -0.2f);
        var disc = new SceneObject("disc");
        // The centre is lowered by half the height, which puts the disc's top at y = 0 and its
        // underside on the ground at -0.2.
        disc.AddComponent(new CylinderCollider { Radius = 8f, Height = 0.2f, Center = new Vector3(0f, -0.1f, 0f) });
        var deck = disc.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var car = Car(new Vector3(4f, 0.3f, 0f));
        car.Brake(1800f);
        world.Steps(50);
        var omega = 35f * MathUtil.Deg2Rad;
        // The turn for one step: 35 degrees a second is 0.7 degrees each step. Normalizing the
        // product in the loop keeps rounding errors from building up over 1500 steps.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, omega * Step);
        for (var i = 0; i < 50 * 30; i++)
        {
            deck.MoveRotation(Quaternion.Normalize(deck.Rotation * turn));
            world.Step(Step);
        }
        var p = car.Body.Transform.Position;
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 3.95f, 4.05f);
        // 30 s at 35 degrees a second: the car's nose turned 1050 degrees with the disc.
        var nose = Vector3.Transform(-Vector3.UnitZ, car.Body.Rotation);
        var expected = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1050f * MathUtil.Deg2Rad));
        // A dot product of 0.995 allows the nose to be about 5.7 degrees off after nearly three
        // turns.
        Assert.True(Vector3.Dot(nose, expected) > 0.995f, $"nose {nose}");
        // Standing still on the disc: the tyre's contact moves as the disc's point under it does.
        Assert.True(car.RearLeft.GetGroundHit(out var hit));
        var ground = car.RearLeft.GroundPointVelocity;
        var tyre = car.Body.GetPointVelocity(hit.Point);
        // The speed of a point on the disc is omega times its distance from the axis, so the range
        // accepts a contact 3 to 6 m out, about 1.8 to 3.7 m/s.
        Assert.InRange(ground.Length(), omega * 3f, omega * 6f);
        Assert.True(Vector3.Distance(ground, tyre) < 0.1f, $"ground {ground}, tyre {tyre}");
    }

    [Fact]
    public void Without_throttle_or_brake_the_car_rolls_to_a_stop()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        Cruise(world, car, 3f, 150);
        car.Drive(0f);
        var steps = 0;
        while (car.Speed > 0.01f && steps < 3000) { world.Step(Step); steps++; }
        // That is 10 to 40 s to lose 3 m/s. A shorter time would mean something is braking, a
        // longer one that the car hardly slows at all.
        Assert.InRange(steps, 500, 2000); // rolling resistance, not a brake
        world.Steps(100);
        Assert.True(car.Body.IsSleeping);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Steering_turns_the_car_towards_the_steer_side(float steer)
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        Cruise(world, car, 6f, 100);
        car.Steer(steer);
        Cruise(world, car, 6f, 150);
        var forward = car.Body.Transform.Forward;
        // Right of a car facing -Z is +X: positive steer swings the nose to +X.
        Assert.True(MathF.Sign(forward.X) == MathF.Sign(steer) && MathF.Abs(forward.X) > 0.6f, $"forward {forward}");
        Assert.True(MathF.Sign(car.Body.Transform.Position.X) == MathF.Sign(steer));
        var turnRate = MathF.Abs(car.Body.AngularVelocity.Y);
        // In radians a second. At 6 m/s the range corresponds to a turning circle of roughly 4.6
        // to 15 m radius.
        Assert.InRange(turnRate, 0.4f, 1.3f);
    }

    [Fact]
    public void The_car_stays_on_its_wheels_in_a_turn_at_forty_kmh()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        const float speed = 40f / 3.6f;
        Cruise(world, car, speed, 300);
        Assert.InRange(car.ForwardSpeed, speed - 0.5f, speed + 0.5f);
        car.Steer(12f);
        var lowestUp = 1f;
        var startYaw = car.Body.Transform.Forward;
        Cruise(world, car, speed, 250, _ =>
        {
            // The height of the car's unit up vector is the cosine of its lean, so the smallest
            // value seen marks the greatest lean. Upright is 1, and the 8 degree limit is about
            // 0.990.
            lowestUp = MathF.Min(lowestUp, car.Body.Transform.Up.Y);
            Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        });
        Assert.True(lowestUp > MathF.Cos(8f * MathUtil.Deg2Rad), $"leaned to {MathF.Acos(lowestUp) * MathUtil.Rad2Deg} degrees");
        // It really turned hard: about 0.6 g sideways and more than half a circle in 5 s.
        var yawRate = MathF.Abs(car.Body.AngularVelocity.Y);
        // Sideways acceleration in a steady turn is yaw rate times speed. At 11.1 m/s the limit of
        // 5 needs about 0.45 radians a second.
        Assert.True(yawRate * car.ForwardSpeed > 5f, $"lateral acceleration {yawRate * car.ForwardSpeed}");
        Assert.True(Vector3.Dot(startYaw, car.Body.Transform.Forward) < 0.5f);
    }

    [Fact]
    public void The_car_climbs_a_five_degree_ramp_and_can_park_on_it()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        // A 60 m slab tilted 5 degrees, rising towards -Z from z = -10.
        var angle = 5f * MathUtil.Deg2Rad;
        var ramp = new SceneObject("ramp");
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        ramp.Transform.Rotation = rot;
        // The middle of the slab's upper low edge, half its height up and half its length along,
        // turned with the slab. Subtracting it from the target point puts that edge at y = 0 and z
        // = -10, so the car meets no step.
        var lowEnd = Vector3.Transform(new Vector3(0, 0.5f, 30f), rot);
        ramp.Transform.Position = new Vector3(0, 0, -10f) - lowEnd;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 60);
        // Cruises one step at a time so the position is checked after each, and gives up after 30
        // s if the car is stuck.
        for (var i = 0; i < 1500 && car.Body.Transform.Position.Z > -50f; i++) Cruise(world, car, 6f, 1);
        var p = car.Body.Transform.Position;
        Assert.True(p.Z <= -50f, $"stuck at {p}");
        Assert.InRange(car.ForwardSpeed, 5.5f, 6.5f);
        // At z = -50 the car is 40 m past the foot of the ramp, which makes the surface about 3.5
        // m high.
        var expectedHeight = (-10f - p.Z) * MathF.Tan(angle);
        Assert.InRange(p.Y, expectedHeight - 0.5f, expectedHeight + 0.5f);
        Assert.True(car.RearLeft.GetGroundHit(out var hit) && hit.Collider.Owner == ramp);
        // Parked on the slope with the brakes on, it stays put.
        car.Drive(0f);
        car.Brake(3000f);
        // These 100 steps are for stopping and settling on the springs. Creep is measured only
        // over the 150 that follow.
        world.Steps(100);
        var parked = car.Body.Transform.Position;
        world.Steps(150);
        Assert.True(Vector3.Distance(parked, car.Body.Transform.Position) < 0.01f, $"crept from {parked} to {car.Body.Transform.Position}");
    }

    [Fact]
    public void Off_the_ground_wheels_hang_at_full_travel_and_the_motor_spins_them_freely()
    {
        using var e = new TestEngine();
        var (world, car) = CarOnPlane(e);
        car.Body.Transform.Position += new Vector3(0, 20, 0);
        car.Drive(100f);
        // Ten steps are 0.2 s, in which the car falls about 0.2 m of the 20 m, so the wheels stay
        // clear of the ground.
        world.Steps(10);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.False(car.RearLeft.GetGroundHit(out _));
        Assert.True(car.RearLeft.Rpm > 100f);
        // Only the rear wheels are driven, so with no ground to turn it the front wheel stays
        // still.
        Assert.Equal(0f, car.FrontLeft.Rpm, 3);
        car.RearLeft.GetWorldPose(out var pos, out var rot);
        var mount = car.RearLeft.Transform.Position;
        Assert.True(Vector3.Distance(mount - car.Body.Transform.Up * car.RearLeft.SuspensionDistance, pos) < 1e-3f);
        // Steering turns the visible wheel about the car's up.
        car.FrontLeft.SteerAngle = 30f;
        // Read without another step, so the pose must follow the new steer angle at once. The
        // forward vector's share along the car's right is the sine of the angle, 0.5 for 30
        // degrees.
        car.FrontLeft.GetWorldPose(out _, out var steered);
        var wheelForward = Vector3.Transform(-Vector3.UnitZ, steered);
        Assert.Equal(MathF.Sin(30f * MathUtil.Deg2Rad), Vector3.Dot(wheelForward, car.Body.Transform.Right), 2);
    }

    [Fact]
    public void An_anti_roll_bar_reduces_lean_in_a_turn()
    {
        // Each call builds its own engine and car, so the two runs differ only in the bars. It
        // returns the greatest tilt seen in the turn, in degrees.
        float Lean(bool withBars)
        {
            using var e = new TestEngine();
            var (world, car) = CarOnPlane(e);
            // A higher centre of mass makes the body lean more, which gives the bars a clear
            // effect to reduce.
            car.Body.CenterOfMass = new Vector3(0, 0.45f, 0); // tall car
            if (withBars)
            {
                var front = car.Body.Owner.AddComponent<AntiRollBar>();
                front.LeftWheel = car.FrontLeft;
                front.RightWheel = car.FrontRight;
                var rear = car.Body.Owner.AddComponent<AntiRollBar>();
                rear.LeftWheel = car.RearLeft;
                rear.RightWheel = car.RearRight;
                front.Stiffness = rear.Stiffness = 20000f;
            }
            Cruise(world, car, 9f, 200);
            car.Steer(12f);
            var lowest = 1f;
            Cruise(world, car, 9f, 150, _ => lowest = MathF.Min(lowest, car.Body.Transform.Up.Y));
            return MathF.Acos(MathF.Min(1f, lowest)) * MathUtil.Rad2Deg;
        }
        var plain = Lean(false);
        var barred = Lean(true);
        // The bars must take off more than a fifth: a plain lean of 5 degrees would have to drop
        // below 4.
        Assert.True(barred < plain * 0.8f, $"lean {plain:F2} without bars, {barred:F2} with");
    }
}
