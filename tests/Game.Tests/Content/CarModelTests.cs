/*
 * Checks the geometry and materials of the car models against what code that drives them by part
 * name relies on. The theories run once per car from Cars, load the model into a fresh TestEngine
 * and measure it through Tree, which finds parts by name and gives their bounds. The axes are
 * shared by all the checks: the front of a car is towards -Z, its left side is -X and the ground
 * is at Y = 0. Parts are turned by setting angles on their pivots, as a door or boot would be
 * opened.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// The car models carry what the game's code drives by name: wheels, doors, boot, seat, camera
/// target, hitch and one repaintable paint.
/// </summary>
public class CarModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes the class for each case, so a door opened or a paint changed in
    /// one case happens in that case's own runtime.
    /// </summary>
    private readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    public static TheoryData<string> Cars => ContentFiles.Rows(ContentFiles.ModelRefs("cars"));

    /// <summary>
    /// Gives the root of the loaded template, not an instance of it, so a test that turns a part
    /// turns the template itself.
    /// </summary>
    private SceneObject Car(string car) => ContentFiles.Load(_e.Runtime, car).Root;

    /// <summary>
    /// Ddoor is the door on the +X side and Edoor the one on the -X side, as the door test below
    /// requires.
    /// </summary>
    private static readonly string[] Pivots = ["WheelFL", "WheelFR", "WheelRL", "WheelRR", "Ddoor", "Edoor", "boot", "Seat", "CameraTarget", "Hitch"];

    [Theory, MemberData(nameof(Cars))]
    public void A_car_has_each_named_pivot_once_and_empty(string car)
    {
        var root = Car(car);
        Assert.Equal("Carro", root.Tag);
        foreach (var name in Pivots)
        {
            // Exactly one, because with two parts of the same name a lookup could turn the wrong
            // one.
            Assert.True(Tree.Count(root, name) == 1, $"{car}: {Tree.Count(root, name)} parts named {name}");
            // Pivots carry no mesh of their own: the game turns them and hangs things on them.
            Assert.Null(Tree.Get(root, name).GetComponent<MeshRenderer>());
        }
        // These three only mark places, so nothing may hang on them.
        foreach (var name in new[] { "Seat", "CameraTarget", "Hitch" })
            Assert.Equal(0, Tree.Get(root, name).Transform.ChildCount);
        // These are hinges, so they must have meshes below them, or turning them would move
        // nothing that can be seen.
        foreach (var name in new[] { "Ddoor", "Edoor", "boot" })
            Assert.NotEmpty(Tree.Get(root, name).GetComponentsInChildren<MeshRenderer>(true));
    }

    [Theory, MemberData(nameof(Cars))]
    public void Body_doors_and_boot_share_the_per_instance_paint(string car)
    {
        var template = ContentFiles.Load(_e.Runtime, car);
        var palette = template.Root.GetComponent<ModelMaterials>()!;
        // Paint must be the only material copied per car. A second name here would mean that
        // another material had also become separate for each instance.
        Assert.Equal(["paint"], palette.Names.Where(palette.IsPerInstance));
        var paint = palette.Get("paint")!;
        // Compares the material object and not its colour: the four parts must share one object,
        // or a single change of colour would not reach them all.
        foreach (var part in new[] { "Body", "Ddoor", "Edoor", "boot" })
            Assert.Contains(Tree.Get(template.Root, part).GetComponentsInChildren<MeshRenderer>(true), r => ReferenceEquals(r.SharedMaterial, paint));

        // Repainting one car repaints all its painted parts and no other car.
        var a = template.Instantiate();
        // The second car is the control. None of its renderers on these parts may be pure red, so
        // a lamp or a default paint of exactly (1, 0, 0) would fail the test as well.
        var b = template.Instantiate();
        var red = new Color4(1f, 0f, 0f);
        a.GetComponent<ModelMaterials>()!.Get("paint")!.Color = red;
        foreach (var part in new[] { "Body", "Ddoor", "Edoor", "boot" })
        {
            Assert.Contains(Tree.Get(a, part).GetComponentsInChildren<MeshRenderer>(true), r => r.SharedMaterial!.Color == red);
            Assert.DoesNotContain(Tree.Get(b, part).GetComponentsInChildren<MeshRenderer>(true), r => r.SharedMaterial!.Color == red);
        }
    }

    [Theory, MemberData(nameof(Cars))]
    public void Wheels_stand_on_the_ground_at_the_four_corners(string car)
    {
        var root = Car(car);
        // The two numbers are the expected signs of X and Z: the front left wheel is at -X and -Z,
        // the rear right one at +X and +Z.
        foreach (var (name, sx, sz) in new[] { ("WheelFL", -1, -1), ("WheelFR", 1, -1), ("WheelRL", -1, 1), ("WheelRR", 1, 1) })
        {
            var wheel = Tree.Get(root, name);
            var tyre = wheel.FindChild("Tyre")!.GetComponent<MeshRenderer>()!;
            // Half the tyre's height is its radius, and the pivot must sit that far above the
            // ground. With a radius of 0.33 the pivot's height may be 0.325 to 0.335, and the
            // tyre's lowest point may be at most 5 mm from 0.
            var radius = tyre.Mesh!.Bounds.Extents.Y;
            Assert.InRange(radius, 0.3f, 0.4f);
            Assert.Equal(radius, wheel.Transform.Position.Y, 0.005f);
            Assert.Equal(0f, tyre.WorldBounds.Min.Y, 0.005f);
            // Round about the wheel's X axis, so spinning the pivot about X rolls it.
            Assert.True(MathF.Abs(tyre.Mesh.Bounds.Extents.Z - radius) < radius * 0.02f, $"{car} {name} is not round about X");
            Assert.Equal(sx, MathF.Sign(wheel.Transform.Position.X));
            Assert.Equal(sz, MathF.Sign(wheel.Transform.Position.Z));
        }
        // The millimetre allows for rounding. This measures the whole car, so a bumper or sill
        // below the ground fails too.
        Assert.True(Tree.BoundsOf(root).Min.Y > -0.001f, $"{car} reaches below its tyres");
    }

    [Theory, MemberData(nameof(Cars))]
    public void Proportions_are_those_of_a_car_centred_on_its_root(string car)
    {
        var root = Car(car);
        // Length, width and ground clearance are taken from the Body part alone, while the height
        // further down is that of the whole car, whatever part is the tallest.
        var body = Tree.BoundsOf(Tree.Get(root, "Body"));
        Assert.InRange(body.Size.Z, 3.6f, 5.2f);
        Assert.InRange(body.Size.X, 1.55f, 2.0f);
        Assert.InRange(body.Min.Y, 0.12f, 0.45f);
        Assert.Equal(0f, body.Center.X, 0.01f);
        Assert.InRange(body.Center.Z, -0.25f, 0.25f);
        Assert.InRange(Tree.BoundsOf(root).Max.Y, 1.15f, 2.1f);
    }

    [Theory, MemberData(nameof(Cars))]
    public void Doors_hang_on_their_sides_and_swing_outwards_round_the_front_edge(string car)
    {
        var root = Car(car);
        var halfWidth = Tree.BoundsOf(Tree.Get(root, "Body")).Max.X;
        // The angles have opposite signs because the doors mirror each other: multiplying by side
        // turns "outwards" into a positive number for both.
        foreach (var (name, side, openAngle) in new[] { ("Ddoor", 1f, -60f), ("Edoor", -1f, 60f) })
        {
            var hinge = Tree.Get(root, name);
            // The closed door must be at angle zero, because opening it sets the angle outright
            // and does not add to one already there.
            Assert.Equal(Vector3.Zero, hinge.Transform.LocalEulerAngles);
            Assert.True(side * hinge.Transform.Position.X > halfWidth * 0.95f, $"{car}: {name} is not on its side");
            var panel = hinge.FindChild("Panel")!.Transform;
            var closed = Tree.BoundsOf(hinge.FindChild("Panel")!);
            // The outer face is the largest X on the right side and the smallest on the left.
            var outerX = side > 0 ? closed.Max.X : closed.Min.X;
            // The panel lies along the side, behind the hinge.
            Assert.True(closed.Size.Z > 0.8f && closed.Size.X < 0.1f, $"{car}: {name} panel does not lie along the side");
            Assert.True(closed.Min.Z > hinge.Transform.Position.Z - 0.02f, $"{car}: {name} hinge is not at the front edge");
            // The edge points are stored in the panel's own space while it is closed, so they turn
            // with it and can be read back in world space later. The world bounds could not serve
            // for this, as the box changes shape when the door turns.
            var rear = panel.InverseTransformPoint(new Vector3(outerX, closed.Center.Y, closed.Max.Z));
            var front = panel.InverseTransformPoint(new Vector3(outerX, closed.Center.Y, closed.Min.Z));
            var rearClosed = panel.TransformPoint(rear);
            var frontClosed = panel.TransformPoint(front);

            hinge.Transform.LocalEulerAngles = new Vector3(0f, openAngle, 0f);
            var rearOpen = panel.TransformPoint(rear);
            // At 60 degrees an edge moves sideways by about 0.87 of its distance from the hinge,
            // so even the shortest panel allowed above, 0.8 m, gives about 0.69 m and clears the
            // limit.
            Assert.True(side * (rearOpen.X - rearClosed.X) > 0.5f, $"{car}: {name} at {openAngle} degrees moves its rear edge by {rearOpen.X - rearClosed.X:F2} m in X");
            Assert.True(Vector3.Distance(panel.TransformPoint(front), frontClosed) < 0.1f, $"{car}: {name} front edge leaves the hinge");
        }
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_boot_lid_lies_behind_its_hinge_and_lifts_on_a_negative_angle(string car)
    {
        var root = Car(car);
        var boot = Tree.Get(root, "boot");
        // Measured while the boot is closed; the checks and the choice of the far edge below
        // depend on that.
        var lid = Tree.BoundsOf(boot);
        Assert.True(lid.Min.Z > boot.Transform.Position.Z - 0.05f, $"{car}: the boot hinge is not at the lid's front edge");
        Assert.True(lid.Max.Y < boot.Transform.Position.Y + 0.25f, $"{car}: the boot hinge is not at the lid's top");
        // The lid's edge farthest from the hinge: the rear of a flat lid, the foot of a tailgate.
        var hinge = boot.Transform.Position;
        // Tries the four corners of the lid's box seen from the side. With the hinge at Y 1.0, Z
        // 1.5 and a flat lid spanning Y 0.95 to 1.0 and Z 1.5 to 2.0, the farthest is Y 0.95, Z
        // 2.0, its rear edge. X is 0 for all four, so it does not affect the choice.
        var far = new[] { lid.Min.Y, lid.Max.Y }.SelectMany(y => new[] { lid.Min.Z, lid.Max.Z }.Select(z => new Vector3(0f, y, z)))
            .MaxBy(p => Vector3.Distance(p, hinge));
        var rear = boot.Transform.InverseTransformPoint(far);
        var before = boot.Transform.TransformPoint(rear);
        // Turning a flat lid 0.5 m long by 60 degrees raises its rear by roughly 0.43 m, which
        // passes the 0.3 m limit below.
        boot.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        Assert.True(boot.Transform.TransformPoint(rear).Y - before.Y > 0.3f, $"{car}: opening the boot does not lift its rear");
    }

    [Theory, MemberData(nameof(Cars))]
    public void Seat_camera_target_and_hitch_are_where_the_game_expects_them(string car)
    {
        var root = Car(car);
        var body = Tree.BoundsOf(Tree.Get(root, "Body"));
        // The character gets in on the driver's side (left, -X), standing on the ground by the door.
        var seat = Tree.Get(root, "Seat").Transform.Position;
        var door = Tree.BoundsOf(Tree.Get(root, "Edoor"));
        // The left side of the body is its smallest X. For a body 1.8 m wide that is -0.9, so the
        // seat must lie between -2.1 and -1.2, outside the car.
        Assert.InRange(seat.X, body.Min.X - 1.2f, body.Min.X - 0.3f);
        Assert.Equal(0f, seat.Y, 0.01f);
        Assert.InRange(seat.Z, door.Min.Z, door.Max.Z);
        var target = Tree.Get(root, "CameraTarget").Transform.Position;
        // The target may be inside the body's box, or above it as long as it stays below the car's
        // highest point, which allows for a cabin that rises above the Body part.
        Assert.True(body.Contains(target) || (target.Y > body.Max.Y && target.Y < Tree.BoundsOf(root).Max.Y), $"{car}: camera target outside the car");
        var hitch = Tree.Get(root, "Hitch").Transform.Position;
        Assert.True(hitch.Z > body.Max.Z, $"{car}: hitch not behind the car");
        Assert.Equal(0f, hitch.X, 0.01f);
        Assert.InRange(hitch.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void The_garage_holds_seven_distinct_cars()
    {
        var cars = ContentFiles.ModelRefs("cars").Select(c => ContentFiles.Load(_e.Runtime, c)).ToList();
        // Seven is the least allowed; more cars pass.
        Assert.True(cars.Count >= 7, $"only {cars.Count} cars");
        Assert.Equal(cars.Count, cars.Select(t => t.Name).Distinct().Count());
        // No two share a silhouette: length and roof height differ by more than 5 cm.
        var shapes = cars.Select(t => (t.Name, Size: Tree.BoundsOf(t.Root).Size)).ToList();
        // Compares each pair once. A pair fails only if length and height are both within 5 cm, so
        // cars of 4.20 by 1.45 and 4.22 by 1.60 pass on height alone.
        for (var i = 0; i < shapes.Count; i++)
        for (var j = i + 1; j < shapes.Count; j++)
            Assert.False(MathF.Abs(shapes[i].Size.Z - shapes[j].Size.Z) < 0.05f && MathF.Abs(shapes[i].Size.Y - shapes[j].Size.Y) < 0.05f,
                $"{shapes[i].Name} and {shapes[j].Name} have the same proportions");
    }
}
