/*
 * Checks ray and sphere queries against the physics world, and the rules that stop pairs of
 * colliders from touching. The query tests place boxes at round coordinates so that each expected
 * distance is a simple subtraction, then narrow the result by distance, layer, trigger flag or
 * ignored body. The filter tests let a crate fall and read from its height whether the floor held
 * it. Each test owns its engine and world, so layer settings and ignored pairs set in one don't
 * carry into another.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class RayCastTests
{
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 9f, 0f, 1f, 0f)]   // down onto the top face at y = 1
    [InlineData(-10f, 0f, 0f, 1f, 0f, 0f, 9f, -1f, 0f, 0f)]  // from the left onto the x = -1 face
    [InlineData(0f, 0f, 10f, 0f, 0f, -2f, 9f, 0f, 0f, 1f)]   // unnormalised direction still measures metres
    public void A_ray_reports_point_normal_distance_and_collider(float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var block = new SceneObject("block");
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var origin = new Vector3(ox, oy, oz);
        Assert.True(world.RayCast(origin, new Vector3(dx, dy, dz), out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The direction is normalised here because the distance is in metres: for the third row,
        // 10 - 9 puts the point at z = 1 although the direction has length 2.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, hit.Point) < 1e-3f);
        // The block has a collider but no Rigidbody, so the hit carries none.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Max_distance_layers_and_triggers_filter_hits()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var floor = Ground(top: 0f);
        floor.Owner.Layer = 3;
        var zone = Zone("zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        var from = new Vector3(0, 10, 0);
        // The floor is 10 below the origin, so 9.5 falls short and 10.5 reaches it. The ray also
        // crosses the zone between y = 4 and 6, which doesn't count as triggers are skipped by
        // default.
        Assert.False(world.RayCast(from, -Vector3.UnitY, out _, maxDistance: 9.5f));
        Assert.True(world.RayCast(from, -Vector3.UnitY, out var hit, maxDistance: 10.5f));
        Assert.Same(floor, hit.Collider);
        Assert.False(world.RayCast(from, -Vector3.UnitY, out _, layerMask: LayerMask.All & ~LayerMask.Bit(3)));
        Assert.True(world.RayCast(from, -Vector3.UnitY, out hit, layerMask: LayerMask.Of(0, 3), hitTriggers: true));
        Assert.Same(zone, hit.Collider);
        // From y = 10 to the zone's top at y = 6.
        Assert.Equal(4f, hit.Distance, 3);
        // A zero direction gives a plain miss, not an exception.
        Assert.False(world.RayCast(from, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_from_inside_its_own_body_hits_it_at_zero_unless_the_body_is_ignored()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f);
        var car = Box("car", new Vector3(0, 2, 0), new Vector3(2, 1, 4), mass: 1000f);
        world.Step(Step);
        // Read after the step, so the ray starts where the body is now.
        var inside = car.Transform.Position;
        Assert.True(world.RayCast(inside, -Vector3.UnitY, out var self));
        Assert.Equal(0f, self.Distance);
        // A ray that starts inside crosses no surface, so there is no face to take a normal from.
        Assert.Equal(Vector3.Zero, self.Normal);
        Assert.Same(car, self.Rigidbody);
        Assert.True(world.RayCast(inside, -Vector3.UnitY, out var ground, ignore: car));
        Assert.Equal("Ground", ground.Collider.Owner.Name);
        // The floor's top is at y = 0, so the height of the origin is itself the distance.
        Assert.Equal(inside.Y, ground.Distance, 3);
    }

    [Theory]
    [InlineData(0.5f, 8.5f)]   // the sphere touches the face at y = 1 when its centre is a radius above it
    [InlineData(0.25f, 8.75f)]
    public void A_swept_sphere_stops_a_radius_short_of_what_it_meets(float radius, float distance)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        new SceneObject("block").AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var from = new Vector3(0.9f, 10f, 0f); // off the centre line: a ray would still hit, the sphere's edge matters less
        Assert.True(world.SphereCast(from, radius, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(distance, hit.Distance, 2);
        // Point is where the sphere's centre stops, not where it touches: radius 0.5 gives 10 -
        // 8.5 = 1.5, while the face is at y = 1.
        Assert.Equal(from.Y - distance, hit.Point.Y, 2);
        // A limit 0.1 below the contact distance ends the sweep before it touches.
        Assert.False(world.SphereCast(from, radius, -Vector3.UnitY, out _, distance - 0.1f));
        // A sphere that passes beside the block within its radius still meets it; a ray there would not.
        Assert.True(world.SphereCast(new Vector3(1.2f, 10f, 0f), 0.5f, -Vector3.UnitY, out _, 20f));
        // x = 1.2 is 0.2 outside the face at x = 1, less than the sphere's radius of 0.5.
        Assert.False(world.RayCast(new Vector3(1.2f, 10f, 0f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void A_swept_sphere_passes_its_own_body_what_is_joined_to_it_and_triggers()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var car = Box("car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), mass: 1000f);
        // Without gravity the three bodies stay in line along Z: the car spans -2 to 2, the
        // trailer 3.5 to 6.5 and the other car 10 to 14.
        car.UseGravity = false;
        var trailer = Box("trailer", new Vector3(0, 5, 5f), new Vector3(2, 1, 3), mass: 400f);
        trailer.UseGravity = false;
        var other = Box("other car", new Vector3(0, 5, 12f), new Vector3(2, 1, 4), mass: 1000f);
        other.UseGravity = false;
        Zone("zone", new Vector3(0, 5, 2.8f), new Vector3(3, 3, 0.5f));
        world.Step(Step);
        var from = car.Transform.Position;
        // Without a joint the trailer is just another body in the way.
        Assert.True(world.SphereCast(from, 0.3f, Vector3.UnitZ, out var hit, 30f, ignore: car));
        Assert.Same(trailer, hit.Rigidbody);
        var joint = trailer.Owner.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = car;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        world.Step(Step);
        Assert.True(world.SphereCast(from, 0.3f, Vector3.UnitZ, out hit, 30f, ignore: car));
        // Ignoring the car now takes in the trailer joined to it, so the sweep goes on to the next
        // body.
        Assert.Same(other, hit.Rigidbody);
        // Not ignoring the car, the sweep starts inside it.
        Assert.True(world.SphereCast(from, 0.3f, Vector3.UnitZ, out hit, 30f));
        Assert.Same(car, hit.Rigidbody);
        Assert.Equal(0f, hit.Distance);
        Assert.True(world.SphereCast(from, 0.3f, Vector3.UnitZ, out hit, 30f, ignore: car, hitTriggers: true));
        // The zone starts at z = 2.55, ahead of the trailer and the other car, so it is the
        // nearest hit once triggers count.
        Assert.Equal("zone", hit.Collider.Owner.Name);
    }

    [Fact]
    public void Colliders_added_this_frame_are_hit_before_the_next_step()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Assert.False(world.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        Ground(top: 2f);
        // Goes through the static entry point, which reaches the world installed above. The name
        // is qualified because plain Physics would mean this test namespace.
        Assert.True(Engine.Physics.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
    }
}

/// <summary>
/// Covers both ways to switch contact off: by layer pair for whole groups, and by collider pair for
/// two particular colliders.
/// </summary>
public class CollisionFilterTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_layer_matrix_decides_whether_a_body_lands(bool collide, bool lands)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var floor = Ground(top: 0f);
        floor.Owner.Layer = 8;
        var crate = Box("crate", new Vector3(0, 1, 0), Vector3.One);
        crate.Owner.Layer = 9;
        world.SetLayerCollision(8, 9, collide);
        // Read with the layers swapped, since the setting belongs to the pair and not to an order.
        Assert.Equal(collide, world.GetLayerCollision(9, 8));
        Assert.True(world.GetLayerCollision(8, 8));
        world.Steps(100);
        // A landed crate has its centre near 0.5; one that passes through falls for two seconds
        // and is far below zero.
        Assert.Equal(lands, crate.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void Layer_numbers_outside_the_range_are_refused()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        // Layers run from 0 to 31, so 32 and -1 are the nearest values outside at either end.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.SetLayerCollision(0, 32, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Bit(-1));
    }

    [Fact]
    public void Ignoring_a_pair_lets_one_pass_through_the_other_even_while_resting_on_it()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var floor = Ground(top: 0f);
        var crate = Box("crate", new Vector3(0, 1, 0), Vector3.One);
        var other = Box("other", new Vector3(5, 1, 0), Vector3.One);
        // Let both crates settle first, so the pair is already in contact when it is ignored.
        world.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        world.IgnoreCollision(floor, crate.GetComponent<BoxCollider>()!);
        Assert.True(world.IsCollisionIgnored(crate.GetComponent<BoxCollider>()!, floor));
        // After two seconds the crate may be asleep, and a sleeping body would stay put with
        // nothing under it.
        crate.WakeUp();
        world.Steps(50);
        Assert.True(crate.Transform.Position.Y < -1f);
        // The second crate stands on the same floor and must stay there: the exemption covers one
        // pair, not the whole floor.
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }
}
