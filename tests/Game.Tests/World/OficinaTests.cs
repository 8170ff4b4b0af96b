/*
 * Follows one camera as it passes between the chase rig and the workshop bay while cars enter,
 * leave or vanish. Driving puts the character at the wheel on the road, and InTheBay goes on to
 * park that car inside the zone. The resulting Rig gives the tests the cameras, the repair button
 * and the log. Cars are moved by Park, not driven, and need a few frames afterwards for the bay to
 * react. OficinaScript.focus tells whether the bay is taken: it is null when empty.
 */
using System.Numerics;
using Engine;
using Game.Ads;
using Game.Content;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

/// <summary>The workshop bay of the town: a driven car taken in, the bay's camera, and the ways out of the bay.</summary>
public class OficinaTests
{
    /// <summary>On the road in front of the workshop's open side.</summary>
    private static readonly Vector3 Road = new(92f, 0.06f, 3f);
    /// <summary>Under the lift, inside the bay's zone.</summary>
    private static readonly Vector3 Bay = new(104.5f, 0.1f, 3f);
    /// <summary>
    /// Heading 0 faces -Z and 90 faces +X, so 270 faces -X. The bay lies at a larger X than the
    /// road, and the car therefore stands with its tail towards it.
    /// </summary>
    private const float East = 270f;

    /// <summary>
    /// Owns the fixture: disposing the rig ends the scene. The properties look things up on each
    /// read, so they show the state of the moment, not that of when the rig was made.
    /// </summary>
    private sealed record Rig(DrivingSceneFixture S, CarCustom Car, OficinaScript Oficina) : IDisposable
    {
        public VehicleCamera Chase => S.Cameras.carCamera!;
        /// <summary>
        /// The bay's camera while the script holds one, otherwise the chase rig's. A test that
        /// needs one fixed camera over several steps has to keep it in a local.
        /// </summary>
        public Camera Eye => Oficina.cam ?? Chase.Camera!;
        /// <summary>
        /// Inactive objects are searched too, so the character's camera is found even while it is
        /// switched off.
        /// </summary>
        public Camera WalkEye => S.Cameras.characterCamera!.Owner.GetComponentInChildren<Camera>(includeInactive: true)!;
        public Button Repair => new(S.Hud.Owner.FindDeep(WorkshopBay.RepairButton)!);
        /// <summary>
        /// Counts lines that match in full, which lets a test tell an event logged once from one
        /// that is missing or repeated.
        /// </summary>
        public int Lines(string line) => S.Game.LogLines.Count(l => l == line);
        public void Dispose() => S.Dispose();
    }

    private sealed record Button(SceneObject Owner)
    {
        /// <summary>
        /// A button under a hidden parent counts as not shown, even if its own switch is on.
        /// </summary>
        public bool Shown => Owner.ActiveInHierarchy;
        public void Click() => Owner.GetComponent<UiButton>()!.Click();
    }

    /// <summary>A car driven on the road outside the workshop.</summary>
    private static Rig Driving(int car = 0)
    {
        var s = new DrivingSceneFixture();
        var c = s.Spawn(car);
        s.Park(c, Road, East);
        // The car settles before SeatSpot is read from it, and the character needs some frames at
        // the door before the button can get it in.
        s.Frames(20);
        s.PlaceCharacter(DrivingSceneFixture.SeatSpot(c));
        s.Frames(3);
        s.EnterButton.Click();
        s.Frames(2);
        return new Rig(s, c, s.Runtime.FindFirst<OficinaScript>()!);
    }

    private static Rig InTheBay(int car = 0)
    {
        var r = Driving(car);
        r.S.Park(r.Car, Bay, East);
        r.S.Frames(3);
        return r;
    }

    /// <summary>The cameras that draw the main view (the minimap's has a viewport of its own).</summary>
    private static Camera[] MainViews(Rig r) => r.S.Runtime.FindAll<Camera>()
        .Where(c => c.IsActiveAndEnabled && c.Viewport.Width >= 1f).ToArray();

    /// <summary>
    /// The camera must hang from the chase rig's first child with no offset or turn left over from
    /// the bay. The caller passes the field of view expected outside the bay, so a zoom that stayed
    /// on fails too.
    /// </summary>
    private static void AssertChaseHasTheEye(Rig r, float fieldOfView)
    {
        var eye = r.Eye;
        Assert.Same(r.Chase.Transform.GetChild(0), eye.Transform.Parent);
        Assert.True(eye.Transform.LocalPosition.Length() < 1e-3f, $"the eye sits at {eye.Transform.LocalPosition} on the chase rig");
        Assert.True(Quaternion.Dot(Quaternion.Identity, eye.Transform.LocalRotation) > 0.9999f, "the eye is turned on the chase rig");
        Assert.Equal(fieldOfView, eye.FieldOfView);
    }

    [Fact]
    public void A_driven_car_in_the_bay_is_watched_from_the_bays_camera_point_and_driving_out_gives_the_chase_camera_back()
    {
        using var r = Driving();
        // Read before the bay changes the zoom, as the value to find again after leaving.
        var chaseView = r.Eye.FieldOfView;
        Assert.False(r.Repair.Shown);

        r.S.Park(r.Car, Bay, East);
        r.S.Frames(3);
        // The bay holds on to the car's body collider, not to the car object, so aim and distance
        // are measured from the collider's transform.
        Assert.Same(r.Car.Owner.FindDeep(VehicleSetup.BodyColliderName)!.GetComponent<BoxCollider>(), r.Oficina.focus);
        Assert.False(r.Chase.Enabled);
        var eye = r.Eye.Transform;
        Assert.Same(r.Oficina.oficinaPivot, eye.Parent);
        Assert.True(Vector3.Distance(r.Oficina.oficinaPivot!.Position, eye.Position) < 1e-3f);
        var toCar = Vector3.Normalize(r.Oficina.focus!.Transform.Position - eye.Position);
        Assert.True(Vector3.Dot(eye.Forward, toCar) > 0.999f, "the bay's camera does not look at the car");
        Assert.Equal(OficinaScript.FieldOfViewAt(Vector3.Distance(eye.Position, r.Oficina.focus.Transform.Position)), r.Eye.FieldOfView, 3);
        Assert.True(r.Repair.Shown);
        // The catalogue's name of the car.
        var nome = global::Game.State.SaveGame.instance!.cars[r.Car.indexCar].nome;
        Assert.Equal(1, r.Lines($"Oficina: {nome} entrou"));
        Assert.Same(r.Eye, Assert.Single(MainViews(r)));

        r.S.Park(r.Car, Road, East);
        r.S.Frames(3);
        Assert.Null(r.Oficina.focus);
        Assert.True(r.Chase.Enabled);
        // The chase view as it was, not the bay's zoom.
        AssertChaseHasTheEye(r, chaseView);
        Assert.False(r.Repair.Shown);
        Assert.Equal(1, r.Lines($"Oficina: {nome} saiu"));
        Assert.Same(r.Eye, Assert.Single(MainViews(r)));
    }

    /// <summary>
    /// The rows fit 60 minus three times the distance, held between 15 and 40: 14 m gives 18, 6 m
    /// would give 42 and is held at 40, and 20 m would give 0 and is held at 15.
    /// </summary>
    [Theory]
    [InlineData(5f, 40f)]
    [InlineData(10f, 30f)]
    [InlineData(20f, 15f)]
    [InlineData(6f, 40f)]
    [InlineData(14f, 18f)]
    public void The_bays_camera_zooms_in_the_further_off_the_car_stands(float distance, float fieldOfView)
    {
        Assert.Equal(fieldOfView, OficinaScript.FieldOfViewAt(distance), 3);
        using var r = InTheBay();
        // The camera point moved off along the road: from the next frame on the distance is the point's.
        var point = new SceneObject("PontoDeTeste");
        // Shifted along X alone, so the distance to the car is exactly the row's value.
        point.Transform.Position = r.Oficina.focus!.Transform.Position + new Vector3(-distance, 0f, 0f);
        r.Oficina.oficinaPivot = point.Transform;
        r.S.Frames(2);
        Assert.Equal(fieldOfView, r.Eye.FieldOfView, 2);
    }

    [Fact]
    public void A_second_car_coming_and_going_while_the_bay_is_taken_changes_nothing()
    {
        using var r = InTheBay();
        var second = r.S.Spawn(1);
        r.S.Frames(2);
        var first = r.Oficina.focus;
        r.S.Park(second, Bay + new Vector3(2.5f, 0f, 0f), East);
        r.S.Frames(3);
        Assert.Same(first, r.Oficina.focus);
        Assert.Equal(0, r.Lines($"Oficina: {second.Owner.Name} entrou"));
        // This second car's exit must not free the bay, which still belongs to the first one.
        r.S.Park(second, Road + new Vector3(0f, 0f, 12f), East);
        r.S.Frames(3);
        Assert.Same(first, r.Oficina.focus);
        Assert.False(r.Chase.Enabled);
        Assert.Same(r.Oficina.oficinaPivot, r.Eye.Transform.Parent);
        Assert.True(r.Repair.Shown);
        Assert.Equal(0, r.Lines($"Oficina: {second.Owner.Name} saiu"));
        Assert.Equal(0, r.Lines($"Oficina: {r.Car.Owner.Name} saiu"));
    }

    [Fact]
    public void Consertar_changes_nothing()
    {
        using var r = InTheBay();
        var eye = r.Eye.Transform;
        // Tuples compare member by member, objects by their own equality and the numbers exactly.
        // No frame may run between the two readings, or movement and new log lines could differ
        // for other reasons.
        var before = (r.Oficina.focus, r.Chase.Enabled, eye.Parent, eye.Position, r.Eye.FieldOfView, r.S.Game.LogLines.Count);
        // Calls the script's method directly. The button in the next test does more: it shuts the
        // car and raises an alert.
        r.Oficina.Consertar();
        Assert.Equal(before, (r.Oficina.focus, r.Chase.Enabled, eye.Parent, eye.Position, r.Eye.FieldOfView, r.S.Game.LogLines.Count));
        Assert.True(r.Repair.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_Consertar_control_shuts_the_car_and_says_it_is_ready_leaving_the_bay_as_it_was(bool doorsOpen)
    {
        using var r = InTheBay();
        // Opens the boot and one door, or neither. The message is the same when there was nothing
        // to shut.
        r.Car.door.openBoot = r.Car.door.openDdoor = doorsOpen;
        var eye = r.Eye.Transform;
        var before = (r.Oficina.focus, r.Chase.Enabled, eye.Parent, eye.Position, r.Eye.FieldOfView);
        r.Repair.Click();
        Assert.False(r.Car.door.openBoot || r.Car.door.openDdoor || r.Car.door.openEdoor);
        Assert.True(r.S.Hud.alertPainel!.ActiveSelf);
        Assert.Equal($"Revisão feita: {r.Car.Owner.Name} pronto para rodar.", r.S.Hud.txt_Aviso!.PlainText);
        Assert.Equal(before, (r.Oficina.focus, r.Chase.Enabled, eye.Parent, eye.Position, r.Eye.FieldOfView));
    }

    [Fact]
    public void Something_without_the_bays_tag_is_never_taken_in()
    {
        using var r = Driving();
        // Set before the car arrives, since the tag is what the zone lets in. The scene itself
        // sets it to the cars' tag, so going back to the default makes this car a stranger.
        r.Oficina.evt.tag = OficinaScript.DefaultTag;
        r.S.Park(r.Car, Bay, East);
        r.S.Frames(3);
        Assert.Null(r.Oficina.focus);
        Assert.True(r.Chase.Enabled);
        Assert.False(r.Repair.Shown);
    }

    /// <summary>
    /// Has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum Gone { Disabled, Destroyed, Stored }

    [Theory]
    [InlineData(Gone.Disabled)]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.Stored)]
    public void A_car_taken_out_of_play_in_the_bay_leaves_it_as_if_it_drove_out(Gone how)
    {
        using var r = Driving();
        var chaseView = r.Eye.FieldOfView;
        r.S.Park(r.Car, Bay, East);
        r.S.Frames(3);
        Assert.False(r.Chase.Enabled);
        switch (how)
        {
            case Gone.Disabled: r.Car.Owner.SetActive(false); break;
            // The rig keeps its reference, and the car's name is still read from it below for the
            // log line.
            case Gone.Destroyed: r.Car.Owner.Destroy(); break;
            // Storing the car also puts the player back on foot, which is why this case expects
            // other cameras than the two above.
            case Gone.Stored: r.S.Hud.btn_GuardarCarro!.Click(); break;
        }
        // The car has not moved out of the zone, so within these frames the bay must notice by
        // itself that it is gone.
        r.S.Frames(3);
        Assert.Null(r.Oficina.focus);
        Assert.Equal(1, r.Lines($"Oficina: {r.Car.Owner.Name} saiu"));
        AssertChaseHasTheEye(r, chaseView);
        Assert.False(r.Repair.Shown);
        if (how == Gone.Stored)
        {
            // On foot again: the character's camera alone draws, and the chase camera stays off.
            Assert.False(r.Chase.Enabled);
            Assert.Same(r.WalkEye, Assert.Single(MainViews(r)));
        }
        else Assert.True(r.Chase.Enabled, "the chase camera is left off");

        // The next car is taken in as usual.
        var next = r.S.Spawn(1);
        r.S.Frames(2);
        // Nobody is put at the wheel of this car. Its entry line alone shows that the bay was
        // freed and takes cars again.
        r.S.Park(next, Bay, East);
        r.S.Frames(3);
        Assert.Equal(1, r.Lines($"Oficina: {next.Owner.Name} entrou"));
    }

    [Fact]
    public void Getting_out_in_the_bay_gives_the_view_to_the_characters_camera_alone_and_getting_in_takes_it_again()
    {
        using var r = InTheBay();
        // Written out because the rig already starts in the bay, where the camera's field of view
        // is the zoomed one.
        var chaseView = 60f;
        r.S.EnterButton.Click();
        r.S.Frames(2);
        Assert.True(r.S.Character.ActiveSelf);
        Assert.Same(r.WalkEye, Assert.Single(MainViews(r)));
        AssertChaseHasTheEye(r, chaseView);
        // The camera goes back to the chase rig, but the rig stays off: on foot only the
        // character's camera may draw.
        Assert.False(r.Chase.Enabled);
        // The car still stands in the bay: nothing has left it.
        Assert.NotNull(r.Oficina.focus);
        Assert.Equal(0, r.Lines($"Oficina: {r.Car.Owner.Name} saiu"));
        // Checks the button's own switch, so being hidden merely through a parent would not pass.
        Assert.False(r.Repair.Owner.ActiveSelf);

        // The character is still beside the car after getting out, so the same button gets it in
        // again without placing it.
        r.S.EnterButton.Click();
        r.S.Frames(2);
        Assert.False(r.Chase.Enabled);
        Assert.Same(r.Oficina.oficinaPivot, r.Eye.Transform.Parent);
        Assert.Same(r.Eye, Assert.Single(MainViews(r)));
        Assert.True(r.Repair.Shown);

        r.S.Park(r.Car, Road, East);
        r.S.Frames(3);
        Assert.True(r.Chase.Enabled);
        AssertChaseHasTheEye(r, chaseView);
        Assert.Same(r.Eye, Assert.Single(MainViews(r)));
    }

    [Fact]
    public void Another_car_driven_while_one_is_left_in_the_bay_keeps_the_chase_camera_and_no_repair_control()
    {
        using var r = InTheBay();
        r.S.EnterButton.Click();
        r.S.Frames(2);
        var other = r.S.Spawn(1);
        r.S.Frames(2);
        // 12 m along the road keeps this car clear of the zone, while the first one still fills
        // the bay.
        r.S.Park(other, Road + new Vector3(0f, 0f, 12f), East);
        r.S.Frames(20);
        r.S.PlaceCharacter(DrivingSceneFixture.SeatSpot(other));
        r.S.Frames(3);
        r.S.EnterButton.Click();
        r.S.Frames(3);
        // The bay is still taken here, yet the view follows the car being driven. An occupied bay
        // is not enough to claim the camera or show the button.
        Assert.Same(DrivingSceneFixture.ControllerOf(other), r.Chase.TargetVehicle);
        Assert.True(r.Chase.Enabled);
        AssertChaseHasTheEye(r, 60f);
        Assert.False(r.Repair.Shown);
        Assert.Same(r.Eye, Assert.Single(MainViews(r)));
    }

    [Fact]
    public void The_bays_events_reach_the_workshop_ad_placements()
    {
        using var r = Driving();
        var ads = r.S.Runtime.FindFirst<GamePlayADS>()!;
        // Looks at the wiring only: the events must hold calls to these methods on the scene's own
        // ad object. Nothing is raised, so no ad runs.
        Assert.Contains(r.Oficina.evt.triggerEnter.PersistentCalls, c => c.Target == ads && c.MethodName == nameof(GamePlayADS.EnterOficina));
        Assert.Contains(r.Oficina.evt.triggerExit.PersistentCalls, c => c.Target == ads && c.MethodName == nameof(GamePlayADS.ExitOficina));
        Assert.Equal(DrivingScene.CarTag, r.Oficina.evt.tag);
    }
}
