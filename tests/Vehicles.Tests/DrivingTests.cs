/*
 * Drives a car with scripted input and checks speed, gears, brakes, steering and grip on the
 * simulated ground. ReadyCar supplies a car with its engine running and the player in control,
 * facing -Z with +X to its right. Axes takes the throttle or brake value first and the steering
 * second, and the values hold while time advances. SecondsUntil ends when its condition is met or
 * the limit is reached, so a result below the limit means that it happened in time. Only the
 * steering limit is checked as plain arithmetic, without an engine.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Vehicles.Tests.Support;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class DrivingTests
{
    [Fact]
    public void With_the_engine_off_the_throttle_does_nothing_and_the_car_holds()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // ReadyCar returns a car that is already running, so it has to be switched off first.
        car.StopEngine();
        var start = car.Position();
        e.Axes(1f);
        e.Seconds(3f);
        Assert.False(car.IsEngineRunning);
        // Stopping the engine also takes the car out of gear and puts at least the parking brake's
        // torque on the wheels, which is what holds it against the pressed throttle.
        Assert.Equal(VehicleController.NeutralGear, car.CurrentGear);
        Assert.Equal(0f, car.EngineRpm);
        Assert.True(Vector3.Distance(start, car.Position()) < 0.02f, $"moved to {car.Position()}");
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(car.Wheels, w => Assert.True(w.BrakeTorque >= car.ParkingBrakeTorque));
    }

    [Fact]
    public void Full_throttle_passes_forty_kmh_within_six_seconds_driving_straight_ahead()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(1f);
        var wheelspin = 0f;
        var seconds = e.SecondsUntil(() =>
        {
            // Traction control: the driven wheels roll with the road instead of spinning up.
            var road = car.ForwardSpeedKmh / 3.6f;
            // Rim speed minus road speed, both in m/s. At 36 km/h the road passes at 10 m/s; a
            // wheel of radius 0.3 turning at 35 rad/s has a rim speed of 10.5, a slip of 0.5,
            // which is just too much. Wheel 2 is the rear left. The reading is taken before the
            // speed test, so the last step counts too.
            wheelspin = MathF.Max(wheelspin, car.Wheels[2].AngularVelocity * car.Wheels[2].Radius - road);
            return car.ForwardSpeedKmh > 40f;
        }, 6f);
        Assert.True(seconds < 6f, $"only {car.ForwardSpeedKmh:F1} km/h after 6 s");
        Assert.True(wheelspin < 0.5f, $"rear wheel slipped {wheelspin:F2} m/s");
        // Not a rocket either: a family car takes a couple of seconds.
        Assert.True(seconds > 1.5f, $"40 km/h after {seconds:F2} s");
        var p = car.Position();
        Assert.True(p.Z < -10f, $"at {p}");
        Assert.True(MathF.Abs(p.X) < 0.05f, $"drifted to {p}");
        Assert.InRange(car.Heading(), -0.5f, 0.5f);
        Assert.True(car.Up().Y > 0.995f);
    }

    [Fact]
    public void Braking_stops_the_car_quickly_without_locking_the_wheels()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(1f);
        e.SecondsUntil(() => car.ForwardSpeedKmh > 60f, 10f);
        e.Axes(-1f);
        var lockedFrames = 0;
        var seconds = e.SecondsUntil(() =>
        {
            // At 5 km/h a rolling wheel of radius 0.3 turns at about 44 rpm, so less than 1 rpm
            // means it is locked. Slower than that the wheels may stop along with the car and are
            // not counted.
            if (car.ForwardSpeedKmh > 5f && car.Wheels.Any(w => MathF.Abs(w.Rpm) < 1f)) lockedFrames++;
            // Ends just above standstill, because holding the brake input on a stopped car selects
            // reverse.
            return car.ForwardSpeedKmh < 1f;
        }, 10f);
        // From 60 km/h (16.7 m/s) at 0.7 g or better: under 2.5 s.
        Assert.True(seconds < 2.5f, $"took {seconds} s");
        Assert.Equal(0, lockedFrames);
        Assert.InRange(car.Heading(), -1f, 1f);
    }

    [Fact]
    public void Without_input_the_car_rolls_to_a_stop_and_stays()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(1f);
        e.SecondsUntil(() => car.ForwardSpeedKmh > 40f, 10f);
        e.Axes(0f);
        // Uses the plain speed and not the forward speed, which is negative while rolling
        // backwards and would satisfy the condition too early.
        var seconds = e.SecondsUntil(() => car.SpeedKmh < 0.1f, 120f);
        // Rolling resistance, air and a closed throttle: slower than the brakes, but it does stop.
        Assert.InRange(seconds, 4f, 60f);
        var stopped = car.Position();
        // The engine is still running and first gear is engaged, so this also shows that the car
        // does not creep.
        e.Seconds(3f);
        Assert.True(Vector3.Distance(stopped, car.Position()) < 0.02f);
        Assert.Equal(1, car.CurrentGear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_car_towards_the_side_pressed(float horizontal)
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(0.5f);
        // The car must be rolling before it is steered, or the heading would not change.
        e.SecondsUntil(() => car.ForwardSpeedKmh > 25f, 10f);
        e.Axes(0.3f, horizontal);
        e.Seconds(2f);
        // "Horizontal" +1 is right; right of a car facing -Z is +X, and the heading grows.
        var heading = car.Heading();
        Assert.True(MathF.Sign(heading) == MathF.Sign(horizontal) && MathF.Abs(heading) > 45f, $"heading {heading}");
        Assert.True(MathF.Sign(car.Position().X) == MathF.Sign(horizontal));
        Assert.Equal(MathF.Sign(horizontal), MathF.Sign(car.SteerAngle));
        // The inner front wheel turns further than the outer one.
        var inner = horizontal > 0f ? car.Wheels[1] : car.Wheels[0];
        var outer = horizontal > 0f ? car.Wheels[0] : car.Wheels[1];
        Assert.True(MathF.Abs(inner.SteerAngle) > MathF.Abs(outer.SteerAngle));
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
    }

    /// <summary>
    /// The limit falls in a straight line from 35 degrees at rest to 8 at 120 km/h and stays there.
    /// At 60 km/h half of the 27 degrees is gone, which leaves 21.5; at 5 km/h it is 35 - 27 * 5 /
    /// 120 = 33.875. The sign of the speed does not matter, so reversing at 60 gives 21.5 as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(5f, 33.875f)]
    [InlineData(60f, 21.5f)]
    [InlineData(120f, 8f)]
    [InlineData(180f, 8f)]
    [InlineData(-60f, 21.5f)]
    public void The_steering_lock_narrows_with_speed(float kmh, float degrees)
    {
        Assert.Equal(degrees, Drivetrain.SteerLimit(kmh, 35f, 8f, 120f), 3);
    }

    [Fact]
    public void Full_steering_at_speed_is_limited_and_eases_in()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // Standing still, so the full 35 degrees are available and only the smoothing holds the
        // angle back.
        e.Axes(0f, 1f);
        e.Seconds(0.1f);
        // Smoothed: a tenth of a second gives about a third of the lock, not all of it.
        Assert.InRange(car.SteerInput, 0.2f, 0.45f);
        e.Seconds(0.5f);
        Assert.Equal(35f, car.SteerAngle, 1);

        e.Axes(1f, 0f);
        // Just past the 120 km/h at which the limit reaches its smallest value.
        e.SecondsUntil(() => car.ForwardSpeedKmh > 121f, 20f);
        e.Axes(1f, 1f);
        e.Seconds(0.5f);
        // The upper bound leaves room for speed lost in the turn: the limit opens by 0.225 degrees
        // for each km/h below 120, so 8.6 belongs to about 117 km/h.
        Assert.InRange(car.SteerAngle, 7.5f, 8.6f);
        Assert.True(car.Up().Y > 0.97f);
    }

    [Fact]
    public void The_gearbox_changes_up_with_speed_and_down_when_slowing()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        Assert.Equal(1, car.CurrentGear);
        Assert.Equal("1", car.GearLabel);
        e.Axes(1f);
        // Only changes are added, so the list shows the order of the shifts. A skipped gear, or a
        // drop back and up again, would make it differ from 1 to 5.
        var gears = new List<int> { car.CurrentGear };
        var maxRpm = 0f;
        e.Seconds(20f, () =>
        {
            if (gears[^1] != car.CurrentGear) gears.Add(car.CurrentGear);
            maxRpm = MathF.Max(maxRpm, car.EngineRpm);
        });
        Assert.Equal([1, 2, 3, 4, 5], gears);
        Assert.True(maxRpm <= car.RevLimitRpm);
        e.Axes(-1f);
        e.SecondsUntil(() => car.ForwardSpeedKmh < 15f, 10f);
        Assert.Equal(1, car.CurrentGear);
        // Once slowed down in first gear the engine must neither fall below idle nor stay above
        // the speed at which it shifts down.
        Assert.InRange(car.EngineRpm, car.IdleRpm, car.ShiftDownRpm);
    }

    [Fact]
    public void Braking_from_a_standstill_selects_reverse_and_backs_up_slowly()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // The same input that brakes a rolling car selects reverse when it stands still, here
        // within a tenth of a second.
        e.Axes(-1f);
        e.Seconds(0.1f);
        Assert.Equal(VehicleController.ReverseGear, car.CurrentGear);
        Assert.Equal("R", car.GearLabel);
        e.Seconds(6f);
        Assert.True(car.Position().Z > 10f, $"at {car.Position()}");
        // Reversing counts as negative speed, so the top reverse speed is the lower end of the
        // range, with 1 km/h to spare.
        Assert.InRange(car.ForwardSpeedKmh, -car.ReverseTopSpeedKmh - 1f, -20f);
        // Forward while reversing brakes first, then drives forward again.
        e.Axes(1f);
        // Still rolling backwards at this point, so the forward input works as a brake and the
        // gear stays in reverse until the car has slowed.
        e.Seconds(0.3f);
        Assert.Equal(VehicleController.ReverseGear, car.CurrentGear);
        Assert.True(car.Brake > 0f);
        e.SecondsUntil(() => car.CurrentGear == 1, 5f);
        e.Seconds(2f);
        Assert.True(car.ForwardSpeedKmh > 5f);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_only()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(1f);
        e.SecondsUntil(() => car.ForwardSpeedKmh > 50f, 10f);
        e.Axes(0f);
        // The key stays down until ScriptRelease below, so the handbrake is on for the whole slide
        // to a stop.
        e.Runtime.Input.ScriptPress(Key.Space);
        e.Seconds(0.3f);
        Assert.True(car.HandbrakeOn);
        // Exactly zero and not merely slow: the rear wheels are locked within 0.3 s while the
        // front ones keep rolling, and no wheel gets drive torque.
        Assert.Equal(0f, car.Wheels[2].Rpm);
        Assert.Equal(0f, car.Wheels[3].Rpm);
        Assert.True(car.Wheels[0].Rpm > 100f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        e.SecondsUntil(() => car.SpeedKmh < 0.5f, 10f);
        e.Runtime.Input.ScriptRelease(Key.Space);
        e.Seconds(0.1f);
        Assert.False(car.HandbrakeOn);
    }

    [Fact]
    public void Gamepad_triggers_drive_and_brake()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // The engine reads this array as the state of a real pad. Values stay until they are
        // overwritten, so the right trigger is set back to 0 before the left one is pulled.
        var pad = e.Backend.Injected.GamepadAxes;
        pad[(int)GamepadAxis.RightTrigger] = 1f;
        e.Seconds(3f);
        Assert.True(car.ForwardSpeedKmh > 25f);
        pad[(int)GamepadAxis.RightTrigger] = 0f;
        pad[(int)GamepadAxis.LeftTrigger] = 1f;
        e.Seconds(0.1f);
        Assert.Equal(1f, car.Brake);
        Assert.True(e.SecondsUntil(() => car.ForwardSpeedKmh < 1f, 4f) < 4f);
    }

    [Fact]
    public void The_gamepad_handbrake_is_its_own_button_not_the_one_for_getting_in_and_out()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        var buttons = e.Backend.Injected.GamepadButtons;
        buttons[(int)GamepadButton.South] = true;
        e.Seconds(0.1f);
        Assert.False(car.HandbrakeOn);
        // Released first, so that only one button is down when the handbrake is tested.
        buttons[(int)GamepadButton.South] = false;
        // Takes the button from the car's own setting, so the test still holds if another one is
        // assigned.
        buttons[(int)car.HandbrakeButton] = true;
        e.Seconds(0.1f);
        Assert.True(car.HandbrakeOn);
        buttons[(int)car.HandbrakeButton] = false;
        e.Seconds(0.1f);
        Assert.False(car.HandbrakeOn);
    }

    [Fact]
    public void Without_control_the_car_ignores_the_players_input()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        car.CanControl = false;
        var start = car.Position();
        e.Axes(1f, 1f);
        e.Runtime.Input.ScriptPress(Key.Space);
        e.Seconds(2f);
        // The engine keeps running, so the missing control alone is what keeps the held throttle,
        // steering and handbrake from having an effect.
        Assert.True(car.IsEngineRunning);
        Assert.Equal(0f, car.Throttle);
        Assert.Equal(0f, car.SteerAngle);
        Assert.False(car.HandbrakeOn);
        Assert.True(Vector3.Distance(start, car.Position()) < 0.02f);
        // Handing control over takes the held input at once.
        car.CanControl = true;
        e.Seconds(1f);
        // The input was never let go, so no new press is needed. Space is still down as well,
        // which is why the throttle and steering values are checked here and not the speed.
        Assert.True(car.Throttle > 0f && car.SteerAngle > 0f);
    }

    [Fact]
    public void A_full_lock_turn_at_forty_kmh_keeps_all_wheels_on_the_ground()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        e.Axes(0.6f);
        e.SecondsUntil(() => car.ForwardSpeedKmh > 40f, 10f);
        var lowestUp = 1f;
        var airborne = 0;
        var heading = car.Heading();
        var turned = 0f;
        e.Axes(0.6f, 1f);
        e.Seconds(5f, () =>
        {
            // The height of the car's up vector is the cosine of its lean, so the smallest value
            // belongs to the greatest lean. Eight degrees is about 0.990.
            lowestUp = MathF.Min(lowestUp, car.Up().Y);
            if (car.Wheels.Any(w => !w.IsGrounded)) airborne++;
            // Adds up the change at each step, because a heading wraps round: going from 179 to
            // -179 must count as 2 degrees and not as -358.
            turned += MathUtil.DeltaAngle(heading, car.Heading());
            heading = car.Heading();
        });
        // Rounding can push the value slightly above 1, where Acos gives NaN; Min prevents that.
        var lean = MathF.Acos(MathF.Min(1f, lowestUp)) * MathUtil.Rad2Deg;
        Assert.True(lean < 8f, $"leaned {lean:F1} degrees");
        Assert.Equal(0, airborne);
        // It really went round to the right, more than a quarter turn, at about 0.7 g.
        Assert.True(turned > 90f, $"turned {turned:F0} degrees");
        // Sideways acceleration in a steady turn is yaw rate times speed: 0.6 rad/s at 36 km/h (10
        // m/s) is 6 m/s², above the 5 that is asked for.
        var lateral = MathF.Abs(car.Body!.AngularVelocity.Y) * car.ForwardSpeedKmh / 3.6f;
        Assert.True(lateral > 5f, $"lateral acceleration {lateral:F1} m/s²");
    }

    [Fact]
    public void The_car_climbs_a_five_degree_ramp_and_parks_on_it()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        // An 80 m slab tilted 5 degrees, rising towards -Z from z = -10.
        var angle = 5f * MathUtil.Deg2Rad;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = rot;
        // The point (0, 0.5, 40) is the middle of the slab's top edge on the +Z side. Subtracting
        // its rotated offset puts that edge on the ground at z = -10, so the car meets no step.
        ramp.Transform.Position = new Vector3(0, 0, -10f) - Vector3.Transform(new Vector3(0, 0.5f, 40f), rot);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 80);
        e.Axes(0.7f);
        var seconds = e.SecondsUntil(() => car.Position().Z < -70f, 20f);
        Assert.True(seconds < 20f, $"stuck at {car.Position()}");
        var p = car.Position();
        // The height of the slope under the car: at z = -70 it is 60 * tan 5°, about 5.25 m. The
        // wheel's hit below confirms that the ramp is what carries the car.
        var expected = (-10f - p.Z) * MathF.Tan(angle);
        Assert.InRange(p.Y, expected - 0.3f, expected + 0.3f);
        Assert.True(car.Wheels[2].GetGroundHit(out var hit) && hit.Collider.Owner == ramp);
        Assert.True(car.ForwardSpeedKmh > 30f);

        // Stopped with the engine off, the parking brake holds it on the slope.
        e.Axes(-1f);
        e.SecondsUntil(() => car.ForwardSpeedKmh < 1f, 5f);
        // The brake input is let go once the car has almost stopped, as holding it would select
        // reverse.
        e.Axes(0f);
        car.StopEngine();
        // Gives the car a second to settle on its suspension before its resting place is recorded.
        e.Seconds(1f);
        var parked = car.Position();
        e.Seconds(3f);
        Assert.True(Vector3.Distance(parked, car.Position()) < 0.02f, $"crept from {parked} to {car.Position()}");
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(190f)]
    public void The_configured_top_speed_is_reached_and_not_passed(float topSpeed)
    {
        using var e = new TestEngine();
        // At 190 km/h the car covers up to about 2.4 km in 45 seconds, so it needs far more ground
        // than the other tests.
        var car = ReadyCar(e, new VehicleOptions { TopSpeedKmh = topSpeed }, groundSize: 8000f);
        e.Axes(1f);
        var fastest = 0f;
        e.Seconds(45f, () => fastest = MathF.Max(fastest, car.ForwardSpeedKmh));
        // For 150 km/h this allows 142.5 to 151.5: the car must come close to its top speed and
        // may pass it by no more than 1%.
        Assert.InRange(fastest, topSpeed * 0.95f, topSpeed * 1.01f);
        Assert.Equal(car.GearCount, car.CurrentGear);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive()
    {
        static (Vector3 position, Quaternion rotation, float rpm) Drive()
        {
            // Each drive has its own engine, disposed of before the next one starts, so the second
            // run begins from the same state.
            using var e = new TestEngine();
            var car = ReadyCar(e);
            e.Axes(1f);
            e.Seconds(3f);
            e.Axes(0.5f, -0.7f);
            e.Seconds(2f);
            e.Runtime.Input.ScriptPress(Key.Space);
            e.Axes(0f, 1f);
            e.Seconds(1f);
            e.Runtime.Input.ScriptRelease(Key.Space);
            e.Axes(-1f);
            e.Seconds(2f);
            return (car.Position(), car.Body!.Rotation, car.EngineRpm);
        }
        var first = Drive();
        var second = Drive();
        // Compared without tolerance: the same inputs must give exactly the same position,
        // rotation and engine speed.
        Assert.Equal(first, second);
        // Two cars that never moved would be equal too, so the drive must have covered some
        // distance.
        Assert.True(first.position.Length() > 20f);
    }
}
