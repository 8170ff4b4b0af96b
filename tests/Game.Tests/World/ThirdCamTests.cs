using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class ThirdCamTests
{
    /// <summary>A rig: pivot with the orbit component, its first child carrying the camera.</summary>
    internal static ThirdCam Rig(Vector3 pivotAt, Transform? target, Vector3? offset = null)
    {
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

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void The_rig_snaps_onto_the_target_only_beyond_five_units(float distance, bool snaps)
    {
        using var e = new WorldEngine();
        var target = Target(new Vector3(0f, 0f, distance));
        var rig = Rig(Vector3.Zero, target);
        var expected = snaps ? new Vector3(0f, 1.5f, distance) : Vector3.Zero;
        Assert.Equal(expected, rig.Transform.Position);
        Assert.Same(rig.Transform.GetChild(0), rig.child);
        Assert.Equal(rig.offset, rig.saveOffset);
    }

    [Fact]
    public void At_sixty_frames_a_second_each_frame_closes_a_quarter_of_the_gap()
    {
        using var e = new WorldEngine();
        var target = Target(new Vector3(4f, 0f, 0f));
        var rig = Rig(Vector3.Zero, target);
        var goal = new Vector3(4f, 1.5f, 0f);
        e.Frames(1);
        Assert.True(Vector3.Distance(goal * 0.25f, rig.Transform.Position) < 1e-4f);
        e.Frames(1);
        Assert.True(Vector3.Distance(goal * (1f - 0.75f * 0.75f), rig.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(0.5f, 0f, 4f), rig.child!.LocalPosition);
    }

    [Fact]
    public void A_frame_of_a_fifteenth_of_a_second_lands_on_the_goal()
    {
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
        e.Frames(10);
        Assert.Equal(limit, rig.YRotation);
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
            total += MathUtil.DeltaAngle(last, now);
            last = now;
        }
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
        still.Transform.Position = new Vector3(1f, 2f, 3f);
        e.Frames(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), still.Transform.Position);
    }
}
