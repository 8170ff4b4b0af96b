/*
 * Tests how a car's hitch takes hold of a trailer and lets it go, and what follows for the joint,
 * masses, wheel brakes, HUD button and follow camera. Yard spawns a car for each test, and ParkAt
 * moves it so its tow ball meets a named trailer's coupler. Coupling then happens in the frames
 * that follow, so a test must run some before it reads the state. Letting go comes from the HUD
 * button, from DetatchIngate, or from the car being stored or destroyed. The last test switches
 * the trailer's lights through the music player instead.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.Music;
using Game.World;

namespace Game.Tests.World;

/// <summary>Coupling the yard's trailers to a towing car in the town, and what the HUD and camera do with it.</summary>
public class TrailerCouplingTests
{
    private const int Capivara = 2; // a towing car
    private const int Tatu = 0;     // a car without a hitch

    private sealed class Yard : IDisposable
    {
        public DrivingSceneFixture S { get; } = new();
        public CarCustom Car { get; private set; } = null!;
        /// <summary>
        /// Looked up on each read, inactive objects included. It is null for a car without a hitch,
        /// so only tests with a towing car may use it.
        /// </summary>
        public Ingate Hitch => Car.GetComponentInChildren<Ingate>(includeInactive: true)!;
        public UiButton Button => S.Hud.btn_Engate!;

        public static Physics_Carreta Trailer(Runtime runtime, string name) =>
            runtime.FindObject(name)!.GetComponent<Physics_Carreta>()!;

        /// <summary>The car stands with its tow ball over that trailer's coupler (trailers face -Z).</summary>
        public void ParkAt(string trailer)
        {
            var t = Trailer(S.Runtime, trailer);
            var coupler = t.Transform.TransformPoint(t.joint!.Anchor);
            var ballBehind = Hitch.Transform.Position - Car.Transform.Position;
            // This counts on the parked car facing -Z like the trailers, with its ball on the +Z
            // side of its origin. With the coupler at Z 10 and the ball 2.5 behind the origin, the
            // car goes to Z 7.5 and its ball to 10.
            S.Park(Car, new Vector3(coupler.X, Car.Transform.Position.Y, coupler.Z - MathF.Abs(ballBehind.Z)) with { Y = 0.06f });
        }

        public Yard(int car = Capivara)
        {
            Car = S.Spawn(car);
            // The car settles before a test measures the ball's offset from it.
            S.Frames(40);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Backing_onto_a_trailer_couples_it_with_the_hitch_settings()
    {
        using var y = new Yard();
        var captured = y.Hitch.camera_Distance;
        Assert.Equal(6.5f, captured);
        y.ParkAt("Carreta1");
        y.S.Frames(10);
        var trailer = Yard.Trailer(y.S.Runtime, "Carreta1");
        var joint = trailer.joint!;
        Assert.Same(joint, y.Hitch.actualJoint);
        Assert.True(y.S.Hud.engatado);
        Assert.True(y.Button.Owner.ActiveSelf);
        Assert.Same(y.Car.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.False(joint.AutoConfigureConnectedAnchor);
        Assert.Equal(y.Hitch.Transform.LocalPosition, joint.ConnectedAnchor);
        // The locked position axes hold the coupler on the ball, while the trailer may still turn
        // about X and Y within the limits below, but not about Z.
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
        Assert.Equal((JointMotion.Limited, JointMotion.Limited, JointMotion.Locked), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((-30f, 20f, 30f), (joint.LowAngularXLimit, joint.HighAngularXLimit, joint.AngularYLimit));
        Assert.Equal(450f, trailer.GetComponent<Rigidbody>()!.Mass);
        Assert.True(joint.IsBound);
        // A towed trailer rolls; the others stand on their brakes.
        Assert.All(trailer.rodas, r => Assert.Equal(0f, r.wcollider!.BrakeTorque));
        Assert.All(Yard.Trailer(y.S.Runtime, "Carreta2").rodas, r => Assert.Equal(Physics_Carreta.ParkingBrakeTorque, r.wcollider!.BrakeTorque));
        Assert.Contains("Engatou Carreta1", y.S.Game.LogLines);

        // The button uncouples: free joint, 1000 kg, braked wheels, camera back.
        y.Button.Click();
        // As written; the joint then takes its free anchor from where the trailer stands.
        Assert.Equal(Vector3.Zero, joint.ConnectedAnchor);
        y.S.Frames(2);
        Assert.Null(y.Hitch.actualJoint);
        Assert.Null(joint.ConnectedBody);
        Assert.True(joint.AutoConfigureConnectedAnchor);
        Assert.Equal((JointMotion.Free, JointMotion.Free, JointMotion.Limited), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal(1000f, trailer.GetComponent<Rigidbody>()!.Mass);
        Assert.False(y.S.Hud.engatado);
        Assert.False(y.Button.Owner.ActiveSelf);
        Assert.All(trailer.rodas, r => Assert.Equal(Physics_Carreta.ParkingBrakeTorque, r.wcollider!.BrakeTorque));
        Assert.Contains("Desengatou Carreta1", y.S.Game.LogLines);
    }

    [Fact]
    public void A_trailer_never_coupled_keeps_its_authored_mass()
    {
        using var y = new Yard();
        // Coupling sets 450 and uncoupling sets 1000, so starting a scene must do neither to a
        // trailer left alone.
        Assert.Equal(TownBuilder.TrailerMass, Yard.Trailer(y.S.Runtime, "Carreta2").GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(TownBuilder.TrailerMass, Yard.Trailer(y.S.Runtime, "Bau1").GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void Pressing_uncouple_twice_changes_nothing_the_second_time_and_the_camera_gets_the_captured_distance()
    {
        using var y = new Yard();
        y.ParkAt("Carreta1");
        y.S.Frames(10);
        // Something else changes the follow distance while towing.
        y.S.Cameras.carCamera!.FollowDistance = 11f;
        y.Hitch.DetatchIngate();
        // Uncoupling replaces the 11 with the distance the hitch holds, 6.5 for this car.
        Assert.Equal(y.Hitch.camera_Distance, y.S.Cameras.carCamera.FollowDistance);
        var lines = y.S.Game.LogLines.Count(l => l == "Desengatou Carreta1");
        // With nothing coupled any more, the second call must leave this 9 alone and log no
        // further line.
        y.S.Cameras.carCamera.FollowDistance = 9f;
        y.Hitch.DetatchIngate();
        Assert.Equal(9f, y.S.Cameras.carCamera.FollowDistance);
        Assert.Equal(lines, y.S.Game.LogLines.Count(l => l == "Desengatou Carreta1"));
        Assert.False(y.S.Hud.engatado);
    }

    /// <summary>
    /// Coupling needs the tag, a joint and a body together. Each row lacks at least one: the crate
    /// has both parts but the wrong tag, the last row has the tag alone.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Visitors => new()
    {
        // what enters the hitch zone: tag, and whether it carries a joint and a body
        { "a crate", "Untagged", true, true },
        { "a tagged post without a joint", Ingate.TrailerTag, false, true },
        { "a tagged hitch without a body", Ingate.TrailerTag, true, false },
        { "a bare tagged collider", Ingate.TrailerTag, false, false },
    };

    [Theory]
    [MemberData(nameof(Visitors))]
    public void Only_a_real_trailer_couples_anything_else_changes_nothing(string what, string tag, bool joint, bool body)
    {
        using var y = new Yard();
        y.S.Park(y.Car, new Vector3(-104f, 0.06f, -1f));
        y.S.Frames(20);
        var hitchPoint = y.Hitch.Transform.Position;
        y.Button.OnClick.AddListener(() => { });
        var visitor = new SceneObject(what) { Tag = tag };
        visitor.Transform.Position = hitchPoint;
        visitor.AddComponent(new SphereCollider { Radius = 0.1f });
        // Kinematic, so it does not fall away from the hitch in the frames below. Its mass of 300
        // is neither the 450 of coupling nor the 1000 of uncoupling, so either write would show.
        if (body) visitor.AddComponent(new Rigidbody { IsKinematic = true, Mass = 300f });
        if (joint) visitor.AddComponent(new ConfigurableJoint());
        y.S.Frames(5);
        Assert.Null(y.Hitch.actualJoint);
        Assert.False(y.S.Hud.engatado);
        Assert.False(y.Button.Owner.ActiveSelf);
        Assert.DoesNotContain(y.S.Game.LogLines, l => l.StartsWith("Engatou", StringComparison.Ordinal));
        if (body) Assert.Equal(300f, visitor.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void A_second_trailer_touching_the_hitch_while_one_is_coupled_is_not_coupled()
    {
        using var y = new Yard();
        y.ParkAt("Carreta1");
        y.S.Frames(10);
        var first = Yard.Trailer(y.S.Runtime, "Carreta1").joint!;
        // A second trailer's coupler put right on the ball.
        var second = Yard.Trailer(y.S.Runtime, "Carreta2");
        // The offset runs from the trailer's origin to its coupler in world space. Taking it from
        // the hitch point puts the coupler on the ball, and the added 0.3 shifts it along X: a
        // hitch at X 5 gives a coupler at 5.3.
        var offset = second.Transform.TransformPoint(second.joint!.Anchor) - second.Transform.Position;
        second.GetComponent<Rigidbody>()!.Position = y.Hitch.Transform.Position - offset + new Vector3(0.3f, 0f, 0f);
        y.S.Frames(5);
        Assert.Same(first, y.Hitch.actualJoint);
        Assert.Null(second.joint.ConnectedBody);
        Assert.Equal(TownBuilder.TrailerMass, second.GetComponent<Rigidbody>()!.Mass);
        // The button lets go of the first, the one it refers to.
        y.Button.Click();
        y.S.Frames(1);
        Assert.Null(first.ConnectedBody);
    }

    [Theory]
    [InlineData("stored")]
    [InlineData("destroyed")]
    public void A_towing_car_that_goes_away_lets_its_trailer_go(string how)
    {
        using var y = new Yard();
        y.ParkAt("Carreta1");
        y.S.Frames(10);
        var trailer = Yard.Trailer(y.S.Runtime, "Carreta1");
        Assert.True(y.S.Hud.engatado);
        // Both ways out must release the trailer. The checks below read the trailer fetched
        // beforehand and the HUD, not the hitch, which would have to be searched for on a car that
        // may be gone.
        if (how == "stored") y.Car.Owner.SetActive(false);
        else y.Car.Owner.Destroy();
        y.S.Frames(3);
        Assert.Null(trailer.joint!.ConnectedBody);
        Assert.False(y.S.Hud.engatado);
        Assert.False(y.Button.Owner.ActiveSelf);
        Assert.Equal(Ingate.UncoupledMass, trailer.GetComponent<Rigidbody>()!.Mass);
        Assert.All(trailer.rodas, r => Assert.Equal(Physics_Carreta.ParkingBrakeTorque, r.wcollider!.BrakeTorque));
    }

    [Fact]
    public void Only_the_towing_cars_carry_a_hitch()
    {
        using var y = new Yard(Tatu);
        Assert.Null(y.Car.GetComponentInChildren<Ingate>(includeInactive: true));
        // Counted on the prefabs in the save's car list, so no car has to be spawned.
        var towing = global::Game.State.SaveGame.instance!.cars.Count(c => c.prefab!.Root.GetComponentInChildren<Ingate>(includeInactive: true) != null);
        Assert.True(towing >= 3);
    }

    [Theory]
    [InlineData("playing", true)]
    [InlineData("stopped", false)]
    [InlineData("no clip", false)]
    [InlineData("player destroyed", false)]
    public void The_trailer_lights_play_exactly_while_the_music_plays(string music, bool playing)
    {
        using var y = new Yard();
        var anim = y.S.Runtime.FindObject("Carreta1")!.GetComponent<AnimCarreta>()!;
        var player = MusicPlayer.instance!;
        var source = player.source!;
        // The generated clip lasts five seconds, so it is still playing after the three frames.
        // The stopped case has a clip that is not started.
        source.Clip = music == "no clip" ? null : AudioClip.Generate("beat", 5f, 8000, t => MathF.Sin(t * 900f));
        if (music is "playing" or "player destroyed") source.Play();
        // Destroyed while playing, so the lights must go out because the player is gone, not
        // because the music stopped first.
        if (music == "player destroyed") player.Owner.Destroy();
        y.S.Frames(3);
        Assert.Equal(playing, anim.anim!.GetBool(AnimCarreta.PlayingParameter));
    }
}
