/*
 * Builds the scenes that the physics tests share and gives them one step length. Colliders made
 * without a Rigidbody stand as static geometry or triggers, while Box, Ball and Car add a
 * Rigidbody for the world to move. Tests then advance the world with Steps, or drive a TestCar
 * through its wheel colliders between steps. TriggerLog records trigger callbacks as text so a
 * test can count them.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Seconds per step, 50 steps to the second; expected distances and speeds in the tests are
    /// worked out from it.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A static slab whose top face is at y = top.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 400f, string name = "Ground")
    {
        var o = new SceneObject(name);
        // The slab is 1 thick and placed by its centre, hence half a unit below the wanted top.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>
    /// The body is dynamic by default; a caller that wants a kinematic one sets IsKinematic on the
    /// result.
    /// </summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider Zone(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Steps the world directly, without running engine frames, so n steps are exactly n × 0.02 s.
    /// </summary>
    public static void Steps(this PhysicsWorld world, int n)
    {
        for (var i = 0; i < n; i++) world.Step(Step);
    }

    /// <summary>A car: one 1200 kg body with a low centre of mass on four ray-cast wheels (front steer, rear drive).</summary>
    public static TestCar Car(Vector3 position, float yawDegrees = 0f)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var body = root.CreateChild("Body");
        // Half the box's height, which puts its underside level with the root's origin.
        body.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // Set by hand below the box's own centre at 0.35.
        rb.CenterOfMass = new Vector3(0, 0.1f, 0);
        var wheels = new WheelCollider[4];
        var names = new[] { "FL", "FR", "RL", "RR" };
        for (var i = 0; i < 4; i++)
        {
            var w = root.CreateChild(names[i]);
            // Even indexes go left and the first two go to negative Z, the front: i = 1 gives
            // (0.8, 0.3, -1.35), the front right wheel. TestCar relies on this order.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? -1.35f : 1.35f);
            wheels[i] = w.AddComponent<WheelCollider>();
        }
        return new TestCar(rb, wheels);
    }
}

/// <summary>
/// The wheels must come in the order front left, front right, rear left, rear right, since the
/// named properties pick them by index.
/// </summary>
internal sealed class TestCar(Rigidbody body, WheelCollider[] wheels)
{
    public Rigidbody Body { get; } = body;
    public WheelCollider[] Wheels { get; } = wheels;
    public WheelCollider FrontLeft => Wheels[0];
    public WheelCollider FrontRight => Wheels[1];
    public WheelCollider RearLeft => Wheels[2];
    public WheelCollider RearRight => Wheels[3];

    /// <summary>
    /// Signed: it turns negative when the car rolls backwards, while Speed has no sign and includes
    /// sideways and vertical motion.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
    public float Speed => Body.Velocity.Length();

    /// <summary>
    /// Each rear wheel gets the full figure, so the axle as a whole gets twice the argument.
    /// </summary>
    public void Drive(float torquePerRearWheel)
    {
        RearLeft.MotorTorque = RearRight.MotorTorque = torquePerRearWheel;
    }

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.BrakeTorque = torque;
    }

    public void Steer(float degrees)
    {
        FrontLeft.SteerAngle = FrontRight.SteerAngle = degrees;
    }
}

/// <summary>Writes every trigger call it receives, as "enter Name", "stay Name", "leave Name".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Matches the whole text, so the name must be included, as in "enter crate".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
    protected internal override void OnTriggerEnter(ICollider other) => Calls.Add("enter " + other.Owner.Name);
    protected internal override void OnTriggerStay(ICollider other) => Calls.Add("stay " + other.Owner.Name);
    protected internal override void OnTriggerLeave(ICollider other) => Calls.Add("leave " + other.Owner.Name);
}
