/*
 * Runs a car and a camera rig in a test engine and checks where the rig ends up in its chase,
 * close and hood views. A test makes its TestEngine first, because the scene objects are created
 * without naming an engine, and most then call Chase for a car with a rig that targets it.
 * Scripted input stays set while Frames or Seconds moves time on, and the rig's place is then
 * read. FlatDistance gives the distance over the ground and Behind the direction as a cosine, so
 * height is checked on its own.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Vehicles.Tests.Support;
using static Vehicles.Tests.Support.DrivingKit;

namespace Vehicles.Tests;

public class CameraTests
{
    /// <summary>
    /// Leaves Y out, so the rig's height does not count towards the follow distance: an offset of
    /// (3, 2, 4) measures 5.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Direction from the car to the camera over the ground, against the car's backward direction (1 = right behind).</summary>
    private static float Behind(VehicleCamera cam, VehicleController car)
    {
        // The result is the cosine of the angle off the car's tail: 1 behind, 0 beside, -1 in
        // front. It does not tell left from right. A reading of 0.999 is within about 2.6 degrees.
        var d = cam.Transform.Position - car.Transform.Position;
        // Needs some distance over the ground: straight above the car this would divide by zero
        // and give NaN, and a comparison with NaN is false, so the test would fail.
        var flat = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
        var back = -car.Forward();
        return Vector3.Dot(flat, Vector3.Normalize(new Vector3(back.X, 0, back.Z)));
    }

    /// <summary>
    /// No frame runs after the target is set, so a test must advance the engine before it reads the
    /// rig's position.
    /// </summary>
    private static (VehicleController car, VehicleCamera cam) Chase(TestEngine e)
    {
        var car = ReadyCar(e);
        var cam = VehicleCamera.Create();
        cam.TargetVehicle = car;
        return (car, cam);
    }

    [Fact]
    public void Create_builds_a_rig_with_the_camera_at_the_origin_of_its_first_child()
    {
        using var e = new TestEngine();
        var cam = VehicleCamera.Create("Chase Rig");
        // The rig is three levels deep: the rig itself, its first child and the camera under that.
        // With a zero local placement the camera stands exactly where the rig stands, which the
        // lending test below depends on.
        var pivot = cam.Transform.GetChild(0);
        Assert.Equal("Pivot", pivot.Owner.Name);
        var camera = pivot.GetChild(0).Owner.GetComponent<Camera>()!;
        Assert.Same(camera, cam.Camera);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, camera.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(8.5f)]
    public void The_chase_view_follows_at_its_follow_distance_looking_at_the_car(float distance)
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        cam.FollowDistance = distance;
        e.Axes(1f);
        // The distance is checked as the run goes on and not just at its end, so a camera that
        // fell behind while the car gained speed would fail.
        e.Seconds(4f, () =>
        {
            Assert.Equal(distance, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
        });
        Assert.True(car.ForwardSpeedKmh > 40f);
        Assert.True(Behind(cam, car) > 0.999f);
        Assert.Equal(cam.Height, cam.Transform.Position.Y - car.Transform.Position.Y, 1);
        // Looking at the car: it is in the middle of the picture, ahead of the camera.
        var toCar = Vector3.Normalize(car.Transform.Position + Vector3.UnitY * cam.LookHeight - cam.Transform.Position);
        // The aim point is LookHeight above the car's origin, not the origin itself. A cosine of
        // 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(toCar, cam.Transform.Forward) > 0.99f);
        // The camera sits at the rig's place.
        Assert.Equal(cam.Transform.Position, cam.Camera!.Transform.Position);
    }

    [Fact]
    public void A_new_follow_distance_takes_effect_on_the_next_frame()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        e.Seconds(0.5f);
        cam.FollowDistance = 8.5f;
        // One frame is enough, so the distance is taken over at once and not eased in.
        e.Frames(1);
        Assert.Equal(8.5f, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
    }

    [Fact]
    public void The_camera_swings_round_behind_the_car_after_a_turn()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        // The car needs speed before it is steered, because a standing car would not turn and the
        // camera would have nothing to catch up with.
        e.Axes(0.6f);
        e.Seconds(3f);
        e.Axes(0.4f, 1f);
        // Starts at 1, the largest value a cosine can have, so the first reading replaces it or
        // equals it.
        var least = 1f;
        e.Seconds(2.5f, () => least = MathF.Min(least, Behind(cam, car)));
        // While turning it trails the car's nose a little, never losing it, then settles behind it.
        Assert.InRange(least, 0.8f, 0.995f);
        // Straightens the wheel and keeps driving, which gives the camera time to close the
        // remaining angle.
        e.Axes(0.5f, 0f);
        e.Seconds(2.5f);
        // Guards the check that follows: had the car hardly turned, the camera would be behind it
        // without having swung round. The bounds on the lag above, 0.995 and 0.8, stand for
        // roughly 6 and 37 degrees.
        Assert.True(MathF.Abs(car.Heading()) > 60f, $"heading {car.Heading()}");
        Assert.True(Behind(cam, car) > 0.995f, $"behind {Behind(cam, car)}");
    }

    [Fact]
    public void Change_camera_cycles_chase_close_and_hood_views()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        e.Seconds(0.5f);
        Assert.Equal(VehicleCameraView.Chase, cam.View);
        // Measured while the car stands still with no input, so the close view's distance and
        // height can be compared with these figures directly.
        var chaseDistance = FlatDistance(cam.Transform.Position, car.Transform.Position);
        var chaseHeight = cam.Transform.Position.Y;

        cam.CycleView();
        e.Frames(1);
        Assert.Equal(1, cam.ViewIndex);
        Assert.True(FlatDistance(cam.Transform.Position, car.Transform.Position) < chaseDistance - 1f);
        Assert.True(cam.Transform.Position.Y > chaseHeight + 0.5f);

        cam.CycleView();
        // Throttle and steering together, so the hood view is checked on a car that has moved and
        // turned, where a rig placed in world directions would show.
        e.Axes(0.5f, 1f);
        e.Seconds(2f);
        Assert.Equal(VehicleCameraView.Hood, cam.View);
        // Fixed to the car, looking where it points.
        Assert.True(Vector3.Distance(car.Transform.TransformPoint(car.HoodViewPoint), cam.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(car.Transform.Forward, cam.Transform.Forward) > 0.9999f);

        // The third step wraps from index 2 back to 0. The view changes at once, but the rig's
        // position follows with the next frame, which is why one is run before the distance is
        // read. Index 3 is out of range and throws.
        cam.CycleView();
        Assert.Equal(VehicleCameraView.Chase, cam.View);
        e.Frames(1);
        Assert.Equal(cam.FollowDistance, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.SetView(3));
    }

    [Fact]
    public void Without_a_target_the_rig_stays_put_and_its_camera_does_not_draw()
    {
        using var e = new TestEngine();
        var car = ReadyCar(e);
        var cam = VehicleCamera.Create();
        cam.Transform.Position = new Vector3(3, 4, 5);
        Assert.False(cam.Camera!.Enabled);
        // The throttle is held so that the car drives off while the rig, having no target, has to
        // stay where it was put.
        e.Axes(1f);
        e.Seconds(1f);
        Assert.Equal(new Vector3(3, 4, 5), cam.Transform.Position);

        cam.TargetVehicle = car;
        // Setting or clearing the target switches the camera on or off at once: it is read here,
        // and again after the null below, before another frame runs.
        Assert.True(cam.Camera.Enabled);
        e.Frames(1);
        Assert.NotEqual(new Vector3(3, 4, 5), cam.Transform.Position);
        cam.TargetVehicle = null;
        Assert.False(cam.Camera.Enabled);
        var left = cam.Transform.Position;
        e.Seconds(1f);
        Assert.Equal(left, cam.Transform.Position);
    }

    [Fact]
    public void A_disabled_chase_camera_stops_following_but_keeps_drawing()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        e.Frames(2);
        // The rig and its camera have separate Enabled flags, so stopping the chase leaves the
        // picture on.
        cam.Enabled = false;
        var held = cam.Transform.Position;
        e.Axes(1f);
        e.Seconds(2f);
        Assert.Equal(held, cam.Transform.Position);
        Assert.True(cam.Camera!.Enabled);
        cam.Enabled = true;
        // The car has driven for two seconds without the rig, yet one frame brings the camera back
        // to its place: it jumps there and does not glide.
        e.Frames(1);
        Assert.Equal(cam.FollowDistance, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
        Assert.True(Behind(cam, car) > 0.999f);
    }

    [Fact]
    public void Dragging_orbits_round_the_car_and_it_swings_back_after_a_moment()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        e.Seconds(0.5f);
        // Drag sideways for a third of a second: 20 frames of 1.5 units at 4 degrees a unit, 120 degrees.
        e.Runtime.Input.SetScriptAxis(InputState.TouchX, 1.5f);
        e.Frames(20);
        // The scripted axis keeps its value until it is set again, so without this the orbit would
        // go on turning.
        e.Runtime.Input.SetScriptAxis(InputState.TouchX, 0f);
        // The cosine of 120 degrees is -0.5. The range of -0.6 to -0.4 covers about 114 to 127
        // degrees, and the distance must not change during the orbit.
        Assert.InRange(Behind(cam, car), -0.6f, -0.4f);
        Assert.Equal(cam.FollowDistance, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
        e.Seconds(1f);
        Assert.InRange(Behind(cam, car), -0.6f, -0.4f); // still where it was left
        // One second after the drag the view still holds, and after three and a half it is back
        // behind the car, so the wait and the swing both have to fit in between.
        e.Seconds(2.5f);
        Assert.True(Behind(cam, car) > 0.999f);
    }

    [Fact]
    public void The_camera_stays_above_the_ground_and_in_front_of_walls()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        cam.Height = -3f; // would put it underground
        e.Seconds(0.5f);
        // The ground is at height 0, so the lowest allowed camera height is GroundClearance
        // itself.
        Assert.InRange(cam.Transform.Position.Y, cam.GroundClearance - 0.01f, cam.GroundClearance + 0.01f);

        cam.Height = 2.2f;
        var wall = new SceneObject("Wall");
        // The wall is 0.5 deep and centred on z = 4, so its near face is at 3.75. The car faces
        // -Z, which puts the camera on the +Z side, and it has to stop short of that face.
        wall.Transform.Position = new Vector3(0, 2, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);
        e.Seconds(0.5f);
        var z = cam.Transform.Position.Z;
        Assert.True(z < 3.75f && z > 2f, $"camera at {cam.Transform.Position}");
    }

    [Theory]
    [InlineData(VehicleCameraView.Chase, false)]
    [InlineData(VehicleCameraView.Chase, true)]  // a van parked behind: bodies stop the camera as walls do
    [InlineData(VehicleCameraView.Close, true)]
    public void A_wall_or_another_car_behind_pulls_the_camera_in_front_of_it(VehicleCameraView view, bool body)
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        cam.SetView(view);
        var obstacle = new SceneObject("Obstacle");
        obstacle.Transform.Position = new Vector3(0, 1.5f, 4f);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 2f); // near face at z = 3
        // Kinematic, so the body stays where it was placed and its near face remains at z = 3 for
        // the whole run.
        if (body) obstacle.AddComponent(new Rigidbody { Mass = 2500f, IsKinematic = true });
        e.Seconds(0.5f);
        var z = cam.Transform.Position.Z;
        // The camera keeps ClearanceRadius between itself and the face, with 0.02 of tolerance.
        // The lower bound catches a camera pulled in too far.
        Assert.True(z <= 3f - cam.ClearanceRadius + 0.02f && z > 1f, $"camera at {cam.Transform.Position}");
    }

    [Fact]
    public void A_trailer_behind_the_car_does_not_pull_the_camera_in()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        var trailer = new SceneObject("Trailer");
        // With a depth of 3 the trailer fills z = 3 to 6, right between the car and a camera 8
        // behind it.
        trailer.Transform.Position = new Vector3(0, 1, 4.5f);
        trailer.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 3);
        trailer.AddComponent<Rigidbody>().Mass = 450f;
        // Towed: joined to the car at its hitch.
        var hitch = trailer.AddComponent<ConfigurableJoint>();
        // The joint ties the trailer to the car's own body. The parked van in the test above has
        // no such tie, and it does stop the camera.
        hitch.ConnectedBody = car.Body;
        hitch.XMotion = hitch.YMotion = hitch.ZMotion = JointMotion.Locked;
        cam.FollowDistance = 8f;
        e.Seconds(0.5f);
        Assert.Equal(8f, FlatDistance(cam.Transform.Position, car.Transform.Position), 2);
    }

    [Fact]
    public void A_camera_lent_out_and_put_back_under_the_rigs_first_child_follows_again()
    {
        using var e = new TestEngine();
        var (car, cam) = Chase(e);
        e.Frames(2);
        // Another part of the game takes the camera to a fixed point, as a repair bay would.
        var camera = cam.Camera!;
        var bayPoint = new SceneObject("Bay Point");
        bayPoint.Transform.Position = new Vector3(20, 3, -10);
        cam.Enabled = false;
        // Keeping the world placement preserves the camera's rotation through the move; its
        // position is then overwritten with the bay's.
        camera.Transform.SetParent(bayPoint.Transform, worldPositionStays: true);
        camera.Transform.Position = bayPoint.Transform.Position;
        e.Axes(0.5f);
        e.Seconds(1f);
        Assert.Equal(bayPoint.Transform.Position, camera.Transform.Position);
        Assert.True(camera.Enabled);

        // Handed back: the rig's first child, local placement zeroed, the chase switched on again.
        camera.Transform.SetParent(cam.Transform.GetChild(0), worldPositionStays: false);
        // Zero local values restore the state that Create builds. An offset left here would be
        // added to the rig's own placement and spoil the follow distance.
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalEulerAngles = Vector3.Zero;
        cam.Enabled = true;
        e.Frames(1);
        // Measures the camera's own transform and not the rig's, so it also proves that the camera
        // is attached again.
        Assert.Equal(cam.FollowDistance, FlatDistance(camera.Transform.Position, car.Transform.Position), 2);
        Assert.True(Behind(cam, car) > 0.999f);
    }
}
