/*
 * Plays keys, drags and stick positions into the driving scene, steps it frame by frame and
 * measures what the on-foot camera does. The walking tests first call StandAt, so character and
 * camera begin in a known pose, and only then hold an input. One group compares the headings of
 * camera and character during a sideways walk; another samples points of the camera's view against
 * the drawn solids at several pitches. The last test walks nowhere: it counts the view blockers on
 * the tree crowns. Headings are in degrees, as in the Heading helper: 0 is -Z, 90 is +X.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

/// <summary>The on-foot orbit camera in the town: where it goes while the character walks about.</summary>
public class OnFootCameraTests
{
    /// <summary>
    /// Width over height, about 1.78, from which DrawnSolids works out the view points to test.
    /// </summary>
    private const float Aspect = 1280f / 720f;

    private static ThirdCam Rig(DrivingSceneFixture s) => s.Runtime.FindFirst<ThirdCam>()!;

    /// <summary>Stands the character at a place with the camera behind it at a pitch and heading, settled.</summary>
    private static void StandAt(DrivingSceneFixture s, Vector3 at, float pitch, float heading)
    {
        // The character goes first, because the rig is then set from the same spot, raised by its
        // own offset. The pitch is written twice, to YRotation and to the rotation, so that the
        // two agree when the frames run.
        s.PlaceCharacter(at);
        var rig = Rig(s);
        rig.YRotation = pitch;
        rig.Transform.SetPositionAndRotation(at + new Vector3(0f, rig.offset.Y, 0f), Heading.Rotation(pitch, heading));
        // Ten frames, a sixth of a second, pass before anything is measured.
        s.Frames(10);
    }

    /// <summary>
    /// The way the character's body faces, in degrees, as opposed to the way the camera looks.
    /// </summary>
    private static float Facing(DrivingSceneFixture s) => Heading.Of(s.Character.Transform);

    private static readonly Vector3 Start = new(-96f, 0.06f, -6f);

    /// <summary>Where the strafe starts, the camera's pitch and heading, the key, a drag first, and whether it walks clear.</summary>
    public static TheoryData<string, Vector3, float, float, Key, bool, bool> Strafes => new()
    {
        { "from the start, over the platform", Start, 12f, 270f, Key.A, false, true },
        { "from the start, into a bench", Start, 12f, 270f, Key.D, false, false },
        { "looking up from low down", Start, ThirdCam.MinPitch, 270f, Key.A, false, true },
        { "looking down from high up", Start, ThirdCam.MaxPitch, 270f, Key.A, false, true },
        { "after a drag of the view", Start, 12f, 270f, Key.A, true, true },
        { "from the middle of the turning deck", new Vector3(-100f, 0.2f, 12f), 12f, 270f, Key.A, false, true },
        { "from the deck's edge, along it", new Vector3(-100f, 0.2f, 6.5f), 12f, 0f, Key.D, false, true },
        { "into the garage's wall", new Vector3(-104f, 0.06f, -8f), 12f, 0f, Key.A, false, false },
    };

    /// <summary>
    /// Rows with clear set to false end up against something solid. They still check both headings,
    /// but not the distance or line walked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strafes))]
    public void Strafing_for_five_seconds_keeps_the_camera_and_the_walk_on_their_heading(string where, Vector3 start, float pitch, float heading,
        Key key, bool dragFirst, bool clear)
    {
        using var s = new DrivingSceneFixture();
        StandAt(s, start, pitch, heading);
        var rig = Rig(s);
        if (dragFirst)
        {
            // Three frames at 15 degrees turn the view by some 45 degrees, and the axis goes back
            // to 0 before the key is pressed, so the drag is over when the walk begins.
            s.Runtime.Input.SetScriptAxis(InputState.TouchX, 150f); // 15 degrees a frame, to the right
            s.Frames(3);
            s.Runtime.Input.SetScriptAxis(InputState.TouchX, 0f);
            s.Frames(2);
        }
        // Read from the rig after the drag, not taken from the heading parameter, which no longer
        // holds in the dragged row.
        var view = Heading.Of(rig.Transform);
        // A walks to the left of the view and D to the right: looking 270 with A held, the
        // character should face 180.
        var side = key == Key.A ? -90f : 90f;
        s.Runtime.Input.ScriptPress(key);
        // The first second is for turning and getting up to speed. The loop then checks after 2,
        // 3, 4 and 5 seconds, and the distance covers only those last four.
        s.Frames(60);
        var from = s.Character.Transform.Position;
        for (var second = 1; second < 5; second++)
        {
            s.Frames(60);
            // DeltaAngle takes the short way round, so 359.8 against 0 counts as 0.2 degrees. The
            // same holds below, where view + side may be -90 or 360.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(view, Heading.Of(rig.Transform))) < 0.5f,
                $"{where}: after {second + 1} s the camera looks at {Heading.Of(rig.Transform):F1}, not {view:F1}");
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(view + side, Facing(s))) < 2f,
                $"{where}: after {second + 1} s the character faces {Facing(s):F1}, not {view + side:F1}");
        }
        var walked = s.Character.Transform.Position - from;
        // The sideways direction as a flat unit vector: -Z turned by the expected heading, so 180
        // gives +Z.
        var way = Vector3.Transform(-Vector3.UnitZ, Heading.Rotation(0f, view + side));
        if (!clear) return; // pressed against a wall or a bench, it may slide along it
        // Height is left out. Ten metres in four seconds asks for an average of 2.5 m/s, which a
        // character caught on something would miss.
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 10f, $"{where}: walked only {walked}");
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp. At 10 m, the 4 degrees allowed come to about 0.7 m sideways.
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(walked with { Y = 0f }), way), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(off < 4f, $"{where}: walked {off:F1} degrees off the sideways line ({walked})");
    }

    [Fact]
    public void The_gamepad_strafes_with_the_left_stick_while_the_right_one_rests()
    {
        using var s = new DrivingSceneFixture();
        StandAt(s, new Vector3(-96f, 0.06f, -6f), 12f, 270f);
        var pad = s.Game.Engine.Backend.Injected;
        pad.GamepadConnected = true;
        pad.GamepadAxes[(int)GamepadAxis.LeftX] = -1f;
        // A worn stick never rests quite at the middle.
        pad.GamepadAxes[(int)GamepadAxis.RightX] = 0.1f;
        pad.GamepadAxes[(int)GamepadAxis.RightY] = -0.08f;
        // Five seconds, long enough for a small turn per frame from the resting stick to add up
        // and show.
        s.Frames(300);
        // Compared to one decimal. The left stick held fully left should face the character 90
        // degrees left of the view: 270 - 90 = 180.
        Assert.Equal(270f, Heading.Of(Rig(s).Transform), 1);
        Assert.Equal(180f, Facing(s), 1);
    }

    /// <summary>A walk: where it starts, which way the camera looks, the key held and for how many frames.</summary>
    public readonly record struct Leg(Vector3 Start, float Heading, Key Key, int Frames);

    private static readonly float[] Pitches = [ThirdCam.MinPitch, -30f, 0f, 30f, ThirdCam.MaxPitch];

    private static readonly Vector3 Parked = DrivingSceneFixture.OpenGround;

    /// <summary>
    /// The number is the catalogue index of the car to spawn; -1 means that the place has no car.
    /// </summary>
    public static TheoryData<string, int> Places => new()
    {
        { "past a car's side", 0 },
        { "past a tall car's side", 5 },
        { "under a tree", -1 },
        { "into a corner", -1 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void At_every_pitch_the_camera_is_never_inside_a_body_for_more_than_two_frames(string place, int car)
    {
        using var s = new DrivingSceneFixture();
        if (car >= 0)
        {
            var garage = s.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!;
            garage.Click(); // the garage list reads the catalogue
            garage.Click();
            // The car must be spawned before firstCar is read on the next line.
            s.Spawner.Spawn(car);
            s.Park(s.Spawner.firstCar!, Parked);
            s.Frames(30);
        }
        // The car's nose points north (-Z); the camera looking east sees the car's side behind the character.
        Leg[] legs = place switch
        {
            "under a tree" =>
            [
                new(new Vector3(-75f, 0.06f, -32.7f), 90f, Key.W, 150),
                new(new Vector3(-65f, 0.06f, -32.7f), 270f, Key.W, 150),
                new(new Vector3(-70f, 0.06f, -33.5f), 0f, Key.D, 100),
            ],
            "into a corner" =>
            [
                new(new Vector3(-190f, 0.06f, -190f), 315f, Key.W, 150),
                new(new Vector3(-192f, 0.06f, -192f), 135f, Key.S, 150),
                new(new Vector3(-193f, 0.06f, -190f), 270f, Key.W, 120),
            ],
            _ =>
            [
                new(Parked + new Vector3(1.4f, 0f, 4f), 90f, Key.A, 170),
                new(Parked + new Vector3(1.4f, 0f, -5f), 90f, Key.D, 170),
                new(Parked + new Vector3(3.5f, 0f, 0f), 90f, Key.S, 90),
                new(Parked + new Vector3(-3.5f, 0f, 1f), 90f, Key.W, 90),
            ],
        };
        var camera = Rig(s).child!.Owner.GetComponent<Camera>()!;
        // The character stands at the first leg before the solids around that point are gathered.
        StandAt(s, legs[0].Start, 0f, legs[0].Heading);
        // What stands there, with the character now among it.
        var solids = new DrawnSolids(s.Runtime, legs[0].Start, 25f, camera.CullingMask);
        // Each leg is walked at each pitch: 20 walks beside a car, 15 in the other places.
        foreach (var pitch in Pitches)
        foreach (var leg in legs)
        {
            // Puts the car back before each walk, so a nudge in one leg cannot shift the next.
            if (car >= 0) s.Park(s.Spawner.firstCar!, Parked);
            StandAt(s, leg.Start, pitch, leg.Heading);
            s.Runtime.Input.ScriptPress(leg.Key);
            // Counts frames in a row, not in total. Hit, hit, clear, hit gives 1, 2, 0, 1 and
            // passes; a third hit in a row fails.
            var inside = 0;
            for (var f = 0; f < leg.Frames; f++)
            {
                s.Frames(1);
                // One view point inside a solid is enough for a hit; null means that all of them
                // are clear.
                var hit = DrawnSolids.ViewPoints(camera, Aspect).Select(solids.Containing).FirstOrDefault(r => r != null);
                inside = hit == null ? 0 : inside + 1;
                if (inside > 2)
                    Assert.Fail($"{place}, pitch {pitch}, looking {leg.Heading} with {leg.Key} held: frame {f} the camera at " +
                        $"{camera.Transform.Position} is inside {hit!.Owner.Name} of {Root(hit).Name} (character at {s.Character.Transform.Position})");
            }
            // Without the release the character would walk on while StandAt settles the next leg.
            s.Runtime.Input.ScriptRelease(leg.Key);
        }
    }

    [Fact]
    public void Tree_tops_in_the_town_keep_the_camera_out_and_are_nothing_the_physics_steps()
    {
        using var s = new DrivingSceneFixture();
        var blockers = s.Runtime.FindAll<ViewBlocker>();
        Assert.All(blockers, b => Assert.Empty(b.Owner.GetComponentsInChildren<Collider>(includeInactive: true)));
        // Every mango tree's crown has one, and the camera's field holds them all.
        var crowns = blockers.Count(b => b.Transform.Parent?.Owner.Name == "CanopyCore");
        // Compares two independent counts: meshes named CanopyCore, and blockers whose parent has
        // that name. A crown without a blocker makes them differ.
        Assert.Equal(s.Runtime.FindAll<MeshRenderer>().Count(r => r.Owner.Name == "CanopyCore"), crowns);
        Assert.Equal(blockers.Count, s.Cameras.characterCamera!.blockers!.Count);
    }

    private static SceneObject Root(MeshRenderer r)
    {
        // Climbs until the parent is a top-level object. For town > tree > crown > mesh it stops
        // at the tree, so the failure message names the whole thing hit, not one of its meshes.
        var t = r.Transform;
        while (t.Parent is { } p && p.Parent != null) t = p;
        return t.Owner;
    }
}
