using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

/// <summary>
/// The trailer hitch's limits (pitch -30..20, yaw ±30, roll locked, position locked) under loads that come
/// together and at once, measured from the bodies' rest frames: lined up, the trailer straight behind.
/// </summary>
public class HitchLimitTests
{
    private const float Low = -30f, High = 20f, Yaw = 30f;
    /// <summary>A single step lets a hard kick travel 2 to 3 degrees past a stop before it bites; six hold it within one.</summary>
    private const int Substeps = 6;

    [Fact]
    public void A_joint_holding_two_bodies_steps_the_world_as_finely_as_it_asks_and_lets_go_of_that_when_released()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var (_, _, joint) = Rig(450f);
        world.Steps(1);
        Assert.Equal(Substeps, world.Jitter.SubstepCount);
        joint.Release();
        world.Steps(1);
        Assert.Equal(1, world.Jitter.SubstepCount);
    }

    private static (Rigidbody post, Rigidbody trailer, ConfigurableJoint joint) Rig(float mass, float yawAtCoupling = 0f)
    {
        var post = Box("car", Vector3.Zero, new Vector3(1.8f, 1f, 4f), 1400f);
        post.IsKinematic = true;
        // The trailer stands turned about the hitch point (0, 0, 2.5) before it is coupled.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawAtCoupling * MathUtil.Deg2Rad);
        var hitch = new Vector3(0, 0, 2.5f);
        var trailer = Box("trailer", hitch + Vector3.Transform(new Vector3(0, 0, 2.5f), turn), new Vector3(1.8f, 1f, 4f), mass);
        trailer.Transform.Rotation = turn;
        var joint = trailer.Owner.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0, 0, -2.5f);
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = post;
        joint.ConnectedAnchor = hitch;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Locked;
        joint.LowAngularXLimit = Low;
        joint.HighAngularXLimit = High;
        joint.AngularYLimit = Yaw;
        joint.SolverSubsteps = Substeps;
        return (post, trailer, joint);
    }

    /// <summary>Pitch, yaw and roll of the trailer relative to the car, degrees: yaw about the car's up, pitch about the trailer's side, roll about its length.</summary>
    internal static Vector3 Angles(Transform car, Transform trailer)
    {
        var rel = Quaternion.Inverse(car.Rotation) * trailer.Rotation;
        static float Off(Vector3 fixedAxis, Vector3 turned) =>
            MathF.Acos(Math.Clamp(Vector3.Dot(fixedAxis, turned), -1f, 1f)) * MathUtil.Rad2Deg - 90f;
        return new Vector3(
            Off(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rel)),
            Off(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rel)),
            -Off(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, rel)));
    }

    /// <summary>How far past its limits the trailer stands now, degrees (0 inside them).</summary>
    private static float Overshoot(Vector3 a) => MathF.Max(MathF.Max(
        MathF.Max(a.X - High, Low - a.X), MathF.Abs(a.Y) - Yaw), MathF.Abs(a.Z));

    private static float Gap(ConfigurableJoint joint) =>
        Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor), joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor));

    public static TheoryData<string, float, float, float, float> Loads => new()
    {
        // name, trailer mass, and the kick at the tail as a speed it gives there (m/s): sideways, up, forward
        { "a sideways kick at the tail", 450f, 6f, 0f, 0f },
        { "yaw and pitch together", 450f, 4f, 4f, 0f },
        { "yaw and a push down", 450f, -4f, -4f, 0f },
        { "a heavy trailer kicked sideways", 3000f, 6f, 0f, 0f },
        { "a heavy trailer pushed up and sideways", 3000f, 4f, 4f, 0f },
        { "a shove from behind with a twist", 1000f, 3f, 1f, -4f },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Limits_hold_under_sudden_and_combined_loads(string name, float mass, float side, float up, float along)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var (post, trailer, joint) = Rig(mass);
        world.Steps(2);
        var worst = 0f;
        var gap = 0f;
        for (var i = 0; i < 200; i++)
        {
            var tail = trailer.Transform.TransformPoint(new Vector3(0, 0, 2f));
            // A kick, then a steady push the same way of twice its weight: thrown against its stops and held there.
            var kick = new Vector3(side, up, along);
            var force = i == 0 ? kick * (mass / Step) : Vector3.Normalize(kick) * (mass * 20f);
            trailer.AddForceAtPosition(force, tail);
            world.Step(Step);
            worst = MathF.Max(worst, Overshoot(Angles(post.Transform, trailer.Transform)));
            gap = MathF.Max(gap, Gap(joint));
        }
        Assert.True(worst <= 1f, $"{name}: {worst:F2} degrees beyond a limit");
        Assert.True(gap <= 0.02f, $"{name}: the hitch opened {gap:F3} m");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(-45f)] // past the limit: coupling brings it back inside
    public void A_trailer_coupled_at_an_angle_keeps_limits_about_the_straight_line(float yawAtCoupling)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var (post, trailer, _) = Rig(450f, yawAtCoupling);
        world.Steps(100);
        var sign = -MathF.Sign(yawAtCoupling);
        // Push the tail to the other side: it must go the full 30 degrees that way, not 30 from the coupling angle.
        for (var i = 0; i < 250; i++)
        {
            trailer.AddForceAtPosition(new Vector3(sign * 4000f, 0f, 0f), trailer.Transform.TransformPoint(new Vector3(0, 0, 2f)));
            world.Step(Step);
        }
        var yaw = Angles(post.Transform, trailer.Transform).Y;
        Assert.InRange(MathF.Abs(yaw), Yaw - 1.5f, Yaw + 1.5f);
        Assert.NotEqual(MathF.Sign(yawAtCoupling), MathF.Sign(yaw));
    }

    [Fact]
    public void A_setting_changed_while_turned_keeps_the_rest_where_it_was()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var (post, trailer, joint) = Rig(450f);
        world.Steps(2);
        for (var i = 0; i < 150; i++)
        {
            trailer.AddForceAtPosition(new Vector3(4000f, 0, 0), trailer.Transform.TransformPoint(new Vector3(0, 0, 2f)));
            world.Step(Step);
        }
        Assert.InRange(Angles(post.Transform, trailer.Transform).Y, Yaw - 1.5f, Yaw + 1.5f);
        // Turned against the stop, the limit is changed and the body switched off and on: the stop stays at 30.
        joint.AngularYLimit = 31f;
        joint.AngularYLimit = Yaw;
        trailer.Owner.SetActive(false);
        trailer.Owner.SetActive(true);
        for (var i = 0; i < 150; i++)
        {
            trailer.AddForceAtPosition(new Vector3(4000f, 0, 0), trailer.Transform.TransformPoint(new Vector3(0, 0, 2f)));
            world.Step(Step);
        }
        Assert.InRange(Angles(post.Transform, trailer.Transform).Y, Yaw - 1.5f, Yaw + 1.5f);
        // And pushed back, it swings through the straight line to the other stop.
        for (var i = 0; i < 250; i++)
        {
            trailer.AddForceAtPosition(new Vector3(-4000f, 0, 0), trailer.Transform.TransformPoint(new Vector3(0, 0, 2f)));
            world.Step(Step);
        }
        Assert.InRange(Angles(post.Transform, trailer.Transform).Y, -Yaw - 1.5f, -Yaw + 1.5f);
    }
}
