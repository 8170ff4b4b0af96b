/*
 * Checks the physics world's box queries, CheckBox and OverlapBox, against colliders placed by
 * hand. Neither method steps the world before asking, so a query must see colliders, and a changed
 * layer, as they stand at that moment.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// The second argument of CheckBox holds half extents. The block spans -1 to 1, so at x = 1.75
    /// a square box reaches in to 1.15 and misses, while turned 45 degrees its corner reaches 0.6 *
    /// 1.414 = 0.85, to 0.90, and hits.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 0f, 0f, true)]     // resting on the block's top face, reaching into it
    [InlineData(0f, 2.6f, 0f, 0f, false)]    // just above it
    [InlineData(1.75f, 0f, 0f, 0f, false)]   // beside a face, square to it
    [InlineData(1.75f, 0f, 0f, 45f, true)]   // the same place turned: a corner reaches in
    public void A_box_overlaps_what_its_turned_volume_reaches(float x, float y, float z, float yaw, bool expected)
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var block = new SceneObject("block");
        block.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Assert.Equal(expected, world.CheckBox(new Vector3(x, y, z), new Vector3(0.6f), rotation));
    }

    [Fact]
    public void Triggers_and_the_ignored_body_do_not_count_and_other_bodies_do()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Zone("zone", Vector3.Zero, new Vector3(4, 4, 4));
        Assert.False(world.CheckBox(Vector3.Zero, Vector3.One, Quaternion.Identity));
        var crate = Box("crate", new Vector3(0, 0, 0), Vector3.One, mass: 5f);
        Assert.True(world.CheckBox(new Vector3(0.5f, 0, 0), new Vector3(0.4f), Quaternion.Identity));
        // Same query as above, so only the ignored crate can account for the different answer.
        Assert.False(world.CheckBox(new Vector3(0.5f, 0, 0), new Vector3(0.4f), Quaternion.Identity, ignore: crate));
        // Mask 1 holds only layer 0, so moving the crate to layer 4 hides it.
        crate.Owner.Layer = 4;
        Assert.False(world.CheckBox(new Vector3(0.5f, 0, 0), new Vector3(0.4f), Quaternion.Identity, layerMask: 1));
    }

    [Fact]
    public void Overlap_lists_every_solid_collider_in_the_box_on_the_layers_asked_for()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Zone("zone", Vector3.Zero, new Vector3(4, 4, 4));
        var crate = Box("crate", new Vector3(0.5f, 0, 0), Vector3.One, mass: 5f);
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(-0.5f, 0, 0);
        var wallCollider = wall.AddComponent(new BoxCollider { Size = Vector3.One });
        Box("far", new Vector3(5f, 0, 0), Vector3.One, mass: 5f);
        var found = new List<Collider> { wallCollider }; // added to, not cleared
        // The return value counts what this call found, crate and wall, while the list also keeps
        // its earlier entry: 1 + 2 = 3, with the wall in it twice.
        Assert.Equal(2, world.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, found));
        Assert.Equal(3, found.Count);
        Assert.Contains(crate.GetComponent<BoxCollider>()!, found);
        Assert.Equal(2, found.Count(c => c == wallCollider));
        wall.Layer = 4;
        found.Clear();
        Assert.Equal(1, world.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, found, layerMask: ~(1 << 4)));
        Assert.Same(crate.GetComponent<BoxCollider>(), found[0]);
    }
}
