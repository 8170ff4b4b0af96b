/*
 * Checks the camera rig that follows the character, plus the minimap camera, by building small
 * scenes in code and stepping them frame by frame. Every test creates its WorldEngine before any
 * scene object, builds the rig through Rig, then advances time with Frames and reads transforms
 * back. The early tests install no physics, so they see pure following, turning and enabling. The
 * later ones install it and put slabs, boxes or a tree crown in the way to see how far the camera
 * is pulled in.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class ThirdCamTests
{
    /// <summary>A rig: pivot with the orbit component, its first child carrying the camera.</summary>
    internal static ThirdCam Rig(Vector3 pivotAt, Transform? target, Vector3? offset = null)
    {
        // The order matters: the pivot is placed and its camera child created before ThirdCam is
        // added, because the component picks up its child and may snap to the target as it is
        // added. Target and offset are set in the initialiser for the same reason.
        var pivot = new SceneObject("ThirdCam");
        pivot.Transform.Position = pivotAt;
        pivot.CreateChild("Camera").AddComponent(new Camera());
        return pivot.AddComponent(new ThirdCam { target = target, offset = offset ?? new Vector3(0.5f, 1.5f, 4f) });
    }

    private static Transform Target(Vector3 at)
    {
        var o = new SceneObject("Personagem");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// The two distances bracket the threshold: exactly 5 must not snap. The distance is measured
    /// to the target itself, not to the raised goal, which at 5 units away and 1.5 up would already
    /// be about 5.22 away.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void The_rig_snaps_onto_the_target_only_beyond_five_units(float distance, bool snaps)
    {
        using var e = new WorldEngine();
        var target = Target(new Vector3(0f, 0f, distance));
        var rig = Rig(Vector3.Zero, target);
        var expected = snaps ? new Vector3(0f, 1.5f, distance) : Vector3.Zero;
        // No frame has run yet, so this position can only come from the snap made while the
        // component was added.
        Assert.Equal(expected, rig.Transform.Position);
        Assert.Same(rig.Transform.GetChild(0), rig.child);
        Assert.Equal(rig.offset, rig.saveOffset);
    }

    [Fact]
    public void At_sixty_frames_a_second_each_frame_closes_a_quarter_of_the_gap()
    {
        using var e = new WorldEngine();
        // Four units away keeps the target inside the snap distance, so the rig has to glide.
        var target = Target(new Vector3(4f, 0f, 0f));
        var rig = Rig(Vector3.Zero, target);
        var goal = new Vector3(4f, 1.5f, 0f);
        e.Frames(1);
        Assert.True(Vector3.Distance(goal * 0.25f, rig.Transform.Position) < 1e-4f);
        e.Frames(1);
        // Each frame covers a quarter of what remains, not of the whole way: after two frames 0.75
        // * 0.75 = 0.5625 of the gap is left, so 0.4375 is covered and x is 1.75.
        Assert.True(Vector3.Distance(goal * (1f - 0.75f * 0.75f), rig.Transform.Position) < 1e-4f);
        // The offset is split in two: its height lifts the pivot's goal, while only its sideways
        // and backward parts go to the camera child.
        Assert.Equal(new Vector3(0.5f, 0f, 4f), rig.child!.LocalPosition);
    }

    [Fact]
    public void A_frame_of_a_fifteenth_of_a_second_lands_on_the_goal()
    {
        // The share closed grows with frame time: a quarter at 1/60 s means 15 per second, so 1/15
        // s closes the whole gap. The target is about 3.6 units away, too near for a snap to
        // explain the result.
        using var e = new WorldEngine(frameDelta: 1f / 15f);
        var target = Target(new Vector3(3f, 0f, 2f));
        var rig = Rig(Vector3.Zero, target);
        e.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(3f, 1.5f, 2f), rig.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(1f, -55f)]   // dragging up tilts the view up to its limit
    [InlineData(-1f, 60f)]   // dragging down tilts it down to its limit
    public void The_pitch_stops_at_its_limits_and_leaves_them_at_once(float drag, float limit)
    {
        using var e = new WorldEngine();
        var rig = Rig(Vector3.Zero, null);
        e.Runtime.Input.SetScriptAxis(InputState.TouchY, drag * 100f); // 10 degrees a frame
        // Ten frames ask for 100 degrees, well past either limit.
        e.Frames(10);
        Assert.Equal(limit, rig.YRotation);
        // A tenth of the drag the other way gives 1 degree, so the pitch must read -54 or 59 after
        // one frame. Had the excess drag been stored up, it would still sit at the limit.
        e.Runtime.Input.SetScriptAxis(InputState.TouchY, -drag * 10f);
        e.Frames(1);
        Assert.Equal(limit - MathF.Sign(limit) * 1f, rig.YRotation, 4);
        // Positive pitch looks down: the camera's forward points below the horizon.
        var forward = rig.Transform.GetChild(0).Forward;
        Assert.Equal(MathF.Sign(limit) < 0, forward.Y > 0f);
        Assert.Equal(-MathF.Sin(rig.YRotation * MathUtil.Deg2Rad), forward.Y, 4);
    }

    [Fact]
    public void Turning_keeps_going_past_full_circles()
    {
        using var e = new WorldEngine();
        var rig = Rig(Vector3.Zero, null);
        e.Runtime.Input.SetScriptAxis(InputState.TouchX, 300f); // 30 degrees a frame, to the right
        var total = 0f;
        var last = Heading.Of(rig.Transform);
        for (var i = 0; i < 30; i++)
        {
            e.Frames(1);
            var now = Heading.Of(rig.Transform);
            // A heading wraps at a full circle, so the turn is summed from per-frame differences.
            // That works because 30 degrees a frame is far below the 180 at which the shorter way
            // round becomes ambiguous.
            total += MathUtil.DeltaAngle(last, now);
            last = now;
        }
        // 30 frames of 30 degrees make 900, two and a half circles, which leaves the heading at
        // 180.
        Assert.Equal(900f, total, 1);
        // Dragging right turns the view right (clockwise from above).
        Assert.Equal(180f, Heading.Of(rig.Transform), 1);
    }

    [Fact]
    public void Enabling_again_restores_the_offset_and_the_axes_and_shows_the_rig_camera_only_while_enabled()
    {
        using var e = new WorldEngine();
        var target = Target(Vector3.Zero);
        var rig = Rig(new Vector3(0f, 1.5f, 0f), target);
        var camera = rig.child!.Owner.GetComponent<Camera>()!;
        e.Frames(1);
        // Spoils the public settings after the rig has saved its offset, so that enabling again
        // has something to restore.
        rig.offset = new Vector3(9f, 9f, 9f);
        rig.axisX = "Outro";
        rig.sensitivity = 3f;
        rig.Enabled = false;
        Assert.False(camera.Enabled);

        target.Position = new Vector3(50f, 0f, 0f); // a drive far away
        rig.Enabled = true;
        Assert.True(camera.Enabled);
        Assert.Equal(rig.saveOffset, rig.offset);
        Assert.Equal((InputState.TouchX, InputState.TouchY, 0.1f), (rig.axisX, rig.axisY, rig.sensitivity));
        // The snap used the offset as it was before the reset.
        Assert.Equal(new Vector3(50f, 9f, 0f), rig.Transform.Position);
    }

    /// <summary>The character as the scene has it: a capsule body standing on the ground.</summary>
    private static Transform StandingCharacter(Vector3 at)
    {
        // The capsule's centre is half its height up, so the object's position is at the feet.
        // Frozen rotation keeps the body from tipping over.
        var o = new SceneObject("Personagem");
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { Mass = 70f, FreezeRotation = true });
        o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        return o.Transform;
    }

    private static void Slab(string name, Vector3 centre, Vector3 size)
    {
        // The position is the box's centre, so the ground slabs, 1 thick and centred at y = -0.5,
        // have their top at y = 0.
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
    }

    [Theory]
    [InlineData(-55f)] // looking up as far as the rig goes: the camera would be 2 m under the ground
    [InlineData(-30f)]
    [InlineData(-20f)]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void At_every_pitch_the_camera_stays_above_the_ground_on_the_line_to_the_character(float pitch)
    {
        using var e = new WorldEngine();
        e.Runtime.InstallPhysics();
        Slab("Chao", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var character = StandingCharacter(Vector3.Zero);
        // The pivot starts at its goal height inside the character's own capsule, so the test also
        // requires that the followed body does not count as an obstacle.
        var rig = Rig(new Vector3(0f, 1.6f, 0f), character, new Vector3(0.35f, 1.6f, 4.4f));
        rig.YRotation = pitch;
        e.Frames(10);
        var eye = rig.child!.Position;
        Assert.True(eye.Y >= rig.clearance - 0.02f, $"camera at {eye} for pitch {pitch}");
        // Pulled in, not moved off the line: the camera is still on the ray from the pivot through its offset.
        var along = Vector3.Normalize(rig.Transform.TransformDirection(new Vector3(0.35f, 0f, 4.4f)));
        var fromPivot = eye - rig.Transform.Position;
        Assert.True(Vector3.Distance(along * fromPivot.Length(), fromPivot) < 1e-3f, $"camera off its line: {fromPivot}");
        // Level or looking down, nothing is in the way, so the full offset must be kept exactly.
        // At -20 degrees the unobstructed camera would be only about 0.1 above the ground.
        if (pitch >= 0f) Assert.Equal(new Vector3(0.35f, 0f, 4.4f), rig.child.LocalPosition);
    }

    [Theory]
    [InlineData(false)] // a wall
    [InlineData(true)]  // a parked car: a moving body counts as much as the fixed world
    public void A_wall_or_a_car_behind_the_character_pulls_the_camera_in_front_of_it(bool moving)
    {
        using var e = new WorldEngine();
        e.Runtime.InstallPhysics();
        Slab("Chao", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var character = StandingCharacter(Vector3.Zero);
        // The rig looks along -Z; the camera sits 4.4 m behind, at +Z. The obstacle's near face is at z = 2.
        var obstacle = new SceneObject("Obstaculo");
        obstacle.Transform.Position = new Vector3(0f, 1.5f, 3f);
        obstacle.AddComponent(new BoxCollider { Size = new Vector3(8f, 3f, 2f) });
        if (moving) obstacle.AddComponent(new Rigidbody { Mass = 900f, IsKinematic = true });
        var rig = Rig(new Vector3(0f, 1.6f, 0f), character, new Vector3(0.35f, 1.6f, 4.4f));
        e.Frames(10);
        var eye = rig.child!.Position;
        // The box spans z = 2 to 4 and the full offset ends beyond it at 4.4, so the upper bound
        // demands the near side. The lower bound rejects a camera collapsed onto the character.
        Assert.InRange(eye.Z, 1f, 2f - rig.clearance + 0.02f);
        obstacle.Destroy();
        e.Frames(2);
        // With the obstacle gone, the camera must be back at its exact offset within two frames.
        Assert.Equal(new Vector3(0.35f, 0f, 4.4f), rig.child.LocalPosition);
    }

    [Fact]
    public void A_pivot_left_inside_a_car_beside_the_character_still_keeps_the_camera_out_of_it()
    {
        using var e = new WorldEngine();
        e.Runtime.InstallPhysics();
        Slab("Chao", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var character = StandingCharacter(Vector3.Zero);
        // A van's side against the character's left, taller than the pivot; the camera looks along -Z.
        var van = new SceneObject("Furgao");
        // The van covers x = -2.31 to -0.31, one centimetre clear of the capsule's 0.3 radius, and
        // reaches 2.2 high, above the pivot at 1.6.
        van.Transform.Position = new Vector3(-1.31f, 1.1f, 0f);
        van.AddComponent(new BoxCollider { Size = new Vector3(2f, 2.2f, 5f) });
        van.AddComponent(new Rigidbody { Mass = 2000f, IsKinematic = true });
        var rig = Rig(new Vector3(-0.7f, 1.6f, 0f), character, new Vector3(0.35f, 1.6f, 4.4f));
        // One glide of a quarter of the way leaves the pivot still in the van's side.
        e.Frames(1);
        // Guards the setup: a quarter of the way from -0.7 to 0 leaves the pivot at -0.525, still
        // inside the van. Without this the checks below could pass without testing that case.
        Assert.True(rig.Transform.Position.X < -0.31f);
        var eye = rig.child!.Position;
        Assert.True(eye.X > -0.31f + rig.clearance - 0.02f, $"camera at {eye}, in the van");
        Assert.True(eye.Z > 4f, $"camera at {eye}, pulled in though nothing is behind");
    }

    [Fact]
    public void A_tree_top_stops_the_camera_and_nothing_else()
    {
        using var e = new WorldEngine();
        var world = e.Runtime.InstallPhysics();
        GameLayers.Separate(world);
        Slab("Chao", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var character = StandingCharacter(Vector3.Zero);
        var crown = new SceneObject("Copa");
        crown.Transform.Position = new Vector3(0f, 4.4f, 2f);
        // The crown is a ball 4 across, hence the radius of 2 in the distance check below. It has
        // no collider; the rig learns of it through the blockers field.
        crown.AddComponent(new ViewBlocker { sphere = true, size = new Vector3(4f) });
        var rig = Rig(new Vector3(0f, 1.6f, 0f), character, new Vector3(0.35f, 1.6f, 4.4f));
        rig.blockers = new SceneObject("ViewBlockers").AddComponent<ViewBlockerField>();
        // At 60 degrees the unobstructed camera would be near y = 5.4, z = 2.2, about 1.1 from the
        // crown's centre and so well inside it.
        rig.YRotation = ThirdCam.MaxPitch; // looking down from high up behind: through the crown
        e.Frames(10);
        var eye = rig.child!.Position;
        Assert.True(Vector3.Distance(eye, crown.Transform.Position) >= 2f + rig.clearance - 0.02f, $"camera at {eye}, in the crown");
        Assert.True(eye.Y > 2f, $"camera at {eye}, pulled further in than the crown asks");

        // What walks, drives and looks for the ground goes through it.
        Assert.True(world.RayCast(new Vector3(0f, 10f, 2f), -Vector3.UnitY, out var ground));
        Assert.Equal("Chao", ground.Collider.Owner.Name);
        // The box sits at the crown's very centre, and the sphere cast below runs straight through
        // it, so either would report a hit if the crown were part of the physics world.
        Assert.False(world.CheckBox(crown.Transform.Position, new Vector3(0.5f), Quaternion.Identity));
        Assert.False(world.SphereCast(new Vector3(0f, 4.4f, 10f), 0.3f, -Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void The_minimap_camera_copies_its_reference_and_stays_put_without_one()
    {
        using var e = new WorldEngine();
        var view = new SceneObject("Vista");
        view.Transform.SetPositionAndRotation(new Vector3(3f, 60f, 4f), MathUtil.FromEulerDegrees(new Vector3(-90f, 30f, 0f)));
        var map = new SceneObject("Minimapa").AddComponent(new MinimapCamera { reference = view.Transform });
        e.Frames(1);
        Assert.Equal(view.Transform.Position, map.Transform.Position);
        Assert.True(Quaternion.Dot(view.Transform.Rotation, map.Transform.Rotation) > 0.99999f);

        var still = new SceneObject("Parado").AddComponent(new MinimapCamera());
        // Moved after the component is added, so a camera without a reference must leave alone
        // whatever position it is given.
        still.Transform.Position = new Vector3(1f, 2f, 3f);
        e.Frames(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), still.Transform.Position);
    }
}
