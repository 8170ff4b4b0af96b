/*
 * Checks the enter, stay and leave callbacks that the physics world sends when a trigger and
 * another collider overlap. The tests mostly place objects by hand, step the world a known number
 * of times and compare the ordered strings in a TriggerLog, so an extra, missing or misplaced call
 * fails. An overlap's first step gives enter, each later one stay, and the end of it leave.
 * ZoneAndBall builds the scene many of them share, and the small components nested here throw,
 * deactivate or override a single callback where a log is not enough.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Gravity is off so the ball stays where a test puts it, and it starts at x = -10, outside the
    /// zone. Both logs are attached before the first step, so they hear the pair from its first
    /// enter.
    /// </summary>
    private static (PhysicsWorld world, BoxCollider zone, Rigidbody ball, TriggerLog zoneLog, TriggerLog ballLog) ZoneAndBall(TestEngine e)
    {
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var zone = Zone("zone", Vector3.Zero, new Vector3(4, 4, 4));
        var ball = Ball("ball", new Vector3(-10, 0, 0));
        return (world, zone, ball, zone.Owner.AddComponent<TriggerLog>(), ball.Owner.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_collider_passing_through_reports_enter_once_stay_each_step_and_leave_once_on_both_sides()
    {
        using var e = new TestEngine();
        var (world, _, ball, zoneLog, ballLog) = ZoneAndBall(e);
        world.Steps(3);
        ball.Transform.Position = Vector3.Zero;
        world.Steps(5);
        ball.Transform.Position = new Vector3(10, 0, 0);
        world.Steps(3);
        // Of the five steps inside, the first gives enter and the other four stay. The three steps
        // after the ball is moved out give one leave, and the three before it came in give
        // nothing.
        string[] expected = ["enter ball", "stay ball", "stay ball", "stay ball", "stay ball", "leave ball"];
        Assert.Equal(expected, zoneLog.Calls);
        Assert.Equal(expected.Select(c => c.Replace("ball", "zone")), ballLog.Calls);
    }

    [Fact]
    public void A_static_zone_and_a_static_box_report_stay_every_quiet_step_and_leave_when_the_box_is_moved_out()
    {
        using var e = new TestEngine();
        // Neither object has a Rigidbody, so nothing here moves by simulation and the pair must be
        // kept up without a body that is awake. Six steps inside give enter and five stays, three
        // outside give a single leave, and two after the return give enter and stay.
        var world = e.Runtime.InstallPhysics();
        var zoneLog = Zone("zone", Vector3.Zero, new Vector3(4, 4, 4)).Owner.AddComponent<TriggerLog>();
        var post = new SceneObject("post");
        post.AddComponent(new BoxCollider { Size = Vector3.One });
        world.Steps(6);
        post.Transform.Position = new Vector3(10, 0, 0);
        world.Steps(3);
        post.Transform.Position = new Vector3(1, 0, 0);
        world.Steps(2);
        Assert.Equal(["enter post", "stay post", "stay post", "stay post", "stay post", "stay post", "leave post", "enter post", "stay post"], zoneLog.Calls);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_stays_inside()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f);
        var zoneLog = Zone("zone", new Vector3(0, 0.9f, 0), new Vector3(4, 2, 4)).Owner.AddComponent<TriggerLog>();
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.One);
        world.Steps(300);
        Assert.True(crate.IsSleeping);
        // Counted only once the crate is asleep, so the next 100 steps must add exactly 100 stays.
        // A pair dropped or reported anew when the body falls asleep would show up as a leave or a
        // second enter.
        var before = zoneLog.Count("stay crate");
        world.Steps(100);
        Assert.Equal(1, zoneLog.Count("enter crate"));
        Assert.Equal(0, zoneLog.Count("leave crate"));
        Assert.Equal(before + 100, zoneLog.Count("stay crate"));
        // The ground is a collider inside the zone as well.
        Assert.Equal(1, zoneLog.Count("enter Ground"));
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. One without a case would remove
    /// nothing, and the test would fail because stays go on where leave is expected.
    /// </summary>
    public static TheoryData<string> Removals => new()
    {
        "deactivate other", "disable other collider", "destroy other", "destroy other collider",
        "deactivate trigger", "disable trigger collider", "destroy trigger",
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Disabling_or_destroying_either_side_reports_leave_to_both(string removal)
    {
        using var e = new TestEngine();
        var (world, zone, ball, zoneLog, ballLog) = ZoneAndBall(e);
        ball.Transform.Position = Vector3.Zero;
        // Two steps put enter and stay in both logs, so whichever side is then removed, exactly
        // one leave may follow, however many steps run after it. The test holds its own references
        // to the logs, which lets it read the one on a destroyed object too.
        world.Steps(2);
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (removal)
        {
            case "deactivate other": ball.Owner.SetActive(false); break;
            case "disable other collider": ballCollider.Enabled = false; break;
            case "destroy other": ball.Owner.Destroy(); break;
            case "destroy other collider": ballCollider.Destroy(); break;
            case "deactivate trigger": zone.Owner.SetActive(false); break;
            case "disable trigger collider": zone.Enabled = false; break;
            case "destroy trigger": zone.Owner.Destroy(); break;
        }
        e.Frames(1); // destruction happens at the end of the frame
        world.Steps(3);
        Assert.Equal(["enter ball", "stay ball", "leave ball"], zoneLog.Calls);
        Assert.Equal(["enter zone", "stay zone", "leave zone"], ballLog.Calls);
    }

    [Fact]
    public void Coming_back_inside_after_a_disable_reports_enter_again()
    {
        using var e = new TestEngine();
        var (world, _, ball, zoneLog, _) = ZoneAndBall(e);
        ball.Transform.Position = Vector3.Zero;
        world.Steps(1);
        ball.Owner.SetActive(false);
        world.Steps(2);
        ball.Owner.SetActive(true);
        world.Steps(1);
        // No stay appears because each active spell lasts a single step, and the two steps while
        // inactive add just one leave.
        Assert.Equal(["enter ball", "leave ball", "enter ball"], zoneLog.Calls);
    }

    [Fact]
    public void Without_leave_on_disable_a_deactivated_collider_is_forgotten_silently_but_destruction_still_reports()
    {
        using var e = new TestEngine();
        var (world, _, ball, zoneLog, _) = ZoneAndBall(e);
        // With this off, deactivating the ball drops the pair without a leave, and since the pair
        // is then forgotten, reactivating the ball inside the zone counts as a new enter.
        world.ReportLeaveOnDisable = false;
        ball.Transform.Position = Vector3.Zero;
        world.Steps(1);
        ball.Owner.SetActive(false);
        world.Steps(2);
        ball.Owner.SetActive(true);
        world.Steps(1);
        ball.Owner.Destroy();
        // Destroying takes effect at the end of a frame, so the frame must run before the log is
        // read. The leave is expected without a further call to Steps.
        e.Frames(1);
        Assert.Equal(["enter ball", "enter ball", "leave ball"], zoneLog.Calls.Where(c => !c.StartsWith("stay")));
    }

    [Fact]
    public void A_kinematic_trigger_moved_onto_a_static_collider_reports_it()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(20, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 3);
        var wallLog = wall.AddComponent<TriggerLog>();
        var zone = Zone("zone", Vector3.Zero, new Vector3(2, 2, 2));
        var rb = zone.Owner.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var zoneLog = zone.Owner.AddComponent<TriggerLog>();
        world.Steps(2);
        Assert.Empty(zoneLog.Calls);
        // The wall fills x = 19.5 to 20.5, so 25 moves of one unit carry the zone from clear of
        // it, through it and out on the far side. A step follows each move because overlaps are
        // found where the zone stands at a step; a single jump to 25 would pass over the wall
        // unseen.
        for (var i = 0; i < 25; i++)
        {
            zone.Transform.Position += new Vector3(1f, 0, 0);
            world.Step(Step);
        }
        Assert.Equal(1, zoneLog.Count("enter wall"));
        Assert.Equal(1, zoneLog.Count("leave wall"));
        Assert.Equal(1, wallLog.Count("enter zone"));
        // Ending at exactly 25 shows that neither the wall nor the steps pushed the kinematic body
        // off the path it was given.
        Assert.Equal(25f, zone.Transform.Position.X, 4);
    }

    [Fact]
    public void A_trigger_on_a_bodys_child_tells_the_body_object_too_and_ignores_its_own_body()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var car = new SceneObject("car");
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<TriggerLog>();
        var seat = car.CreateChild("seat");
        var seatZone = seat.AddComponent<BoxCollider>();
        // The seat zone reaches x = -1.5 to 1.5 and the car's own box only -1 to 1, so the zone
        // overlaps its own body from the start. The expected logs hold no entry for the car, which
        // is how the test sees that such a pair is left out.
        seatZone.Size = new Vector3(3, 2, 2);
        seatZone.IsTrigger = true;
        var seatLog = seat.AddComponent<TriggerLog>();
        var walker = Ball("walker", new Vector3(-1.2f, 0, 0), radius: 0.3f);
        walker.Owner.Tag = "PlayerChar";
        world.Steps(2);
        Assert.Equal(["enter walker", "stay walker"], seatLog.Calls);
        // The car has the Rigidbody and its child the trigger, so the same calls must arrive at
        // both objects.
        Assert.Equal(["enter walker", "stay walker"], carLog.Calls);
        var seen = new List<string>();
        // Added after the two steps, so it hears only the stay of the third. What it records shows
        // that the walker is handed the seat's collider, with the seat's name and tag, and not the
        // car that owns the body.
        walker.Owner.AddComponent(new TagProbe(seen));
        world.Steps(1);
        Assert.Equal(["stay seat Untagged"], seen);
    }

    [Fact]
    public void Two_overlapping_triggers_report_the_pair_once_per_side()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var aLog = Zone("a", Vector3.Zero, Vector3.One * 2).Owner.AddComponent<TriggerLog>();
        var bLog = Zone("b", new Vector3(1, 0, 0), Vector3.One * 2).Owner.AddComponent<TriggerLog>();
        // Each zone is both the trigger and the other collider here, so a pair handled once per
        // trigger would log every call twice.
        world.Steps(2);
        Assert.Equal(["enter b", "stay b"], aLog.Calls);
        Assert.Equal(["enter a", "stay a"], bLog.Calls);
    }

    [Fact]
    public void Layers_that_do_not_collide_do_not_trigger_and_ignored_pairs_neither()
    {
        using var e = new TestEngine();
        var (world, zone, ball, zoneLog, _) = ZoneAndBall(e);
        zone.Owner.Layer = 5;
        ball.Owner.Layer = 6;
        world.SetLayerCollision(5, 6, false);
        // The ball is inside from here on and never moves again, so only the layer and pair
        // settings can change the outcome.
        ball.Transform.Position = Vector3.Zero;
        world.Steps(2);
        Assert.Empty(zoneLog.Calls);
        world.SetLayerCollision(5, 6, true);
        // Layers are allowed again before the pair is ignored, and no step runs in between. The
        // empty log is therefore due to the ignored pair alone.
        world.IgnoreCollision(zone, ball.GetComponent<SphereCollider>()!);
        world.Steps(2);
        Assert.Empty(zoneLog.Calls);
        world.IgnoreCollision(zone, ball.GetComponent<SphereCollider>()!, ignore: false);
        world.Steps(1);
        Assert.Equal(["enter ball"], zoneLog.Calls);
    }

    [Fact]
    public void A_zone_on_a_layer_that_meets_no_layer_reports_leave_then_nothing_until_its_layer_meets_one_again()
    {
        using var e = new TestEngine();
        var (world, zone, ball, zoneLog, ballLog) = ZoneAndBall(e);
        zone.Owner.Layer = 7;
        ball.Transform.Position = Vector3.Zero;
        world.Steps(1);
        // Clears layer 7 against all 32 layers, its own included. The standing pair must still be
        // closed with one leave, and the other two steps add nothing.
        for (var layer = 0; layer < 32; layer++) world.SetLayerCollision(7, layer, false);
        world.Steps(3);
        Assert.Equal(["enter ball", "leave ball"], zoneLog.Calls);
        Assert.Equal(["enter zone", "leave zone"], ballLog.Calls);
        // The ball's layer is never set and it is on layer 0, so allowing this one combination is
        // enough to bring the pair back as a new enter.
        world.SetLayerCollision(7, 0, true);
        world.Steps(1);
        Assert.Equal(["enter ball", "leave ball", "enter ball"], zoneLog.Calls);
    }

    [Fact]
    public void A_failing_callback_ends_only_itself()
    {
        using var e = new TestEngine();
        var (world, zone, ball, zoneLog, ballLog) = ZoneAndBall(e);
        // Sits on the same object as zoneLog, so the test covers a neighbour on the throwing side
        // as well as the ball on the other. Both must still hear enter, and the exception must end
        // up in the engine's log with the component type and its object's name.
        zone.Owner.AddComponent(new Thrower());
        ball.Transform.Position = Vector3.Zero;
        world.Steps(1);
        Assert.Equal(["enter ball"], zoneLog.Calls);
        Assert.Equal(["enter zone"], ballLog.Calls);
        Assert.Contains(e.LogLines, l => l.Contains("Exception in Thrower on zone") && l.Contains("boom"));
    }

    [Fact]
    public void A_callback_that_disables_the_other_collider_ends_its_pair_at_once()
    {
        using var e = new TestEngine();
        var (world, zone, ball, zoneLog, _) = ZoneAndBall(e);
        zone.Owner.AddComponent(new Deactivator());
        ball.Transform.Position = Vector3.Zero;
        world.Steps(3);
        // The ball is switched off within its own enter, so leave follows with no stay, although
        // three steps run.
        Assert.Equal(["enter ball", "leave ball"], zoneLog.Calls);
        Assert.False(ball.Owner.ActiveSelf);
    }

    private sealed class TagProbe(List<string> seen) : Component
    {
        protected internal override void OnTriggerStay(ICollider other) => seen.Add($"stay {other.Owner.Name} {other.Owner.Tag}");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(ICollider other) => throw new InvalidOperationException("boom");
    }

    private sealed class Deactivator : Component
    {
        protected internal override void OnTriggerEnter(ICollider other) => other.Owner.SetActive(false);
    }

    /// <summary>
    /// Holds the list but overrides no callback, so each type below has only the one it declares or
    /// inherits, and the test can read Heard without knowing the type.
    /// </summary>
    private abstract class OneCallback : Component
    {
        public readonly List<string> Heard = new();
    }
    private sealed class EnterOnly : OneCallback
    {
        protected internal override void OnTriggerEnter(ICollider other) => Heard.Add("enter");
    }
    private sealed class StayOnly : OneCallback
    {
        protected internal override void OnTriggerStay(ICollider other) => Heard.Add("stay");
    }
    private class LeaveOnly : OneCallback
    {
        protected internal override void OnTriggerLeave(ICollider other) => Heard.Add("leave");
    }
    // Inherits its only callback.
    private sealed class LeaveInherited : LeaveOnly;
    /// <summary>
    /// Overrides no callback at all. The test puts one on each object to check that a component
    /// with nothing to hear does not keep the listener beside it from being called.
    /// </summary>
    private sealed class Deaf : Component;

    [Theory]
    [InlineData(typeof(EnterOnly), "enter")]
    [InlineData(typeof(StayOnly), "stay")]
    [InlineData(typeof(LeaveOnly), "leave")]
    [InlineData(typeof(LeaveInherited), "leave")]
    public void A_component_that_overrides_one_callback_hears_it_beside_components_that_hear_none(Type type, string heard)
    {
        using var e = new TestEngine();
        var (world, zone, ball, _, _) = ZoneAndBall(e);
        zone.Owner.AddComponent<Deaf>();
        var listener = (OneCallback)Activator.CreateInstance(type, nonPublic: true)!;
        ball.Owner.AddComponent(listener);
        ball.Owner.AddComponent<Deaf>();
        ball.Transform.Position = Vector3.Zero;
        // Two steps inside and two outside produce enter, stay and leave once each. Every listener
        // must therefore end with exactly one entry, and a second one would show in the joined
        // string.
        world.Steps(2);
        ball.Transform.Position = new Vector3(10, 0, 0);
        world.Steps(2);
        Assert.Equal(heard, string.Join(",", listener.Heard));
    }

    [Fact]
    public void A_listener_added_while_a_pair_stands_hears_its_stays_from_the_next_step()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        var zone = Zone("zone", Vector3.Zero, new Vector3(4, 4, 4));
        var post = new SceneObject("post");
        post.AddComponent(new BoxCollider { Size = Vector3.One });
        world.Steps(3);
        // The pair has stood for three steps by now, so its enter is past and is not repeated for
        // the newcomer, which hears only the stays of the next two steps.
        var late = zone.Owner.AddComponent<TriggerLog>();
        world.Steps(2);
        Assert.Equal(["stay post", "stay post"], late.Calls);
    }

    [Fact]
    public void A_round_zone_turning_on_a_turntable_keeps_its_static_overlaps_and_drops_them_when_it_moves_off()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        world.Gravity = Vector3.Zero;
        var table = new SceneObject("table");
        table.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var zone = table.CreateChild("zone");
        zone.AddComponent(new CylinderCollider { IsTrigger = true, Radius = 3f, Height = 2f });
        var log = zone.AddComponent<TriggerLog>();
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(2f, 0f, 0f);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        // The zone sits at the table's centre and is round, so turning does not change what it
        // covers: the post, 2 units out, stays within the radius of 3. The collider's pose still
        // changes at every step, and the pair must survive that without a leave and a new enter.
        for (var i = 0; i < 6; i++)
        {
            table.Transform.Rotate(new Vector3(0f, 7f, 0f));
            world.Step(Step);
        }
        Assert.Equal(["enter post", "stay post", "stay post", "stay post", "stay post", "stay post"], log.Calls);
        // Slid 6 m along x, still turning: the post is outside now.
        for (var i = 0; i < 2; i++)
        {
            table.Transform.Position += new Vector3(3f, 0f, 0f);
            table.Transform.Rotate(new Vector3(0f, 7f, 0f));
            world.Step(Step);
        }
        // After the first slide the zone's centre is at x = 3 and the post is still inside. After
        // the second it is at 6, with the post's near side at 2.25, so 3.75 away and beyond the
        // radius. The leave is thus the last entry.
        Assert.Equal("leave post", log.Calls[^1]);
        Assert.Equal(1, log.Count("leave post"));
    }
}
