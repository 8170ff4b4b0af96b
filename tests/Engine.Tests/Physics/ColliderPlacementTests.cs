/*
 * Checks that colliders sit where their transforms and sizes put them, and that the world notices
 * later changes. Each test builds its own engine and world, places colliders, and probes them
 * through DistanceDown, which turns the height of a surface into a distance that can be compared
 * with numbers worked out by hand. Where a test changes a collider the world has already stepped
 * or probed, it runs a step before looking again, so that the world can take up the change. Most
 * cases use static colliders; the last one hangs a collider on a moving part of a body.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class ColliderPlacementTests
{
    /// <summary>
    /// The ray starts at y = 20 and points straight down, so a distance d means a surface at height
    /// 20 - d: 18.5 is a top at 1.5 m. A miss gives NaN, which has to be tested with float.IsNaN
    /// because it never equals itself with ==.
    /// </summary>
    private static float DistanceDown(PhysicsWorld world, float x, float z) =>
        world.RayCast(new Vector3(x, 20, z), -Vector3.UnitY, out var hit) ? hit.Distance : float.NaN;

    [Fact]
    public void Sizes_and_centres_follow_the_objects_scale_and_rotation()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = parent.CreateChild("block");
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.Center = new Vector3(1, 0, 0); // 2 m to the right once scaled
        // Top face at 1.5 m (1 x 3 / 2); x from 1 to 3 after the parent's scale.
        Assert.Equal(18.5f, DistanceDown(world, 2.9f, 0), 3);
        // If the parent's scale widened the box but did not move its centre, the box would span x
        // = 0 to 2 and this ray would hit.
        Assert.True(float.IsNaN(DistanceDown(world, 0.9f, 0)));
        // A capsule lying along X, turned 90 degrees about Y, ends up along Z.
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(50, 0, 0);
        post.Transform.EulerAngles = new Vector3(0, 90, 0);
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = 0.5f;
        capsule.Height = 6f;
        // The straight part reaches 6 / 2 - 0.5 = 2.5 m each way along Z, so at 2.4 the top is a
        // full radius high. At 2.9 the ray is 0.4 m into the round end, where the surface stands
        // at sqrt(0.25 - 0.16) = 0.3 m, hence 19.7.
        Assert.Equal(19.5f, DistanceDown(world, 50, 2.4f), 2); // on the straight part
        Assert.Equal(19.7f, DistanceDown(world, 50, 2.9f), 2); // on the round end
        // This ray would hit the capsule if its turn were ignored and it still lay along X.
        Assert.True(float.IsNaN(DistanceDown(world, 52.9f, 0)));
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_its_resizes()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var door = new SceneObject("door");
        var box = door.AddComponent<BoxCollider>();
        Assert.Equal(19.5f, DistanceDown(world, 0, 0), 3);
        door.Transform.Position = new Vector3(10, 0, 0);
        world.Step(Step);
        Assert.True(float.IsNaN(DistanceDown(world, 0, 0)));
        Assert.Equal(19.5f, DistanceDown(world, 10, 0), 3);
        box.Size = new Vector3(1, 5, 1);
        // Size 5 times scale 2 makes the box 10 m high, so its top is at 5 m and the ray travels
        // 15. Both edits come before a single step, which must take up the two together.
        door.Transform.LocalScale = new Vector3(1, 2, 1);
        world.Step(Step);
        Assert.Equal(15f, DistanceDown(world, 10, 0), 3);
    }

    [Fact]
    public void A_static_collider_left_alone_for_many_steps_still_follows_a_move_a_resize_and_a_material_change()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var yard = new SceneObject("yard");
        var box = yard.CreateChild("wall").AddComponent<BoxCollider>();
        var material = new PhysicsMaterial(0.5f);
        box.Material = material;
        // The idle steps before each edit matter: they would expose a world that stops looking at
        // static colliders once they have been unchanged for a while.
        world.Steps(10);

        yard.Transform.Position = new Vector3(10, 0, 0); // its parent moves
        world.Step(Step);
        Assert.Equal(19.5f, DistanceDown(world, 10, 0), 3);
        world.Steps(10);
        box.Size = new Vector3(1, 5, 1);
        world.Step(Step);
        Assert.Equal(17.5f, DistanceDown(world, 10, 0), 3);
        world.Steps(10);
        // Only the shared material object is written here, not the collider, so the change must be
        // found through the reference. Further down the material itself is swapped.
        material.Friction = 0.9f;
        world.Step(Step);
        Assert.Equal(0.9f, world.FindState(box)!.StaticBody!.Friction, 3);
        box.Material = new PhysicsMaterial(0.1f);
        world.Step(Step);
        Assert.Equal(0.1f, world.FindState(box)!.StaticBody!.Friction, 3);
        // Writing the pose it already has is not a move, and changes nothing.
        var version = box.Transform.Version;
        box.Transform.Position = box.Transform.Position;
        Assert.Equal(version, box.Transform.Version);
    }

    [Fact]
    public void A_cylinder_is_round_upright_and_keeps_its_bounds_while_it_turns()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var deck = new SceneObject("deck");
        var cylinder = deck.AddComponent(new CylinderCollider { Radius = 3f, Height = 0.4f, Center = new Vector3(0, 0.2f, 0) });
        world.Step(Step);
        // Its top is flat at 0.4 m; it reaches 3 m out in every direction and no further.
        Assert.Equal(19.6f, DistanceDown(world, 0, 0), 3);
        Assert.Equal(19.6f, DistanceDown(world, 2.1f, 2.1f), 3);
        // This point is 3.25 m from the axis, outside the circle but inside the 6 m square around
        // it, so a box standing in for the cylinder would be hit. The point before is 2.97 m out,
        // just inside.
        Assert.True(float.IsNaN(DistanceDown(world, 2.3f, 2.3f)));
        Assert.True(cylinder.TryGetWorldBounds(out var min, out var max));

        var ball = Ball("ball", new Vector3(1, 2, 0));
        for (var i = 0; i < 100; i++)
        {
            // A hundred turns of 5 degrees leave the deck at 140 degrees, off the axes, where
            // bounds taken from the corners of a turned box would have grown.
            deck.Transform.Rotate(new Vector3(0, 5f, 0));
            world.Step(Step);
        }
        Assert.Equal(0.9f, ball.Transform.Position.Y, 1);
        Assert.True(cylinder.TryGetWorldBounds(out var min2, out var max2));
        Assert.True(Vector3.Distance(min, min2) < 1e-3f && Vector3.Distance(max, max2) < 1e-3f, $"{min}..{max} became {min2}..{max2}");
    }

    [Fact]
    public void A_moving_part_of_a_body_carries_its_collider_along_while_the_static_world_stands_still()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var car = new SceneObject("car");
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var body = car.AddComponent<Rigidbody>();
        var hinge = car.CreateChild("hinge");
        hinge.Transform.LocalPosition = new Vector3(1, 0, -1);
        var door = hinge.CreateChild("door");
        door.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1, 1);
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(50, 0, 0);
        post.AddComponent<BoxCollider>();
        world.Step(Step);
        // The door covers x = 0.95 to 1.05 and the car's own box ends at x = 1, so a ray at 1.02
        // can only hit the door.
        Assert.Equal(19.5f, DistanceDown(world, 1.02f, -0.5f), 3);
        // Steps in which no static collider changes walk only the colliders on bodies: the door is one.
        world.Steps(5);
        hinge.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // swings the door out to +X
        world.Step(Step);
        // The turn takes the door's offset from the hinge from (0, 0, 0.5) to (0.5, 0, 0), which
        // puts its centre at (1.5, 0, -1).
        Assert.Equal(19.5f, DistanceDown(world, 1.5f, -1f), 3);
        Assert.True(float.IsNaN(DistanceDown(world, 1.02f, -0.5f)) || DistanceDown(world, 1.02f, -0.5f) > 19.5f);
        // With gravity off, any velocity here would come from the swinging door pushing its own
        // body.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
