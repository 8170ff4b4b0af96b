/*
 * Plays short input scripts against a live engine and checks what their place and expect lines do.
 * Most tests build a small scene, attach a script through Play, run a counted number of frames and
 * read the outcome from the log through Failures or from the player's counter. Script frame
 * numbers are absolute, counted from the engine's first frame as 0, so a script attached late must
 * name frames that are still to come. The last tests go through EngineHost.Run and Runtime.Run, to
 * see how a failed check ends a run and which exit status it gives.
 */
using System.Numerics;
using Engine.Tests.Support;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Hosting;

/// <summary>The script's place and expect lines played in a running engine, and through the host's exit status.</summary>
public class ScriptChecksTests
{
    private static ScriptPlayer Play(TestEngine e, string script)
    {
        var player = new ScriptPlayer(InputScript.Parse(script));
        player.Attach(e.Runtime);
        return player;
    }

    /// <summary>
    /// Filters on the start of the line, so the array holds the failures in the order they were
    /// logged and ignores the engine's other output.
    /// </summary>
    private static string[] Failures(TestEngine e) =>
        e.LogLines.Where(l => l.StartsWith("expect failed", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_car_driven_fast_is_placed_at_rest_turned_as_the_yaw_says_and_stays_there()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground(top: 0f, size: 2000f);
        var car = Car(new Vector3(0, 0.3f, 0));
        car.Body.Owner.Name = "Onça V8";
        car.Drive(1500f);
        e.Frames(150);
        // Guards the set-up: placing a car that had hardly moved would not show that its speed is
        // cleared.
        Assert.True(car.Speed > 5f, $"the car only reached {car.Speed:F1} m/s");
        car.Drive(0f);

        // The 150 frames already run were 0 to 149, so the next one is 150. Lines sharing a frame
        // run in the order written: the car is placed first and its position checked straight
        // after, within 1 mm. The looser 0.15 at frame 400 leaves room for the suspension to
        // settle.
        var player = Play(e, """
            150 place Onça V8 40 0.3 -20 90
            150 expect near Onça V8 40 0.3 -20 0.001
            400 expect near Onça V8 40 0.3 -20 0.15
            400 expect above Onça V8 0.1
            """);
        e.Frames(1);
        Assert.True(car.Speed < 1e-4f, $"placed, the car still moves at {car.Speed} m/s");
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.AngularVelocity));
        // Yaw 90 turns the car's front (-Z) counter-clockwise seen from above, to -X.
        Assert.True(Vector3.Distance(car.Body.Transform.Forward, -Vector3.UnitX) < 1e-3f, $"forward is {car.Body.Transform.Forward}");

        // Together with the single frame above this runs frames 150 to 410, past the last check at
        // 400; stopping earlier would leave that check unplayed and the test would prove nothing.
        e.Frames(260);
        Assert.Empty(Failures(e));
        Assert.Equal(0, player.FailedExpectations);
        Assert.True(car.Speed < 0.05f, $"the placed car rolls off at {car.Speed:F2} m/s");
        _ = world;
    }

    [Fact]
    public void A_body_asleep_on_the_ground_placed_in_the_air_wakes_and_falls()
    {
        using var e = new TestEngine();
        var world = e.Runtime.InstallPhysics();
        Ground();
        var box = Box("Caixa", new Vector3(0, 0.5f, 0), Vector3.One, 20f);
        e.Frames(300);
        // The test is only meaningful if the box really sleeps here, since a sleeping body could
        // be moved and then hang in the air.
        Assert.True(box.IsSleeping);

        // At 301 the box has barely left its height of 3, so it is still above 2.9. By 400 it must
        // have landed, with its centre at 0.5, half the height of the 1 m cube. The 101 frames
        // that follow are 300 to 400 inclusive.
        Play(e, "300 place Caixa 5 3 0 0\n301 expect above Caixa 2.9\n400 expect near Caixa 5 0.5 0 0.05");
        e.Frames(101);
        Assert.Empty(Failures(e));
        _ = world;
    }

    [Fact]
    public void Every_part_of_a_placed_tree_keeps_its_place_on_the_root()
    {
        using var e = new TestEngine();
        e.Runtime.InstallPhysics();
        var root = Box("Reboque", new Vector3(0, 5, 0), Vector3.One, 10f);
        root.UseGravity = false;
        var part = Box("Tampa", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), 1f);
        part.UseGravity = false;
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(0, 0, -2f);
        part.Velocity = new Vector3(3f, 0, 0);
        root.Velocity = new Vector3(0, 0, 8f);
        e.Frames(10);
        var sits = part.Transform.LocalPosition;
        // The root and the part were given different velocities, so the part's local position has
        // drifted from where it was set. Placing must keep this drifted offset, not the first one.
        Assert.NotEqual(new Vector3(0, 0, -2f), sits); // the part moved on its own

        Play(e, "10 place Reboque 10 1 10 180");
        e.Frames(1);
        // The part's offset is turned by the same yaw as the root and then added to the new root
        // position. Half a turn about Y maps an offset (x, y, z) to (-x, y, -z), so a part behind
        // the root ends up on the other side of it.
        var expected = new Vector3(10, 1, 10) + Vector3.Transform(sits, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        Assert.True(Vector3.Distance(expected, part.Transform.Position) < 1e-3f, $"the part is at {part.Transform.Position}, not {expected}");
        Assert.Equal(Vector3.Zero, part.Velocity);
        Assert.Equal(Vector3.Zero, root.Velocity);
        e.Frames(5);
        Assert.True(Vector3.Distance(expected, part.Transform.Position) < 1e-3f, $"the part drifted to {part.Transform.Position}");
    }

    /// <summary>
    /// Pairs of a check and the reason it must log. The near case measures from (0, 2, 0) to (0, 0,
    /// 10): the square root of 4 + 100 is 10.198, shown as 10.2. The above case is strict, so a
    /// height of exactly 2 is not above 2. The text case needs the whole label, not just a word in
    /// it.
    /// </summary>
    public static TheoryData<string, string> FailingChecks => new()
    {
        { "expect active Painel", "Painel is inactive" },
        { "expect inactive Caixa", "Caixa is active" },
        { "expect text txt_Titulo Garagem", "txt_Titulo shows \"Minha garagem\", not \"Garagem\"" },
        { "expect text Caixa Garagem", "Caixa has no text label" },
        { "expect near Caixa 0 0 10 2", "Caixa is at (0, 2, 0), 10.2 m from (0, 0, 10), more than 2" },
        { "expect above Caixa 2", "Caixa is at height 2, not above 2" },
        { "expect active Fantasma", "no object named 'Fantasma'" },
    };

    [Theory]
    [MemberData(nameof(FailingChecks))]
    public void A_check_that_does_not_hold_logs_one_line_with_the_frame(string check, string message)
    {
        using var e = new TestEngine();
        new SceneObject("Caixa").Transform.Position = new Vector3(0, 2, 0);
        new SceneObject("Painel").SetActive(false);
        // The colour tag is markup, so the label reads "Minha garagem"; checks compare that
        // visible text and not the raw string.
        UiBuild.Text(new SceneObject("Canvas"), "txt_Titulo", "<color #fa0>Minha</color> garagem");
        // The two extra lines hold on the same frame, so exactly one failure shows that a failed
        // check neither stops its neighbours nor is counted twice.
        var player = Play(e, $"3 {check}\n3 expect active Caixa\n3 expect text txt_Titulo Minha garagem");
        e.Frames(5);
        Assert.Equal([$"expect failed at frame 3: {message}"], Failures(e));
        Assert.Equal(1, player.FailedExpectations);
    }

    [Fact]
    public void Checks_see_the_field_a_script_typed_into_and_a_button_label()
    {
        using var e = new TestEngine();
        var canvas = UiBuild.Canvas();
        var field = UiBuild.InputField(canvas.Owner, "FileName");
        field.Text = "a b.wav";
        UiBuild.Button(canvas.Owner, "btn_Adicionar", "Adicionar");
        // The field is checked by what it contains and the button by its label, though both are
        // named by the object itself and not by the child that shows the text.
        Play(e, "1 expect text FileName a b.wav\n1 expect text btn_Adicionar Adicionar");
        e.Frames(2);
        Assert.Empty(Failures(e));
    }

    private static GameDefinition Game(Action build) => new()
    {
        Title = "script test",
        Id = "script-test",
        Install = (rt, _) => rt.Scenes.Register(0, new DelegateScene("Cena", build)),
    };

    /// <summary>
    /// Runs the host once in a directory of its own, which also receives log.txt. The log is read
    /// before the finally block deletes the directory, and a failed delete is ignored so that it
    /// cannot hide the result.
    /// </summary>
    private static (int Status, string[] Log) RunHost(string script, params string[] more)
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "script.txt");
            File.WriteAllText(file, script);
            var status = EngineHost.Run(["--headless", "--data-dir", dir, "--script", file, .. more], Game(() =>
            {
                new SceneObject("Caixa").Transform.Position = new Vector3(1, 2, 3);
            }));
            return (status, File.ReadAllLines(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_host_ends_a_script_with_a_failed_check_and_exits_with_status_3()
    {
        // The failure at frame 4 must not cut the script short or be lost because the check at
        // frame 6 holds. The frame limit of 500 only stops a run that fails to end by itself.
        var (status, log) = RunHost("2 expect near Caixa 1 2 3 0.5\n4 expect above Caixa 5\n6 expect active Caixa", "--frames", "500");
        Assert.Equal(EngineHost.ExpectFailedStatus, status);
        // Pins the number as well as the name, because whoever starts the process sees only the
        // number.
        Assert.Equal(3, EngineHost.ExpectFailedStatus);
        Assert.Equal(["expect failed at frame 4: Caixa is at height 2, not above 5"],
            log.Where(l => l.Contains("expect failed", StringComparison.Ordinal)).ToArray());

        var (passed, passedLog) = RunHost("2 expect near Caixa 1 2 3 0.5\n3 quit", "--frames", "500");
        Assert.Equal(0, passed);
        Assert.DoesNotContain(passedLog, l => l.Contains("expect failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_check_ends_the_run_once_the_script_has_run_out()
    {
        using var e = new TestEngine();
        new SceneObject("Caixa");
        Play(e, "2 expect inactive Caixa\n10 tap W");
        e.Runtime.Run(1000);
        // The check fails at frame 2, but the last script line is at frame 10, so the run goes on
        // through frames 0 to 10, which is 11 frames, and then stops far short of 1000.
        Assert.Equal(11, e.Runtime.Time.FrameCount);
    }
}
