/*
 * Checks loaded world models against what a car, a door or a camera needs from them: room to park,
 * drive in, be lifted and be towed. Each test loads a model through Model into the engine held in
 * _e, finds parts by name with Tree.Get and compares their positions and world bounds, so renaming
 * a part breaks a test just as moving it does. xUnit makes a new instance of the class for each
 * test case, so each case has its own engine, which Dispose ends.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The world pieces with parts the game drives: spawn platform, garage door, workshop bay, trailers.</summary>
public class WorldModelTests : IDisposable
{
    private readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    private SceneObject Model(string model) => ContentFiles.Load(_e.Runtime, model).Root;

    [Fact]
    public void The_spawn_platform_carries_two_spawn_points_on_opposite_pads_facing_along_the_turn()
    {
        var root = Model("world/spawn_platform");
        var deck = Tree.Get(root, "Deck").GetComponent<MeshRenderer>()!;
        // Half the deck's width is its radius because the deck is round. It comes from the mesh's
        // own bounds, so it matches world distances only while the deck is not scaled.
        var radius = deck.Mesh!.Bounds.Extents.X;
        var top = deck.WorldBounds.Max.Y;
        var points = new[] { Tree.Get(root, "Spawn0"), Tree.Get(root, "Spawn1") };
        foreach (var p in points)
        {
            var pos = p.Transform.Position;
            Assert.InRange(pos.Y, top, top + 0.05f);
            // Direction from the platform's middle out to the point, flattened. A heading along
            // the turn is square to it, so the dot product is near 0; 0.05 allows about 3 degrees
            // either way.
            var radial = Vector3.Normalize(new Vector3(pos.X, 0f, pos.Z));
            Assert.True(MathF.Abs(Vector3.Dot(p.Transform.Forward, radial)) < 0.05f, $"{p.Name} does not face along the turn");
            // A car of up to 5.2 x 2 m parked on the point stays on the deck.
            foreach (var corner in new[] { new Vector3(1f, 0f, 2.6f), new Vector3(-1f, 0f, 2.6f), new Vector3(1f, 0f, -2.6f), new Vector3(-1f, 0f, -2.6f) })
            {
                // The corners are half the car's size in the point's own space, so its heading
                // counts. For a point 2.5 m out and facing along the turn, the far corner lies 3.5
                // m out and 2.6 m along, about 4.36 m from the middle, and the radius must exceed
                // that.
                var c = p.Transform.TransformPoint(corner);
                Assert.True(new Vector2(c.X, c.Z).Length() < radius, $"{p.Name}: a car's corner would hang off the deck");
            }
        }
        var a = points[0].Transform.Position;
        var b = points[1].Transform.Position;
        // Opposite pads mean one point is the other mirrored through the middle, so both X and Z
        // change sign.
        Assert.Equal(-a.X, b.X, 0.01f);
        Assert.Equal(-a.Z, b.Z, 0.01f);
        Assert.True(new Vector2(a.X, a.Z).Length() > 2.5f, "spawn points too close to the middle for two cars");
        // Both face the same way round, so the platform turns both cars forwards or both backwards.
        Assert.True(Vector3.Dot(points[0].Transform.Forward, points[1].Transform.Forward) < -0.99f);
    }

    [Fact]
    public void The_garage_door_fills_the_opening_when_shut_and_hides_above_it_when_raised()
    {
        var root = Model("world/garage");
        var left = Tree.BoundsOf(Tree.Get(root, "FrontL"));
        var right = Tree.BoundsOf(Tree.Get(root, "FrontR"));
        var lintel = Tree.BoundsOf(Tree.Get(root, "Lintel"));
        var floorTop = Tree.BoundsOf(Tree.Get(root, "Floor")).Max.Y;
        var door = Tree.Get(root, "GarageDoor");
        // The door is a bare parent node, so moving it moves all its parts, and its bounds come
        // from its children.
        Assert.Null(door.GetComponent<MeshRenderer>());
        var shut = Tree.BoundsOf(door);
        Assert.True(shut.Min.X <= left.Max.X && shut.Max.X >= right.Min.X, "the door is narrower than the opening");
        Assert.InRange(shut.Min.Y, floorTop - 0.01f, floorTop + 0.05f);
        Assert.True(shut.Max.Y >= lintel.Min.Y, "a gap above the shut door");
        // Just inside the front wall, so it slides up behind the wall above the opening.
        Assert.InRange(shut.Min.Z, lintel.Max.Z, lintel.Max.Z + 0.2f);

        // The lift has to bring the door's bottom edge up to the lintel. With at most 0.05 under
        // the shut door and 0.01 of slack, 3.3 is enough only while the lintel's underside is no
        // more than 3.36 above the floor.
        door.Transform.LocalPosition += new Vector3(0f, 3.3f, 0f);
        var raised = Tree.BoundsOf(door);
        Assert.True(raised.Min.Y >= lintel.Min.Y - 0.01f, "the raised door still hangs into the opening");
        Assert.True(raised.Max.Y <= Tree.BoundsOf(Tree.Get(root, "Roof")).Min.Y + 0.01f, "the raised door pokes through the roof");
    }

    [Fact]
    public void The_workshop_has_a_lift_wide_enough_for_a_car_and_a_camera_point_in_the_shed()
    {
        var root = Model("world/oficina");
        var shed = Tree.BoundsOf(root);
        var l = Tree.BoundsOf(Tree.Get(root, "LiftPostL"));
        var r = Tree.BoundsOf(Tree.Get(root, "LiftPostR"));
        // Measured between the posts' inner faces; 2.6 leaves a 2 m wide car 0.3 on each side.
        Assert.True(r.Min.X - l.Max.X > 2.6f, "the lift posts are too close for a car");
        Assert.True(Tree.BoundsOf(Tree.Get(root, "LiftBeam")).Min.Y > 2.5f, "a car does not fit under the lift beam");
        var cam = Tree.Get(root, "BayCamera");
        // The camera point is only a marker: without a mesh or children it adds nothing visible to
        // the shed.
        Assert.Null(cam.GetComponent<MeshRenderer>());
        Assert.Equal(0, cam.Transform.ChildCount);
        Assert.True(shed.Contains(cam.Transform.Position));
        Assert.True(cam.Transform.Position.Y > 2f);
    }

    [Fact]
    public void The_lift_bays_roller_door_is_rolled_up_clear_of_a_car_and_the_second_bays_is_shut()
    {
        var root = Model("world/oficina");
        var roll = Tree.BoundsOf(Tree.Get(root, "BayDoorRoll"));
        Assert.True(roll.Min.Y > 2.5f, "a car does not fit under the rolled-up door");
        var left = Tree.BoundsOf(Tree.Get(root, "BayDoorGuideL"));
        var right = Tree.BoundsOf(Tree.Get(root, "BayDoorGuideR"));
        var lift = (Tree.BoundsOf(Tree.Get(root, "LiftPostL")), Tree.BoundsOf(Tree.Get(root, "LiftPostR")));
        // The door's opening is as wide as the lift's: a car that fits between the posts drives in.
        Assert.True(left.Max.X <= lift.Item1.Min.X && right.Min.X >= lift.Item2.Max.X, "the door's guides stand in the lift's way");
        var shut = Tree.BoundsOf(Tree.Get(root, "SecondDoor"));
        // These heights are absolute, so they hold only while the model's floor lies near Y 0.
        Assert.True(shut.Min.Y < 0.15f && shut.Max.Y > 3f, "the second bay's door does not close its opening");
        Assert.True(Tree.BoundsOf(Tree.Get(root, "Post2")).Max.X < shut.Min.X, "the middle post stands in the second door");
    }

    [Theory]
    [InlineData("world/carreta")]
    [InlineData("world/trailer_box")]
    public void A_trailer_couples_at_the_front_at_the_height_of_the_cars_hitch(string model)
    {
        var root = Model(model);
        Assert.Equal("Carreta", root.Tag);
        var hitch = Tree.Get(root, "Hitch");
        Assert.Null(hitch.GetComponent<MeshRenderer>());
        var b = Tree.BoundsOf(root);
        var h = hitch.Transform.Position;
        Assert.True(h.Z < b.Min.Z + 0.1f, "the hitch is not at the front (-Z) end");
        Assert.Equal(0f, h.X, 0.01f);
        // The height is read from a car's model instead of being written here, so moving the hitch
        // on either the car or the trailer alone fails the test.
        var carHitch = Tree.Get(ContentFiles.Load(_e.Runtime, "cars/capivara").Root, "Hitch").Transform.Position.Y;
        Assert.Equal(carHitch, h.Y, 0.05f);
        foreach (var name in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            // Tyre is looked up inside its own wheel because the four wheels use the same child
            // name. The tyres must touch Y 0 within 5 mm, or the hitch heights would not be
            // measured from the same ground.
            var tyre = Tree.Get(Tree.Get(root, name), "Tyre").GetComponent<MeshRenderer>()!;
            Assert.Equal(0f, tyre.WorldBounds.Min.Y, 0.005f);
        }
    }
}
