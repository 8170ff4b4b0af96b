/*
 * Opens the ring of shortcuts by Tab key, gamepad shoulder or HUD control, points at an item and
 * lets go, then checks what was chosen. Input is written to the injected device frame and stays as
 * set until a test changes it, so each helper writes a state and then runs frames for the scene to
 * react. An item is chosen on release, which is why the tests open, point and let go in that
 * order. Pointer positions are pixels of a 1280 x 720 screen whose centre is (640, 360), with Y
 * growing downwards.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

/// <summary>The town's hold-to-open ring of shortcuts, headless in the driving scene.</summary>
public class RadialShortcutsTests
{
    private static readonly Vector3 OpenGround = DrivingSceneFixture.OpenGround;

    /// <summary>
    /// Starts with the character already driving. The caller has to dispose of the fixture
    /// returned.
    /// </summary>
    private static (DrivingSceneFixture S, CarCustom Car) Driving() => DrivingSceneFixture.Driving();

    private static RadialShortcuts Ring(DrivingSceneFixture s) => s.Runtime.FindFirst<RadialShortcuts>()!;
    private static VehicleCamera Chase(DrivingSceneFixture s) => s.Cameras.carCamera!;
    /// <summary>
    /// The raw device state. Writing to it sends input through the same path as real keys, mouse
    /// and gamepad.
    /// </summary>
    private static InputFrame Device(DrivingSceneFixture s) => s.Game.Engine.Backend.Injected;

    /// <summary>Where an item's label is drawn (the middle of its sector).</summary>
    private static Vector2 ItemCentre(DrivingSceneFixture s, string name)
    {
        var ui = s.Runtime.RequireService<UiSystem>();
        // Fails for an item that is not drawn, so the ring has to be open before this is called.
        Assert.True(ui.TryGetDrawnCentre(s.Runtime.FindObject(name)!, out var at), $"{name} is not on screen");
        return at;
    }

    /// <summary>
    /// Presses or releases Tab and runs one frame, in which the ring opens or makes its choice.
    /// </summary>
    private static void Hold(DrivingSceneFixture s, bool down)
    {
        Device(s).Keys[(int)Key.Tab] = down;
        s.Frames(1);
    }

    private static void MoveTo(DrivingSceneFixture s, Vector2 at)
    {
        Device(s).MousePosition = at;
        s.Frames(2);
    }

    [Fact]
    public void Holding_tab_and_letting_go_over_the_camera_item_changes_the_car_cameras_view_and_the_ring_says_so()
    {
        var (s, _) = Driving();
        using var __ = s;
        Assert.Equal(VehicleCameraView.Chase, Chase(s).View);
        // Puts the pointer at the centre before opening, so that going to the item is a move made
        // with the ring open.
        MoveTo(s, new Vector2(640f, 360f));
        Hold(s, true);
        var ring = Ring(s);
        Assert.True(ring.IsOpen);
        Assert.True(s.Runtime.FindObject(RadialPanel.PanelName)!.ActiveInHierarchy);
        MoveTo(s, ItemCentre(s, "Radial_Camera"));
        // Pointing alone changes nothing: the ring still names the view that is on, and only the
        // release below moves it on from Chase to Close.
        Assert.Equal("Atrás", s.Runtime.FindObject(RadialPanel.CameraViewName)!.GetComponent<UiText>()!.Text);
        Assert.Equal("Câmera", s.Runtime.FindObject("txt_Centro")!.GetComponent<UiText>()!.Text);
        Hold(s, false);
        Assert.False(ring.IsOpen);
        Assert.False(ring.panel!.ActiveSelf);
        Assert.Equal(VehicleCameraView.Close, Chase(s).View);

        // Again, for the view after that: the ring shows the view now on.
        Hold(s, true);
        // The pointer already lies over this item from the first round. The 20 pixels make it move
        // after opening, without which the release would choose nothing.
        MoveTo(s, ItemCentre(s, "Radial_Camera") + new Vector2(20f, 0f));
        Assert.Equal("Perto", s.Runtime.FindObject(RadialPanel.CameraViewName)!.GetComponent<UiText>()!.Text);
        Hold(s, false);
        Assert.Equal(VehicleCameraView.Hood, Chase(s).View);
    }

    /// <summary>
    /// The two ways of letting go without a choice: back near the centre, or with the pointer where
    /// it was when the ring opened.
    /// </summary>
    public enum Release { AtTheCentre, WithoutMoving }

    [Theory]
    [InlineData(Release.AtTheCentre)]
    [InlineData(Release.WithoutMoving)]
    public void Letting_go_in_the_dead_zone_or_before_the_pointer_moved_chooses_nothing(Release how)
    {
        var (s, car) = Driving();
        using var __ = s;
        // Far out over the camera item already, so only "not moved since opening" keeps it from choosing.
        MoveTo(s, how == Release.WithoutMoving ? ItemCentreBeforeOpening(s) : new Vector2(600f, 300f));
        Hold(s, true);
        // This pointer has moved, from (600, 300), but ends only some 14 pixels from the centre,
        // inside the dead zone.
        if (how == Release.AtTheCentre) MoveTo(s, new Vector2(650f, 370f));
        s.Frames(5);
        Assert.Equal("Atalhos", s.Runtime.FindObject("txt_Centro")!.GetComponent<UiText>()!.Text);
        Hold(s, false);
        // -1 stands for no choice. The view and the doors are checked as well, so an action that
        // ran without being recorded would show.
        Assert.Equal(-1, Ring(s).LastChoice);
        Assert.Equal(VehicleCameraView.Chase, Chase(s).View);
        Assert.False(car.door.openBoot || car.door.openDdoor || car.door.openEdoor);
    }

    // The camera item's label lies straight above the centre, 168 reference pixels up.
    private static Vector2 ItemCentreBeforeOpening(DrivingSceneFixture s) => new(640f, 360f - 168f);

    [Theory]
    [InlineData("Radial_PortaMalas", 0)]
    [InlineData("Radial_PortaDireita", 1)]
    [InlineData("Radial_PortaEsquerda", 2)]
    public void The_door_items_open_the_door_of_the_car_driven(string item, int door)
    {
        var (s, car) = Driving();
        using var __ = s;
        Hold(s, true);
        MoveTo(s, ItemCentre(s, item));
        Hold(s, false);
        // Each flag is compared with its own number, so the test also fails if a second door opens
        // along with the right one.
        Assert.Equal(door == 0, car.door.openBoot);
        Assert.Equal(door == 1, car.door.openDdoor);
        Assert.Equal(door == 2, car.door.openEdoor);
    }

    [Fact]
    public void On_foot_the_car_items_are_dimmed_and_choose_nothing_while_the_music_item_works()
    {
        using var s = new DrivingSceneFixture();
        s.Frames(2);
        var ring = Ring(s);
        Hold(s, true);
        MoveTo(s, ItemCentre(s, "Radial_PortaDireita"));
        // Sectors are numbered like the items, from 0: the right door is 2 and the music item,
        // used below, is 1.
        var sector = s.Runtime.FindObject("Setor_2")!.GetComponent<UiRingSector>()!;
        Assert.Equal(ring.offHighlight, sector.Color);
        Assert.Equal("Porta direita (agora não)", s.Runtime.FindObject("txt_Centro")!.GetComponent<UiText>()!.Text);
        Assert.Equal("", s.Runtime.FindObject(RadialPanel.CameraViewName)!.GetComponent<UiText>()!.Text);
        Hold(s, false);
        // Letting go over a dimmed item counts as no choice, as in the dead zone.
        Assert.Equal(-1, ring.LastChoice);

        // The ring is opened afresh, since the release above closed it.
        Hold(s, true);
        MoveTo(s, ItemCentre(s, "Radial_Musica"));
        Assert.Equal(ring.itemHighlight, s.Runtime.FindObject("Setor_1")!.GetComponent<UiRingSector>()!.Color);
        Hold(s, false);
        Assert.Equal(1, ring.LastChoice);
        Assert.True(s.Runtime.FindObject("MusicPanel")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dimmed_items_say_agora_nao_under_their_label_and_the_others_do_not(bool driving)
    {
        var s = driving ? Driving().S : new DrivingSceneFixture();
        using var _ = s;
        var ui = s.Runtime.RequireService<UiSystem>();
        MoveTo(s, new Vector2(640f, 360f));
        Hold(s, true);
        foreach (var (name, _, button) in RadialPanel.Items)
        {
            // On foot only the music and garage items stay usable; at the wheel none is dimmed.
            var dimmed = !driving && button is not ("btn_Musica" or "btn_Garagem");
            var line = s.Runtime.FindObject(name)!.FindChild(RadialPanel.NotNowName)!;
            // TryGetDrawnCentre returns false for something not drawn, so this one comparison
            // covers both cases: the line must show on dimmed items and be absent from the others.
            Assert.Equal(dimmed, ui.TryGetDrawnCentre(line, out var at));
            if (!dimmed) continue;
            Assert.Equal("(agora não)", line.GetComponent<UiText>()!.Text);
            // In the item's own slot, under the middle where its label is.
            var slot = ItemCentre(s, name);
            // Y grows downwards, so a larger Y is lower on the screen. The line may lie up to 40
            // pixels below the label and less than one to the side.
            Assert.True(at.Y > slot.Y && at.Y - slot.Y < 40f && MathF.Abs(at.X - slot.X) < 1f, $"{name}: \"(agora não)\" at {at}, its slot at {slot}");
        }
        Hold(s, false);
    }

    [Fact]
    public void The_left_shoulder_opens_it_and_the_right_stick_points_without_turning_the_camera()
    {
        var (s, _) = Driving();
        using var __ = s;
        var device = Device(s);
        device.GamepadConnected = true;
        device.GamepadButtons[(int)GamepadButton.LeftShoulder] = true;
        s.Frames(1);
        Assert.Equal(RadialShortcuts.Opener.Pad, Ring(s).OpenedBy);
        // The stick stays in this position to the end of the test, through the closing of the
        // ring.
        device.GamepadAxes[(int)GamepadAxis.RightY] = -1f; // straight up
        s.Frames(3);
        // While the ring is open the stick's deflection must not reach the axis that turns the
        // camera.
        Assert.Equal(0f, s.Runtime.Input.GetAxis(InputState.TouchY));
        Assert.Equal("Câmera", s.Runtime.FindObject("txt_Centro")!.GetComponent<UiText>()!.Text);
        device.GamepadButtons[(int)GamepadButton.LeftShoulder] = false;
        // The release is seen in this frame and chooses the camera item.
        s.Frames(1);
        Assert.Equal(VehicleCameraView.Close, Chase(s).View);
        // Closed, the stick turns the camera again.
        s.Frames(1);
        // The stick has not moved since; only the closed ring lets its value through again.
        Assert.NotEqual(0f, s.Runtime.Input.GetAxis(InputState.TouchY));
    }

    [Fact]
    public void The_hud_control_held_by_a_finger_opens_it_and_letting_go_chooses()
    {
        var (s, _) = Driving();
        using var __ = s;
        var ui = s.Runtime.RequireService<UiSystem>();
        Assert.True(ui.TryGetDrawnCentre(s.Runtime.FindObject(RadialPanel.ControlName)!, out var control));
        // The pointer has to be over the control before the button goes down, or the press would
        // land elsewhere.
        MoveTo(s, control);
        // The left mouse button stands in for the finger. It stays down while the pointer moves to
        // the item, and its release makes the choice.
        Device(s).MouseButtons[0] = true;
        s.Frames(2);
        Assert.Equal(RadialShortcuts.Opener.Control, Ring(s).OpenedBy);
        MoveTo(s, ItemCentre(s, "Radial_Camera"));
        Device(s).MouseButtons[0] = false;
        s.Frames(2);
        Assert.False(Ring(s).IsOpen);
        Assert.Equal(VehicleCameraView.Close, Chase(s).View);
    }

    [Fact]
    public void The_eight_sectors_are_equal_on_a_wide_screen_and_each_label_lies_in_its_own()
    {
        using var s = new DrivingSceneFixture();
        s.Frames(2);
        var ring = Ring(s);
        Hold(s, true);
        for (var i = 0; i < RadialPanel.Items.Length; i++)
        {
            // The label's own position must pick the item with the same index.
            MoveTo(s, ItemCentre(s, RadialPanel.Items[i].Name));
            Assert.Equal(i, ring.menu!.curMenuItem);
            // Half a sector each way from the label's direction stays in it, on the 16:9 screen.
            foreach (var turn in new[] { -20f, 20f })
            {
                // Eight sectors of 45 degrees reach 22.5 to each side of their middle, so 20 stays
                // just inside. Item 1 is tried at 25 and 65 degrees.
                var a = (i * 45f + turn) * MathF.PI / 180f;
                // Angle 0 points up and grows clockwise, hence sine for X and minus cosine for Y.
                // For 65 degrees at 200 pixels this gives about (821, 275).
                MoveTo(s, new Vector2(640f, 360f) + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 200f);
                Assert.Equal(i, ring.menu.curMenuItem);
            }
        }
        Hold(s, false);
    }

    [Fact]
    public void The_game_runs_on_while_the_ring_is_open()
    {
        using var s = new DrivingSceneFixture();
        s.Frames(2);
        Hold(s, true);
        var before = s.Runtime.Time.SinceStart;
        s.Frames(30);
        // Thirty frames of a sixtieth of a second: game time neither stops nor slows under the
        // ring.
        Assert.Equal(0.5f, s.Runtime.Time.SinceStart - before, 3);
        Assert.True(Ring(s).IsOpen);
        Hold(s, false);
    }
    [Fact]
    public void Steady_frames_with_the_ring_open_allocate_nothing()
    {
        var (s, _) = Driving();
        using var __ = s;
        // The car's arrival alert would leave by itself during the measured frames: not a steady frame.
        s.Runtime.FindObject("btn_OkAviso")?.GetComponent<UiButton>()?.Click();
        MoveTo(s, new Vector2(640f, 360f));
        Hold(s, true);
        MoveTo(s, ItemCentre(s, "Radial_Camera"));
        // A warm-up, so that what is allocated only once after opening and pointing falls before
        // the count.
        s.Frames(300);
        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(300);
        // Exactly zero over 300 frames: even one small object in a single frame fails the test.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the ring stayed open throughout, so the frames measured were the ones meant.
        Assert.True(Ring(s).IsOpen);
    }
}
