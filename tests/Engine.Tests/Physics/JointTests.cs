/*
 * Exercises ConfigurableJoint as a trailer hitch and as a general joint: locked and limited axes,
 * binding, release, disabling and copying. Most tests build a body with Trailer, attach it with
 * Couple, step the world so that the joint binds, then push the bodies and measure the result. Gap
 * tells how far the two anchors have drifted apart, and TwistDegrees how far one body has turned
 * against the other. Gravity is switched off except in the driving test, so that only the applied
 * forces and the joint move the bodies.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A 450 kg trailer box whose front end (local z = -2.5) hangs on a hitch point.</summary>
    private static (Rigidbody trailer, ConfigurableJoint joint) Trailer(Vector3 frontEnd, float mass = 450f)
    {
        // The body's centre goes 2.5 m behind the requested point, so the anchor at local z = -2.5
        // lands exactly on it. The box is 4 m long, which leaves the anchor 0.5 m ahead of its
        // front face, like the end of a drawbar.
        var rb = Box("trailer", frontEnd + new Vector3(0, 0, 2.5f), new Vector3(1.8f, 1f, 4f), mass);
        var joint = rb.Owner.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0, 0, -2.5f);
        return (rb, joint);
    }

    /// <summary>Couples like the game's hitch: locked position, pitch -30..20, yaw ±30, roll locked.</summary>
    private static void Couple(ConfigurableJoint joint, Rigidbody to, Vector3 hitchLocal)
    {
        // Automatic configuration is turned off so that the anchor given here is the one used;
        // hitchLocal is in the local space of the body coupled to. Calling this again after
        // Release couples the joint anew.
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = to;
        joint.ConnectedAnchor = hitchLocal;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Locked;
        joint.LowAngularXLimit = -30f;
        joint.HighAngularXLimit = 20f;
        joint.AngularYLimit = 30f;
    }

    /// <summary>
    /// Both anchors are taken to world space, so a perfectly held joint gives 0. The joint must
    /// have a connected body, so this cannot be called after Release has cleared it.
    /// </summary>
    private static float Gap(ConfigurableJoint joint) =>
        Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor), joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor));

    /// <summary>Turn of b relative to a about a's local axis, in degrees.</summary>
    private static float TwistDegrees(Transform a, Transform b, Vector3 localAxis)
    {
        // This is b's rotation seen from a's frame, so turning both bodies together does not
        // change the result.
        var rel = Quaternion.Inverse(a.Rotation) * b.Rotation;
        var along = Vector3.Dot(new Vector3(rel.X, rel.Y, rel.Z), localAxis);
        // The part of the quaternion along the axis is sin(angle / 2) and W is cos(angle / 2). For
        // 30 degrees about Y they are 0.259 and 0.966, Atan2 gives 15 degrees, and doubling
        // restores 30. The axis must have unit length, and the sign tells the direction of the
        // turn.
        return 2f * MathF.Atan2(along, rel.W) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_locked_hitch_keeps_the_trailer_on_the_car_while_the_car_pulls_hard_and_turns()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f, size: 2000f);
        var car = Car(new Vector3(0, 0.3f, 0));
        var hitch = new Vector3(0, 0.5f, 2.6f);
        var (trailer, joint) = Trailer(new Vector3(0, 0.5f, 2.6f));
        // The trailer rolls on two wheels of its own.
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var w = trailer.Owner.CreateChild(x < 0 ? "TL" : "TR");
            w.Transform.LocalPosition = new Vector3(x, -0.2f, 1f);
            w.AddComponent<WheelCollider>();
        }
        Couple(joint, car.Body, hitch);
        // The car and trailer settle on their wheels first, so that the drop at the start is not
        // counted in the worst gap.
        world.Steps(75);
        Assert.True(joint.IsBound);
        var worst = 0f;
        car.Drive(1200f);
        for (var i = 0; i < 300; i++)
        {
            if (i == 150) car.Steer(15f);
            world.Step(Step);
            // The largest gap over all steps is kept, so a hitch that opens for a moment and
            // closes again still fails.
            worst = MathF.Max(worst, Gap(joint));
        }
        // Without this check the test could pass with a car that barely moved and so never loaded
        // the hitch.
        Assert.True(car.ForwardSpeed > 8f);
        Assert.True(worst < 0.04f, $"hitch opened by {worst:F3} m");
        // A dot product of 0.98 allows the trailer to tilt about 11 degrees from upright.
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.98f);
        // Locked roll: the trailer leans with the car, not on its own.
        Assert.True(MathF.Abs(TwistDegrees(car.Body.Transform, trailer.Transform, Vector3.UnitZ)) < 2f);
    }

    /// <summary>
    /// Each row gives a force direction, the axis to measure about and the signed angle expected.
    /// The signs follow from the lever arm: a force up (+Y) on a tail at +Z turns the trailer
    /// negatively about X, and a force to the right (+X) turns it positively about Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, -30f)] // tail pushed up: pitch to the low X limit
    [InlineData(0f, -1f, 0f, 1f, 0f, 0f, 20f)] // tail pushed down: pitch to the high X limit
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 30f)]  // tail pushed right: yaw to +30
    [InlineData(-1f, 0f, 0f, 0f, 1f, 0f, -30f)]
    public void Angular_limits_hold_under_load(float fx, float fy, float fz, float ax, float ay, float az, float limit)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var post = Box("post", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), 1200f);
        // A kinematic post is not moved by the load, so the angle reached is the work of the joint
        // alone.
        post.IsKinematic = true;
        var (trailer, joint) = Trailer(new Vector3(0, 0, 0.5f));
        Couple(joint, post, new Vector3(0, 0, 0.5f));
        world.Steps(2);
        var tail = new Vector3(0, 0, 2f);
        var axis = new Vector3(ax, ay, az);
        var reached = 0f;
        for (var i = 0; i < 150; i++)
        {
            // 6 kN at the tail, 4.5 m from the hitch: far more than the trailer's weight would give.
            trailer.AddForceAtPosition(new Vector3(fx, fy, fz) * 6000f, trailer.Transform.TransformPoint(tail));
            world.Step(Step);
            // Overwritten on each step, so only the final angle, with the trailer pressed against
            // its stop, is judged.
            reached = TwistDegrees(post.Transform, trailer.Transform, axis);
        }
        Assert.True(MathF.Abs(reached - limit) < 2f, $"reached {reached:F2} against a limit of {limit}");
        Assert.True(Gap(joint) < 0.03f);
    }

    [Fact]
    public void Release_frees_the_trailer_and_bind_couples_it_again()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var leader = Box("leader", Vector3.Zero, Vector3.One, 1200f);
        var (trailer, joint) = Trailer(new Vector3(0, 0, 0.5f));
        Couple(joint, leader, new Vector3(0, 0, 0.5f));
        world.Steps(2);
        leader.Velocity = new Vector3(0, 0, -3);
        world.Steps(50);
        Assert.True(Gap(joint) < 0.03f);
        // The joint shares the leader's momentum between the two bodies: 1200 x 3 / (1200 + 450)
        // is about 2.2 m/s, so a trailer that is really towed passes 2.
        Assert.True(trailer.Velocity.Z < -2f);

        joint.Release();
        Assert.False(joint.IsBound);
        Assert.True(joint.IsReleased);
        Assert.Null(joint.ConnectedBody);
        // Once released, the trailer must keep this velocity whatever the leader does. The bodies
        // start 3 m apart, so a distance over 5 m shows that the leader has left it behind.
        var trailerSpeed = trailer.Velocity;
        leader.Velocity = new Vector3(0, 0, -6);
        world.Steps(50);
        Assert.True(Vector3.Distance(leader.Transform.Position, trailer.Transform.Position) > 5f);
        Assert.True(Vector3.Distance(trailerSpeed, trailer.Velocity) < 0.01f);

        // Binding again pulls the anchors together.
        Couple(joint, leader, new Vector3(0, 0, 0.5f));
        leader.Velocity = Vector3.Zero;
        // The anchors are metres apart when the joint is bound again, so it gets more steps and a
        // looser tolerance than the first coupling.
        world.Steps(100);
        Assert.True(joint.IsBound);
        Assert.True(Gap(joint) < 0.05f, $"gap {Gap(joint)}");
    }

    [Fact]
    public void Without_a_connected_body_the_joint_holds_against_the_world_on_its_limited_axes_only()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var (trailer, joint) = Trailer(Vector3.Zero);
        joint.AngularZMotion = JointMotion.Limited; // the parked trailer's roll limit
        joint.AngularZLimit = 10f;
        // The joint binds during a step even with no connected body, and then holds the trailer
        // against the world.
        world.Steps(1);
        Assert.True(joint.IsBound);
        var start = trailer.Transform.Rotation;
        trailer.AddTorque(new Vector3(0, 0, 3000f), ForceMode.Impulse);
        trailer.AddTorque(new Vector3(0, 2000f, 0), ForceMode.Impulse);
        trailer.Velocity = new Vector3(1, 0, 0);
        world.Steps(50);
        // Roll is taken as the angle of the trailer's right-hand axis above the horizontal, which
        // yaw alone does not change. That matters because the trailer is free to yaw a long way
        // here.
        var roll = MathF.Atan2(trailer.Transform.Right.Y, new Vector2(trailer.Transform.Right.X, trailer.Transform.Right.Z).Length()) * MathUtil.Rad2Deg;
        Assert.True(MathF.Abs(roll) < 11.5f, $"rolled {roll:F1}");
        // Acos gives an angle without a sign, which is enough to show that yaw was not held.
        var yaw = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, start), trailer.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(yaw > 30f, $"yawed only {yaw:F1}");
        Assert.True(trailer.Transform.Position.X > 0.9f); // free to slide
        // Uncoupled defaults: the connected anchor is configured from where the anchor stood.
        Assert.Equal(new Vector3(0, 0, 0), joint.ConnectedAnchor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joined_bodies_do_not_collide_with_each_other_unless_asked(bool enableCollision)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        // The 2 m cubes have centres 1.5 m apart, so they overlap by 0.5 m from the start. If they
        // collide, contact pushes them out towards 2 m; if not, nothing moves them. The linear
        // axes are free so that the joint itself does not stop them from parting.
        var a = Box("a", Vector3.Zero, new Vector3(2, 2, 2), 100f);
        var b = Box("b", new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2), 100f);
        var joint = b.Owner.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.EnableCollision = enableCollision;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Free;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        world.Steps(50);
        var apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        if (enableCollision) Assert.True(apart > 1.9f, $"apart {apart}");
        else Assert.Equal(1.5f, apart, 3);
    }

    [Fact]
    public void A_limited_linear_axis_lets_the_anchor_slide_only_so_far()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var post = Box("post", Vector3.Zero, Vector3.One * 0.5f);
        post.IsKinematic = true;
        var slider = Box("slider", new Vector3(0, 0, 2), Vector3.One * 0.5f, 10f);
        var joint = slider.Owner.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = post;
        joint.XMotion = JointMotion.Limited;
        joint.LinearLimit = 0.5f;
        joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        world.Steps(1);
        for (var i = 0; i < 100; i++)
        {
            // The strong push along X drives the slider to its limit, while the weaker ones along
            // Y and Z test that the locked axes do not give. X is checked to one decimal and the
            // locked axes to two.
            slider.AddForce(new Vector3(500, 50, 50));
            world.Step(Step);
        }
        Assert.Equal(0.5f, slider.Transform.Position.X, 1);
        Assert.Equal(0f, slider.Transform.Position.Y, 2);
        Assert.Equal(2f, slider.Transform.Position.Z, 2);
    }

    [Fact]
    public void Disabling_a_joined_body_drops_the_joint_until_it_returns()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var leader = Box("leader", Vector3.Zero, Vector3.One, 1200f);
        var (trailer, joint) = Trailer(new Vector3(0, 0, 0.5f));
        Couple(joint, leader, new Vector3(0, 0, 0.5f));
        world.Steps(2);
        leader.Enabled = false;
        // The joint notices that its partner has gone, and later that it is back, during a step.
        // Couple is not called again, so the joint must keep its settings while unbound.
        world.Steps(1);
        Assert.False(joint.IsBound);
        leader.Enabled = true;
        world.Steps(1);
        Assert.True(joint.IsBound);
        // A new mass must not break or loosen the joint, which the pull that follows puts to the
        // test.
        trailer.Mass = 1000f; // the game changes the trailer's mass while coupled
        leader.Velocity = new Vector3(0, 0, -2);
        world.Steps(50);
        Assert.True(Gap(joint) < 0.03f);
    }
}

public class JointCopyTests
{
    /// <summary>
    /// A copied joint must point at the copy's own leader and not at the original one; otherwise
    /// the two pairs would be tied together. Both the reference and the behaviour are checked.
    /// </summary>
    [Fact]
    public void Copying_a_coupled_pair_gives_the_copy_its_own_joint_and_leaves_the_original_coupled()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var root = new SceneObject("rig");
        var leader = root.CreateChild("leader");
        leader.AddComponent<BoxCollider>();
        var leaderBody = leader.AddComponent<Rigidbody>();
        var follower = root.CreateChild("follower");
        follower.Transform.LocalPosition = new Vector3(0, 0, 3);
        follower.AddComponent<BoxCollider>();
        follower.AddComponent<Rigidbody>();
        var joint = follower.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.ConnectedBody = leaderBody;
        world.Steps(1);
        Assert.True(joint.IsBound);

        var copy = root.Instantiate();
        // Moving the copy 20 m aside keeps the two pairs from touching, so that only joints can
        // link their motion.
        copy.Transform.Position = new Vector3(20, 0, 0);
        world.Steps(1);
        var copyJoint = copy.FindPath("follower")!.GetComponent<ConfigurableJoint>()!;
        Assert.Same(copy.FindPath("leader")!.GetComponent<Rigidbody>(), copyJoint.ConnectedBody);
        Assert.True(copyJoint.IsBound);
        Assert.True(joint.IsBound);

        // Letting go of the original must not touch the copy's joint, and must really free the original.
        joint.Release();
        Assert.True(copyJoint.IsBound);
        // Both leaders get the same velocity, so the pairs differ only in their joints: the copy's
        // follower stays about 3 m behind, while the released one is left and the distance grows
        // past 4 m.
        leaderBody.Velocity = new Vector3(0, 0, -2);
        copy.FindPath("leader")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -2);
        world.Steps(50);
        Assert.Equal(3f, Vector3.Distance(copy.FindPath("leader")!.Transform.Position, copy.FindPath("follower")!.Transform.Position), 1);
        Assert.True(Vector3.Distance(leader.Transform.Position, follower.Transform.Position) > 4f);
    }
}
