/*
 * Checks how a Rigidbody moves and how it stays in step with its Transform, its colliders and the
 * engine's clock. Some tests run whole engine frames, which reach physics through the fixed step;
 * the others advance the world directly with Step or Steps, so the simulated time is exact. Many
 * switch gravity off to leave a single cause of motion, and their expected values then follow from
 * step length, mass and speed. Between steps a test may write transforms, velocities, forces or
 * parents, and the next step has to take them up. StepCounter supplies the number of fixed steps
 * that ran.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Falling_box_comes_to_rest_on_a_static_box_and_its_transform_follows()
    {
        using var e = new TestEngine();
        // This test doesn't install the world itself; the scene and the engine's frames have to be
        // enough.
        Ground(top: 0f);
        var box = Box("crate", new Vector3(0, 4, 0), Vector3.One, mass: 10f);
        e.Frames(60); // one second: still falling or just landed
        Assert.True(box.Transform.Position.Y < 4f);
        e.Frames(240);
        // The centre of a unit box at rest is at 0.5; the range lets it sink 0.03 into the floor
        // or stand 0.01 off it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void The_world_steps_only_in_the_fixed_step_at_fifty_hertz()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        // Installing twice gives back the same world, so a second call can't split the scene
        // between two.
        Assert.Same(world, e.Runtime.InstallPhysics());
        var ball = Ball("ball", new Vector3(0, 100, 0));
        var steps = ball.Owner.AddComponent<StepCounter>();
        e.Frames(60);
        // Rounding in the summed frame times can leave the fiftieth step just short of due, so 49
        // is accepted and the formula below uses the real count.
        Assert.InRange(steps.Count, 49, 50); // 1 s of 60 Hz frames
        // The library moves by the velocity before adding gravity's change: y = 100 - g dt² n(n-1)/2
        var n = steps.Count;
        // For n = 50 the drop is 9.81 × 0.0004 × 1225 ≈ 4.807, slightly less than the 4.905 of
        // continuous fall.
        Assert.Equal(100f - 9.81f * Step * Step * n * (n - 1) / 2f, ball.Transform.Position.Y, 3);
        var y = ball.Transform.Position.Y;
        e.Runtime.Time.FixedDelta = 1000f; // no fixed step in the next frames: nothing moves
        e.Frames(10);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void Writing_the_transform_teleports_a_dynamic_body_and_keeps_its_velocity()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var ball = Ball("ball", Vector3.Zero);
        ball.Velocity = new Vector3(1, 0, 0);
        world.Steps(10);
        // Written between steps, so the next step has to start from here and not from the position
        // it last simulated.
        ball.Transform.Position = new Vector3(50, 5, 0);
        world.Steps(1);
        // One step at 1 m/s after the jump adds 0.02 to x.
        Assert.Equal(50f + Step, ball.Transform.Position.X, 3);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f);
        var pusher = Box("pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3));
        pusher.IsKinematic = true;
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        for (var i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            world.Step(Step);
        }
        // -3 + 150 × 0.04 = 3: a kinematic body follows its transform exactly, whatever it pushes.
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at x = 3.5, so a crate pushed ahead of it has its centre
        // near 4.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
        Assert.Equal(1f, pusher.Transform.Position.Y, 4); // not knocked by the contact
    }

    [Fact]
    public void A_kinematic_arm_turned_by_its_transform_for_many_steps_stays_where_its_transform_says()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var arm = Box("arm", Vector3.Zero, new Vector3(8, 1, 1));
        arm.IsKinematic = true;
        // 1.3 degrees a step for 600 steps: over two turns, ending 60 degrees round.
        for (var i = 0; i < 600; i++)
        {
            arm.Transform.Rotate(new Vector3(0f, 1.3f, 0f));
            world.Step(Step);
        }
        // The arm reaches 4 from its centre, so this point is 0.2 inside the end.
        var tip = arm.Transform.TransformPoint(new Vector3(3.8f, 0f, 0f));
        Assert.True(world.RayCast(tip + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        // From 5 above the centre down to the top face at 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        // 0.7 to the side is 0.2 clear of the arm's half width. At this radius a drift of about 3°
        // towards it would put the arm under the ray, so small errors summed over 600 steps would
        // show.
        var beside = arm.Transform.TransformPoint(new Vector3(3.8f, 0f, 0.7f));
        Assert.False(world.RayCast(beside + Vector3.UnitY * 5f, -Vector3.UnitY, out _, 10f));

        // A jump is no turn of rounding: the body lands on it at once.
        arm.Transform.Position = new Vector3(40f, 0f, 0f);
        world.Step(Step);
        Assert.True(world.RayCast(new Vector3(40f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 20f, 2f)]         // 20 N on 10 kg for 1 s
    [InlineData(ForceMode.Acceleration, 2f, 2f)]   // 2 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 0.4f, 2f)]      // 50 pushes of 0.4 N·s
    [InlineData(ForceMode.VelocityChange, 0.04f, 2f)]
    public void Forces_added_each_step_change_velocity_as_their_mode_says(ForceMode mode, float amount, float expectedSpeed)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var rb = Ball("ball", Vector3.Zero, mass: 10f);
        // Drag would take speed away each step and spoil the exact sums.
        rb.Drag = 0f;
        for (var i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(amount, 0, 0), mode);
            world.Step(Step);
        }
        // Each row adds 0.04 m/s a step, 50 times: 20 / 10 × 0.02 for the force, 2 × 0.02 for the
        // acceleration, 0.4 / 10 for the impulse and 0.04 as given, the last without regard to
        // mass.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void Force_at_an_offset_point_also_spins_the_body_but_not_a_frozen_one()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var free = Box("free", new Vector3(0, 0, 0), Vector3.One, mass: 6f);
        var frozen = Box("frozen", new Vector3(10, 0, 0), Vector3.One, mass: 6f);
        frozen.FreezeRotation = true;
        foreach (var rb in new[] { free, frozen })
            rb.AddForceAtPosition(new Vector3(0, 0, -60), rb.Transform.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        world.Step(Step);
        // Unit cube, 6 kg: I = m/6 = 1; torque arm 0.5 x 60 = 30 about +Y.
        Assert.Equal(30f, free.AngularVelocity.Y, 1);
        // 60 / 6 kg = 10 m/s, the same for both bodies: freezing rotation takes away the spin but
        // none of the push.
        Assert.Equal(-10f, free.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(-10f, frozen.Velocity.Z, 2);
    }

    [Fact]
    public void A_frozen_capsule_stays_upright_when_pushed_and_follows_rotation_writes()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f);
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(0, 0.9f, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.FreezeRotation = true;
        for (var i = 0; i < 50; i++)
        {
            // The push acts 0.8 above the centre, close to the top of a capsule 1.8 tall, so a
            // body free to turn would tip over.
            rb.AddForceAtPosition(new Vector3(1000, 0, 0), o.Transform.Position + new Vector3(0, 0.8f, 0));
            world.Step(Step);
        }
        Assert.True(Vector3.Dot(o.Transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.True(o.Transform.Position.X > 0.5f);
        // FreezeRotation holds against forces and contacts, yet a rotation written to the
        // transform still goes through and has to last over the steps that follow.
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        world.Steps(5);
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_walking_capsule_driven_by_velocity_is_stopped_by_a_wall_and_stays_on_the_ground()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f);
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(3, 1.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 6);
        var walker = new SceneObject("walker") { Tag = "PlayerChar" };
        walker.Transform.Position = new Vector3(0, 0.9f, 0);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // No friction, so that pressing against the wall doesn't hinder the capsule's movement
        // along the face.
        capsule.Material = new PhysicsMaterial(0f);
        var rb = walker.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.FreezeRotation = true;
        // Three seconds at 2 m/s would cover 6 m, far past the wall, so the capsule spends most of
        // the run pressed against it.
        for (var i = 0; i < 150; i++)
        {
            // The current Y velocity is kept; writing 0 there would cancel gravity at every step.
            rb.Velocity = new Vector3(2f, rb.Velocity.Y, 0); // what a walk animation would ask for
            world.Step(Step);
        }
        // The wall's face is at x = 2.5; the capsule's surface stops on it.
        Assert.InRange(walker.Transform.Position.X, 2.15f, 2.22f);
        Assert.InRange(walker.Transform.Position.Y, 0.85f, 0.92f);
        Assert.True(Vector3.Dot(walker.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void A_collider_moved_under_a_body_or_out_again_changes_body_on_the_next_step()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var crate = PhysicsKit.Box("crate", new Vector3(0, 5, 0), Vector3.One);
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(4, 5, 0);
        var postCollider = post.AddComponent(new BoxCollider { Size = Vector3.One });
        world.Steps(3);
        // No body on the post or above it, so the collider is static.
        Assert.Null(postCollider.AttachedRigidbody);

        post.Transform.SetParent(crate.Transform);
        // Changing the parent is picked up by the step, which is why each change here is followed
        // by one before the check.
        world.Step(Step);
        Assert.Same(crate, postCollider.AttachedRigidbody);
        // Unchanged steps keep it there; taken out again, it stands on its own.
        world.Steps(3);
        Assert.Same(crate, postCollider.AttachedRigidbody);
        post.Transform.SetParent(null);
        world.Step(Step);
        Assert.Null(postCollider.AttachedRigidbody);

        // A body added above a collider that already stands takes it in too.
        var cart = new SceneObject("cart");
        post.Transform.SetParent(cart.Transform);
        world.Steps(2);
        // The cart has no Rigidbody yet, so a parent alone doesn't give the collider a body.
        Assert.Null(postCollider.AttachedRigidbody);
        var cartBody = cart.AddComponent<Rigidbody>();
        world.Step(Step);
        Assert.Same(cartBody, postCollider.AttachedRigidbody);
    }

    [Fact]
    public void Child_colliders_join_the_body_and_move_its_centre_of_mass()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var root = new SceneObject("dumbbell");
        var left = root.CreateChild("left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.5f;
        var right = root.CreateChild("right");
        right.Transform.LocalPosition = new Vector3(3, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // Angular drag would slow the spin, and the half turn below would fall short.
        rb.AngularDrag = 0f;
        world.Step(Step);
        Assert.Same(rb, left.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // Two equal balls at x = -1 and 3 balance at their midpoint, 1.
        Assert.Equal(new Vector3(1, 0, 0), rb.WorldCenterOfMass);
        // A ray down at x = 3 meets the right ball.
        Assert.True(world.RayCast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(right, hit.Collider.Owner);
        // Spinning about the centre of mass leaves it in place while the object's origin swings round.
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        world.Steps(50);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(1, 0, 0)) < 1e-3f);
        // π rad/s for 50 × 0.02 s is half a turn, which carries the origin from 1 left of the
        // centre of mass to 1 right of it, x = 2.
        Assert.True(Vector3.Distance(root.Transform.Position, new Vector3(2, 0, 0)) < 1e-3f, $"{root.Transform.Position}");
    }

    [Fact]
    public void Triggers_add_no_mass_and_an_authored_centre_of_mass_wins()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var root = new SceneObject("car");
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var zone = root.CreateChild("zone");
        // Far to one side, so that any mass given to the zone would show: shared by volume, 8
        // against 27, the centre would move to x ≈ 3.9.
        zone.Transform.LocalPosition = new Vector3(5, 0, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(3, 3, 3);
        zoneBox.IsTrigger = true;
        var rb = root.AddComponent<Rigidbody>();
        world.Step(Step);
        Assert.True(rb.WorldCenterOfMass.X is > -1e-4f and < 1e-4f);
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        // Measured from the root, since the body is under gravity. No step comes between, so the
        // new value has to apply at once.
        Assert.Equal(-0.4f, rb.WorldCenterOfMass.Y - root.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(0, -0.4f, 0), rb.CenterOfMass);
    }

    [Fact]
    public void Disabling_a_rigidbody_leaves_its_colliders_static_and_destroying_the_object_removes_them()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var rb = Box("crate", new Vector3(0, 5, 0), Vector3.One);
        world.Steps(10);
        var y = rb.Transform.Position.Y;
        rb.Enabled = false;
        world.Steps(10);
        // Compared exactly: a disabled body isn't simulated, so not even a tiny drift is allowed.
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.True(world.RayCast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The collider is still there to be hit, but as static geometry with no body.
        Assert.Null(hit.Rigidbody);
        rb.Owner.Destroy();
        e.Frames(1);
        Assert.False(world.RayCast(new Vector3(0, 20, 0), -Vector3.UnitY, out _));
        // Both counts must return to zero, so that a destroyed object leaves nothing behind in the
        // world.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
    }

    [Fact]
    public void Instantiated_copies_get_their_own_bodies()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var template = new Template("crate");
        template.Root.AddComponent<BoxCollider>();
        template.Root.AddComponent<Rigidbody>().Mass = 3f;
        var a = template.Instantiate();
        var b = template.Instantiate();
        // Both copies start in the same place, so this one is moved before the first step;
        // overlapping boxes would push each other apart.
        b.Transform.Position = new Vector3(10, 0, 0);
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 1, 0);
        world.Steps(50);
        Assert.Equal(1f, a.Transform.Position.Y, 2);
        // Only the first copy was given a velocity, so any movement here would mean the two share
        // a body.
        Assert.Equal(0f, b.Transform.Position.Y);
        // The template itself adds no body; the two come from its copies.
        Assert.Equal(2, world.BodyCount);
        // Copies a live object that already has a body in the world, not the template.
        var copy = a.Instantiate();
        world.Step(Step);
        Assert.Equal(3, world.BodyCount);
        Assert.NotSame(a.GetComponent<Rigidbody>(), copy.GetComponent<Rigidbody>());
    }

    [Fact]
    public void Interpolation_draws_between_the_last_two_steps()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var rb = Ball("ball", Vector3.Zero);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // 30 frames at 60 Hz take half a second, room for about 25 steps, so some frames run
            // none and would repeat a position without interpolation.
            e.Frames(1);
            seen.Add(rb.Transform.Position.X);
        }
        // Drawn positions rise smoothly (no repeats from frames without a step) and trail the simulation.
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"frame {i}: {seen[i]} after {seen[i - 1]}");
        // Position on the body is the simulated place, while the transform holds the drawn one,
        // which may lag behind but not run ahead.
        Assert.True(seen[^1] <= rb.Position.X);
        // At 1 m/s one step covers 0.02, the most the drawn position may trail, plus a little for
        // rounding.
        Assert.True(rb.Position.X - seen[^1] < 0.0201f);
    }
}

/// <summary>
/// Has to sit on an object in the scene to be called; its count is the n of the free-fall formula.
/// </summary>
internal sealed class StepCounter : Component
{
    public int Count;
    protected internal override void OnFixedStep() => Count++;
}
