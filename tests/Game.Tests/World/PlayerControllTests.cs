/*
 * Checks how stick input turns a character and drives its walk animation, one frame at a time with
 * a chosen frame length. Character and CameraAt build a bare scene in which a PlayerControll turns
 * towards the camera's heading plus the stick's angle, while lerpXY eases towards animBlend. The
 * last test covers another component, PlayerController, whose head looks at the car while the body
 * turns with the axis.
 */
using System.Numerics;
using Engine;
using Game.World;
using Project.Player;

namespace Game.Tests.World;

public class PlayerControllTests
{
    private static PlayerControll Character(float heading, float lerp = 0f)
    {
        var o = new SceneObject("Personagem") { Tag = "PlayerChar" };
        o.Transform.Rotation = Heading.Rotation(0f, heading);
        o.AddComponent<Animator>();
        return o.AddComponent(new PlayerControll { lerpXY = lerp });
    }

    private static void CameraAt(float heading)
    {
        var cam = new SceneObject("Camera");
        // The tilt of 20 gives the upright check its meaning: only the camera's heading may reach
        // the character, not its pitch.
        cam.Transform.Rotation = Heading.Rotation(20f, heading);
        cam.AddComponent(new Camera());
    }

    /// <summary>
    /// The expected values follow from two rates. The blend covers 8 times the frame time of what
    /// is left: from 0 to 1, a frame of 0.1 s gives 0.8 and one of 0.125 s gives 1. The turn covers
    /// 10 times the frame time: 0.05 s makes half of the 10 degrees from 350 to 0, so 355, and 0.1
    /// s makes the whole turn.
    /// </summary>
    [Theory]
    // h, v, frame, camera heading, start heading, start lerp | blend, angle, lerp, heading
    [InlineData(0f, 0f, 1f / 60f, 30f, 70f, 0.5f, 0f, 0f, 0.5f * (1f - 8f / 60f), 70f)]      // released: eases to 0, keeps heading
    [InlineData(1f, 0f, 0.1f, 30f, 0f, 0f, 1f, 90f, 0.8f, 120f)]                             // right: camera heading + 90
    [InlineData(0.8f, 0.8f, 0.125f, 30f, 0f, 0f, 1f, 45f, 1f, 75f)]                          // diagonal: 1.6 clamped to 1
    [InlineData(0f, -1f, 0.1f, 30f, 0f, 0f, 1f, 180f, 0.8f, 210f)]                           // down: faces the camera
    [InlineData(-1f, 0f, 0.1f, 0f, 0f, 0f, 1f, -90f, 0.8f, 270f)]                            // left
    [InlineData(0f, 1f, 1f / 60f, 0f, 90f, 0f, 1f, 0f, 8f / 60f, 90f - 90f * 10f / 60f)]      // a sixth of the turn at 60 fps
    [InlineData(0f, 1f, 0.05f, 0f, 350f, 1f, 1f, 0f, 1f, 355f)]                              // 350 away: 10 the other way
    public void The_stick_turns_the_character_relative_to_the_camera_and_eases_the_walk_blend(
        float h, float v, float frame, float cameraHeading, float startHeading, float startLerp,
        float blend, float angle, float lerp, float heading)
    {
        using var e = new WorldEngine(frameDelta: frame);
        CameraAt(cameraHeading);
        var player = Character(startHeading, startLerp);
        e.Runtime.Input.SetScriptAxis(InputState.Horizontal, h);
        e.Runtime.Input.SetScriptAxis(InputState.Vertical, v);
        e.Frames(1);

        Assert.Equal(blend, player.animBlend, 5);
        Assert.Equal(angle, player.angle, 3);
        Assert.Equal(lerp, player.lerpXY, 5);
        Assert.Equal(lerp, player.anim!.GetFloat("VerHor"), 5);
        // The difference is checked instead of the headings themselves, so that 270 and -90 count
        // as equal.
        Assert.Equal(0f, MathUtil.DeltaAngle(heading, Heading.Of(player.Transform)), 2);
        // The character stays upright.
        Assert.Equal(Vector3.UnitY, Vector3.Round(player.Transform.Up * 1000f) / 1000f);
    }

    [Fact]
    public void Pushing_right_turns_the_character_to_the_camera_s_right()
    {
        using var e = new WorldEngine(frameDelta: 0.1f);
        CameraAt(0f); // the camera looks along -Z; its right is +X
        var player = Character(0f);
        e.Runtime.Input.SetScriptAxis(InputState.Horizontal, 1f);
        e.Frames(1);
        // A frame of 0.1 s covers the whole turn, so a single frame is enough to face +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, player.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_head_follows_the_car_and_the_body_turns_right_with_the_axis()
    {
        using var e = new WorldEngine(frameDelta: 0.1f);
        var body = new SceneObject("Boneco");
        var head = body.CreateChild("Cabeca");
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var car = new SceneObject("Carro");
        // The car stands at the head's height, so the line of sight is level and runs along +X.
        car.Transform.Position = new Vector3(10f, 1.7f, 0f);
        var pc = body.AddComponent(new PlayerController { head = head.Transform, car = car.Transform });
        e.Runtime.Input.SetScriptAxis(InputState.Horizontal, 0.5f);
        e.Frames(1);
        // Half the axis over one frame of 0.1 s turns the body by 5 degrees.
        Assert.Equal(5f, Heading.Of(body.Transform), 3);
        // The head faces the car in world space, although its parent has just turned by 5 degrees.
        Assert.True(Vector3.Distance(Vector3.UnitX, head.Transform.Forward) < 1e-4f);
        Assert.Null(pc.animator); // no animation controller on that object
    }
}
