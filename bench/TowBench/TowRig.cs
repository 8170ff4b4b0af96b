/*
 * Builds the car and trailer that the towing benchmark drives, and measures how far their coupling
 * gives. The constructor places both bodies with their hitch points together and joins them. The
 * caller then calls Drive before each physics step and reads Overshoot, Gap and Angles after it.
 * Forward is -Z, so the car's hitch lies at positive z and the trailer's at negative z.
 */
using System.Numerics;
using Engine;

namespace TowBench;

/// <summary>
/// A 1400 kg car on four ray-cast wheels towing a trailer on two, joined at the hitch as the game couples
/// it: position locked, pitch -30..20, yaw ±30, roll locked.
/// </summary>
public sealed class TowRig
{
    /// <summary>
    /// Degrees. The joint is configured from these and Overshoot measures against them, so the two
    /// stay in agreement.
    /// </summary>
    public const float LowPitch = -30f, HighPitch = 20f, Yaw = 30f;
    /// <summary>
    /// Each hitch point is in its own body's local space.
    /// </summary>
    public static readonly Vector3 CarHitch = new(0f, 0.47f, 2.5f);
    public static readonly Vector3 TrailerHitch = new(0f, -0.13f, -3.2f);

    public Rigidbody Car { get; }
    public Rigidbody Trailer { get; }
    public ConfigurableJoint Joint { get; }
    /// <summary>
    /// 0 and 1 are the steered front wheels, 2 and 3 the driven rear ones; Drive relies on this
    /// order.
    /// </summary>
    private readonly WheelCollider[] _wheels = new WheelCollider[4];

    public TowRig(float trailerMass)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 0.35f, 0f);
        car.CreateChild("Body").AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.8f, 4.6f), Center = new Vector3(0f, 0.45f, 0f) });
        Car = car.AddComponent(new Rigidbody { Mass = 1400f, CenterOfMass = new Vector3(0f, 0.2f, 0f) });
        for (var i = 0; i < 4; i++)
        {
            var w = car.CreateChild("Wheel" + i);
            // Even indices go left and odd ones right; the first two go to the front at z = -1.4.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? -1.4f : 1.4f);
            _wheels[i] = w.AddComponent(new WheelCollider { Radius = 0.33f, Spring = 40000f, Damper = 5000f });
        }

        var trailer = new SceneObject("Trailer");
        // Makes the two hitch points coincide, at (0, 0.95, 5.7) for the trailer, so the joint
        // starts with no gap to pull shut.
        trailer.Transform.Position = car.Transform.Position + CarHitch - TrailerHitch;
        trailer.CreateChild("Deck").AddComponent(new BoxCollider { Size = new Vector3(1.9f, 0.5f, 4f), Center = new Vector3(0f, 0.35f, 0f) });
        Trailer = trailer.AddComponent(new Rigidbody { Mass = trailerMass, CenterOfMass = new Vector3(0f, 0.1f, 0f) });
        // Four wheel colliders, on two axles 0.9 m apart.
        foreach (var (x, z) in new[] { (-1.0f, -0.45f), (1.0f, -0.45f), (-1.0f, 0.45f), (1.0f, 0.45f) })
        {
            var w = trailer.CreateChild("TrailerWheel");
            w.Transform.LocalPosition = new Vector3(x, 0.1f, z);
            // Stiffness grows with the load above a floor: 450 kg gets the minimum 12000 and 1500,
            // 3000 kg gets 30000 and 3600.
            w.AddComponent(new WheelCollider { Radius = 0.32f, Spring = Math.Max(12000f, trailerMass * 10f), Damper = Math.Max(1500f, trailerMass * 1.2f) });
        }
        // The joint sits on the trailer and refers to the car's body, which must exist by now.
        // Automatic anchoring is off so that the given hitch point is used.
        Joint = trailer.AddComponent(new ConfigurableJoint
        {
            Anchor = TrailerHitch, AutoConfigureConnectedAnchor = false, ConnectedAnchor = CarHitch, ConnectedBody = Car,
            XMotion = JointMotion.Locked, YMotion = JointMotion.Locked, ZMotion = JointMotion.Locked,
            AngularXMotion = JointMotion.Limited, AngularYMotion = JointMotion.Limited, AngularZMotion = JointMotion.Locked,
            LowAngularXLimit = LowPitch, HighAngularXLimit = HighPitch, AngularYLimit = Yaw,
        });
    }

    /// <summary>
    /// Signed: negative while reversing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Car.Velocity, Car.Transform.Forward);

    /// <summary>Holds a speed (m/s) with the rear wheels and steers the front ones (degrees, + to the right).</summary>
    public void Drive(float speed, float steerDegrees)
    {
        // Proportional to the speed error and worked out once per call, so holding a speed takes a
        // call every step. From rest towards 10 m/s, 9000 is cut to 1500; each rear wheel gets the
        // full figure.
        var torque = Math.Clamp((speed - ForwardSpeed) * 900f, -2500f, 1500f);
        _wheels[2].MotorTorque = _wheels[3].MotorTorque = torque;
        _wheels[0].SteerAngle = _wheels[1].SteerAngle = steerDegrees;
    }

    /// <summary>Pitch, yaw and roll of the trailer against the car, degrees (yaw about the car's up, pitch about the trailer's side).</summary>
    public Vector3 Angles()
    {
        // The trailer's rotation as seen from the car, so the car's own heading and tilt drop out.
        var rel = Quaternion.Inverse(Car.Transform.Rotation) * Trailer.Transform.Rotation;
        // How far two axes are from perpendicular, in degrees. The clamp keeps rounding just past
        // ±1 from turning Acos into NaN.
        static float Off(Vector3 fixedAxis, Vector3 turned) =>
            MathF.Acos(Math.Clamp(Vector3.Dot(fixedAxis, turned), -1f, 1f)) * MathUtil.Rad2Deg - 90f;
        // At a yaw of 20 the trailer's X axis has a dot product of -0.342 with the car's Z; Acos
        // gives 110, less 90 is 20. Roll comes out with the opposite sign and is negated.
        return new Vector3(
            Off(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rel)),
            Off(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rel)),
            -Off(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, rel)));
    }

    /// <summary>Degrees past the nearest limit (0 inside them).</summary>
    public float Overshoot()
    {
        var a = Angles();
        // The largest excess counts, not the sum: pitch 22, yaw -33 and roll 0.5 give 3. Roll is
        // locked, so all of it is excess.
        return MathF.Max(0f, MathF.Max(MathF.Max(a.X - HighPitch, LowPitch - a.X), MathF.Max(MathF.Abs(a.Y) - Yaw, MathF.Abs(a.Z))));
    }

    /// <summary>
    /// Metres between the two hitch points in world space, zero while the locked position holds
    /// exactly.
    /// </summary>
    public float Gap() => Vector3.Distance(Trailer.Transform.TransformPoint(TrailerHitch), Car.Transform.TransformPoint(CarHitch));
}
