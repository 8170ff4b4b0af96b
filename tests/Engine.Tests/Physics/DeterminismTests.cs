/*
 * Checks that the simulation is repeatable by running one busy scene twice in the same process and
 * comparing the results exactly. RunScene builds a fresh engine, drives a car with a trailer past
 * a pile of falling crates and balls, and flattens the final poses and the trigger log into a list
 * of integers, which the test compares item by item.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Runs a busy scene through real frames and returns every body's final pose, bit for bit.</summary>
    private static List<int> RunScene()
    {
        using var e = new TestEngine();
        Ground(top: 0f, size: 2000f);
        var car = Car(new Vector3(0, 0.3f, 0));
        var trailer = Box("trailer", new Vector3(0, 0.5f, 5.1f), new Vector3(1.8f, 1f, 4f), 450f);
        var joint = trailer.Owner.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0, 0, -2.5f);
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularZMotion = JointMotion.Locked;
        joint.ConnectedBody = car.Body;
        var bodies = new List<Rigidbody> { car.Body, trailer };
        for (var i = 0; i < 12; i++)
            bodies.Add(i % 2 == 0
                ? Box($"crate{i}", new Vector3(-6 + i * 0.3f, 1 + i * 1.2f, -8 + (i % 3) * 0.4f), Vector3.One, 20f)
                : Ball($"ball{i}", new Vector3(-6 + i * 0.3f, 1 + i * 1.2f, -8 + (i % 3) * 0.4f), 0.5f, 10f));
        var zoneLog = Zone("zone", new Vector3(-6, 1, -8), new Vector3(4, 2, 4)).Owner.AddComponent<TriggerLog>();
        car.Drive(500f);
        e.Frames(120);
        car.Steer(-20f);
        e.Frames(180);
        var bits = new List<int>();
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            // Raw bits leave no tolerance: even 0 and -0, which compare equal as floats, count as
            // different here.
            bits.AddRange([BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
                BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)]);
        }
        bits.Add(zoneLog.Calls.Count);
        // String hashes are seeded per process in .NET, so this value can be compared between two
        // runs in one process but not stored as an expected number. Hashing the joined log makes
        // the order of the calls count, not just their number.
        bits.Add(string.Join(",", zoneLog.Calls).GetHashCode(StringComparison.Ordinal));
        return bits;
    }

    [Fact]
    public void The_same_scene_twice_ends_bit_for_bit_the_same()
    {
        var first = RunScene();
        var second = RunScene();
        Assert.Equal(first, second);
    }
}
