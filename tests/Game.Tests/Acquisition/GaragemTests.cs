/*
 * Tests the garage's trigger zone, which opens a door for cars and shuts it when visitors leave.
 * Garage builds the door with its animator and hinge, and the zone that drives them; Visitor makes
 * a tagged box that the tests move in and out by setting its position. Frames must run after each
 * move before the zone reacts. The animator's "open" flag shows the decision, and the hinge's
 * Progress shows how far the door has moved.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.Tests.World;

namespace Game.Tests.Acquisition;

public class GaragemTests
{
    /// <summary>
    /// The zone reaches from -4 to 4 in x, 0 to 3 in y and -5 to 5 in z, so the first point is well
    /// within it and the second far off to the side.
    /// </summary>
    private static readonly Vector3 Inside = new(0f, 1f, 0f), Outside = new(40f, 1f, 0f);

    private static (Garagem Zone, Animator Door, HingeTrack Hinge) Garage()
    {
        var door = new SceneObject("GarageDoor");
        var anim = door.AddComponent<Animator>();
        var hinge = door.AddComponent(new HingeTrack { OpenPosition = new Vector3(0f, 2.5f, 0f), Duration = 0.5f });
        var zone = new SceneObject("Garagem");
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 3f, 10f), Center = new Vector3(0f, 1.5f, 0f) });
        return (zone.AddComponent(new Garagem { anim = anim, _tag = "Carro" }), anim, hinge);
    }

    private static SceneObject Visitor(string tag, Vector3 at)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1f, 3f) });
        return o;
    }

    [Fact]
    public void A_car_inside_keeps_the_door_open_and_driving_out_shuts_it()
    {
        using var e = new WorldEngine();
        var (_, anim, hinge) = Garage();
        var car = Visitor("Carro", Outside);
        e.Frames(3);
        Assert.False(anim.GetBool("open"));

        car.Transform.Position = Inside;
        // The hinge takes 0.5 s, about 30 frames, so 60 are enough for a full swing with room to
        // spare.
        e.Frames(60);
        Assert.True(anim.GetBool("open"));
        Assert.Equal(1f, hinge.Progress);

        car.Transform.Position = Outside;
        // A few frames suffice for the flag, which is checked before the door has had time to
        // close; the swing itself gets the next 60.
        e.Frames(3);
        Assert.False(anim.GetBool("open"));
        e.Frames(60);
        Assert.Equal(0f, hinge.Progress);
    }

    [Fact]
    public void The_character_walking_out_shuts_the_door()
    {
        using var e = new WorldEngine();
        var (_, anim, _) = Garage();
        var walker = Visitor("PlayerChar", Inside);
        e.Frames(3);
        Assert.False(anim.GetBool("open")); // the character does not open it
        // Opened by hand because the character does not do it. The door must then stay open while
        // the character stands inside, and shut only on the way out.
        anim.SetBool("open", true);
        e.Frames(3);
        Assert.True(anim.GetBool("open"));
        walker.Transform.Position = Outside;
        e.Frames(3);
        Assert.False(anim.GetBool("open"));
    }

    [Theory]
    [InlineData("Carro")]
    [InlineData("PlayerChar")]
    public void While_a_car_stays_inside_the_door_stays_open_when_another_visitor_leaves(string leaverTag)
    {
        using var e = new WorldEngine();
        var (_, anim, _) = Garage();
        var parked = Visitor("Carro", Inside);
        // Moved 2.5 to the side, the box covers x from 1.75 to 3.25: still inside the zone and
        // clear of the parked car, which ends at 0.75.
        var leaver = Visitor(leaverTag, Inside + new Vector3(2.5f, 0f, 0f));
        e.Frames(5);
        Assert.True(anim.GetBool("open"));
        leaver.Transform.Position = Outside;
        // Checked after a single frame as well, so that a door which shuts on the exit and opens
        // again for the parked car a little later is caught.
        e.Frames(1);
        Assert.True(anim.GetBool("open"));
        e.Frames(5);
        Assert.True(anim.GetBool("open"));
        // Placed 8 further along z so that it does not land on the visitor that left before; the
        // boxes are 3 long.
        parked.Transform.Position = Outside + new Vector3(0f, 0f, 8f);
        e.Frames(3);
        Assert.False(anim.GetBool("open"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_with_other_tags_change_nothing(bool openBefore)
    {
        using var e = new WorldEngine();
        var (_, anim, _) = Garage();
        anim.SetBool("open", openBefore);
        // The tag differs from the zone's "Carro" only in its first letter, so this also shows
        // that case matters. Running from both door states proves that such a visitor neither
        // opens nor shuts it.
        var other = Visitor("carro", Outside);
        e.Frames(2);
        other.Transform.Position = Inside;
        e.Frames(5);
        Assert.Equal(openBefore, anim.GetBool("open"));
        other.Transform.Position = Outside;
        e.Frames(5);
        Assert.Equal(openBefore, anim.GetBool("open"));
    }
}
