/*
 * Drives a capsule character through real physics with a scripted stick, checking speed, leg
 * swing, stopping, walls and ledges. Each test creates the WorldEngine first, then Ground and any
 * obstacle, then a Walker, and finally sets the vertical axis and runs frames. The ground's top is
 * at y = 0 and forward is -Z, so progress shows as a falling Z.
 */
using System.Numerics;
using Engine;
using Game.World;
using Project.Player;

namespace Game.Tests.World;

public class LocomotionTests
{
    /// <summary>A capsule character with the walk: the controller, the animator and both tracks.</summary>
    internal static (PlayerControll Control, Rigidbody Body, WalkCycleTrack Walk) Walker(Vector3 at)
    {
        var o = new SceneObject("Personagem") { Tag = "PlayerChar" };
        o.Transform.Position = at;
        var legL = o.CreateChild("LegL");
        var legR = o.CreateChild("LegR");
        var body = o.AddComponent(new Rigidbody { Mass = 70f, FreezeRotation = true });
        // The centre sits at half the 1.8 m height, which puts the object's origin at the feet; a
        // position of y = 0 therefore means standing on the ground.
        o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f), Material = new PhysicsMaterial(0f) });
        var anim = o.AddComponent<Animator>();
        o.AddComponent(new LocomotionTrack { body = body, fullSpeed = 4f });
        var walk = o.AddComponent(new WalkCycleTrack { legL = legL.Transform, legR = legR.Transform });
        var control = o.AddComponent(new PlayerControll { anim = anim });
        return (control, body, walk);
    }

    private static void Ground()
    {
        var g = new SceneObject("Chao");
        // A box 1 m thick centred at -0.5 has its top face exactly at y = 0.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        var cam = new SceneObject("Camera");
        cam.AddComponent(new Camera());
    }

    [Fact]
    public void Holding_the_stick_walks_the_character_forward_at_full_speed_and_releasing_it_stops_it()
    {
        using var e = new WorldEngine();
        Ground();
        var (control, body, walk) = Walker(new Vector3(0f, 0.01f, 0f));
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        // Gives the walk time to build up to the track's fullSpeed of 4, which the velocity range
        // below is centred near.
        e.Frames(120);
        Assert.True(control.lerpXY > 0.99f);
        Assert.InRange(body.Velocity.Z, -4.05f, -3.9f); // forward is -Z
        var legAngles = new List<float>();
        // One sample per frame over 30 frames has to catch the leg beyond 20 degrees on both
        // sides, so a much slower stride would fail here.
        for (var i = 0; i < 30; i++)
        {
            e.Frames(1);
            legAngles.Add(TestCars.Angle(walk.legL!.LocalEulerAngles.X));
        }
        Assert.True(legAngles.Max() > 20f && legAngles.Min() < -20f); // the legs swing both ways
        var z = body.Owner.Transform.Position.Z;
        Assert.InRange(z, -11f, -7f);

        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 0f);
        // The first 90 frames are for coming to rest; the next 30 must then add less than 1 cm,
        // which tells a real stop from a slow drift.
        e.Frames(90);
        var stoppedAt = body.Owner.Transform.Position;
        e.Frames(30);
        Assert.True(Vector3.Distance(stoppedAt, body.Owner.Transform.Position) < 0.01f);
        Assert.InRange(body.Owner.Transform.Position.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(TestCars.Angle(walk.legL!.LocalEulerAngles.X)), 0f, 0.5f);
    }

    [Fact]
    public void A_wall_stops_the_walk()
    {
        using var e = new WorldEngine();
        Ground();
        var wall = new SceneObject("Parede");
        wall.Transform.Position = new Vector3(0f, 1.5f, -3f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.4f) });
        var (_, body, _) = Walker(new Vector3(0f, 0.01f, 0f));
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        e.Frames(180);
        // The wall's near face is at -3 + 0.2 = -2.8, and the 0.3 radius puts the body's centre at
        // about -2.5.
        Assert.InRange(body.Owner.Transform.Position.Z, -2.6f, -2.3f); // capsule radius off the wall's face
    }

    [Theory]
    [InlineData(0.1f, true)]    // a kerb
    [InlineData(0.2f, true)]    // a fence section lying flat
    [InlineData(0.32f, true)]
    [InlineData(0.5f, false)]   // a bench seat is climbed on, not stepped onto
    public void Walking_into_a_ledge_steps_onto_low_ones_only(float height, bool stepsOn)
    {
        using var e = new WorldEngine();
        Ground();
        // A block 1.2 m deep across the way, 2 m ahead (forward is -Z).
        var ledge = new SceneObject("Degrau");
        // Raising the centre by half the height rests the block on the ground. Its depth of 1.2
        // spans z = -2.0 to -3.2.
        ledge.Transform.Position = new Vector3(0f, height * 0.5f, -2.6f);
        ledge.AddComponent(new BoxCollider { Size = new Vector3(6f, height, 1.2f) });
        var (_, body, _) = LocomotionTests.Walker(new Vector3(0f, 0.01f, 0f));
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, 1f);
        e.Frames(150);
        var z = body.Owner.Transform.Position.Z;
        // Passing -4 means the walker has crossed the whole block, whose far face is at -3.2, and
        // not just climbed its edge. A blocked one rests near -2.0 + 0.3 = -1.7.
        if (stepsOn) Assert.True(z < -4f, $"stopped at z = {z} before a {height} m ledge");
        else Assert.InRange(z, -2.1f, -1.6f); // the capsule's radius off the ledge's face
    }
}
