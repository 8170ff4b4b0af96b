/*
 * Checks the hinges of a car's boot and two side doors: toggling flips a flag, and each frame then
 * turns the hinge towards the angle that flag asks for, by at most 2.5 degrees. Most tests create
 * a car through Spawn, set its angles or flags, run frames and read the result through Hinge in
 * signed degrees. The last test checks that copies made from one template do not share hinges,
 * flags or paint.
 */
using System.Numerics;
using Engine;
using Game.State;
using Game.World;

namespace Game.Tests.World;

public class CarDoorsTests
{
    private static CarCustom Spawn(WorldEngine e, out SaveGame save)
    {
        save = TestCars.Save(e.Runtime);
        // SaveGame.instance is static, so it is pointed at this engine's save before the car is
        // made; the clips a car plays can then be compared with those of save.
        SaveGame.instance = save;
        return save.cars[0].prefab!.Instantiate().GetComponent<CarCustom>()!;
    }

    /// <summary>
    /// Gives the hinge's turn about its own axis, X for the boot and Y for the doors, as a signed
    /// angle, so that 300 reads as -60. A selector other than Boot or DoorD falls through to the E
    /// door.
    /// </summary>
    private static float Hinge(CarCustom car, int selector) => selector switch
    {
        CarCustom.Boot => TestCars.Angle(car.door.boot!.LocalEulerAngles.X),
        CarCustom.DoorD => TestCars.Angle(car.door.Ddoor!.LocalEulerAngles.Y),
        _ => TestCars.Angle(car.door.Edoor!.LocalEulerAngles.Y),
    };

    [Theory]
    [InlineData(CarCustom.DoorD, -60f)]
    [InlineData(CarCustom.DoorE, 60f)]
    [InlineData(CarCustom.Boot, -60f)]
    public void At_150_degrees_a_second_a_60_degree_hinge_opens_in_four_tenths_and_shuts_in_four_tenths(int selector, float open)
    {
        using var e = new WorldEngine();
        var car = Spawn(e, out _);
        // One doorAngle serves both side doors, mirrored: D opens to -60 and E to +60. The boot's
        // target carries its own sign.
        car.door.doorAngle = 60f;
        car.door.targetBootAngle = -60f;
        e.Frames(1);
        Assert.True(car.door.TryToggle(selector, out var nowOpen));
        Assert.True(nowOpen);

        e.Frames(23); // 23 frames of 1/60 s: 57.5 degrees
        Assert.InRange(MathF.Abs(Hinge(car, selector)), 57.4f, 57.6f);
        e.Frames(1); // 0.4 s
        Assert.Equal(open, Hinge(car, selector), 3);
        // Ten more frames must change nothing: the hinge stops on its target and does not
        // overshoot.
        e.Frames(10);
        Assert.Equal(open, Hinge(car, selector), 3);

        car.door.TryToggle(selector, out _);
        e.Frames(23);
        Assert.InRange(MathF.Abs(Hinge(car, selector)), 2.4f, 2.6f);
        e.Frames(1);
        Assert.Equal(0f, Hinge(car, selector), 3);
    }

    [Theory]
    [InlineData(CarCustom.DoorD)]
    [InlineData(CarCustom.Boot)]
    public void A_hinge_pushed_off_its_resting_angle_swings_back_to_it(int selector)
    {
        using var e = new WorldEngine();
        var car = Spawn(e, out _);
        e.Frames(10);
        var hinge = selector == CarCustom.Boot ? car.door.boot! : car.door.Ddoor!;
        // No flag is set here, so the swing back shows that the hinge is driven towards its target
        // in every frame, not just after a toggle. Four frames take -20 to -10, and the next ten
        // reach 0 and stay there.
        hinge.LocalEulerAngles = selector == CarCustom.Boot ? new Vector3(-20f, 0f, 0f) : new Vector3(0f, -20f, 0f);
        e.Frames(4); // 2.5 degrees a frame
        Assert.Equal(-10f, Hinge(car, selector), 2);
        e.Frames(10);
        Assert.Equal(0f, Hinge(car, selector), 3);
    }

    [Theory]
    [InlineData(10f, 350f)]
    [InlineData(350f, 10f)]
    public void The_boot_travels_the_short_way_across_zero(float closed, float open)
    {
        using var e = new WorldEngine();
        var car = Spawn(e, out _);
        // Set before the first frame, because the car takes its closed boot angle from the hinge
        // when it starts; the check on defBootAngle below confirms it.
        car.door.boot!.LocalEulerAngles = new Vector3(closed, 0f, 0f);
        car.door.targetBootAngle = open;
        e.Frames(1);
        Assert.Equal(TestCars.Angle(closed), TestCars.Angle(car.door.defBootAngle), 3);

        car.door.openBoot = true;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            e.Frames(1);
            seen.Add(Hinge(car, CarCustom.Boot));
        }
        // 2.5 degrees a frame over the 20 degrees between them, never through 180.
        Assert.All(seen, a => Assert.InRange(a, -10.01f, 10.01f));
        Assert.Equal(TestCars.Angle(open), seen[^1], 3);
        // Index 3 is the fourth frame, 10 degrees along: from 10 towards 350 that is 10 - 10 = 0,
        // halfway. Eight frames cover the full 20 degrees.
        Assert.Equal(TestCars.Angle(closed) + MathF.Sign(TestCars.Angle(open)) * 10f, seen[3], 2);
    }

    [Fact]
    public void Toggling_twice_in_one_frame_leaves_the_door_shut_and_the_second_clip_on_the_source()
    {
        using var e = new WorldEngine();
        var car = Spawn(e, out var save);
        e.Frames(1);
        car.door.TryToggle(CarCustom.DoorE, out var first);
        car.PlayDoorSound(first);
        Assert.Same(save.closeCar, car.sourceEfx!.Clip);
        car.door.TryToggle(CarCustom.DoorE, out var second);
        car.PlayDoorSound(second);
        Assert.Same(save.openCar, car.sourceEfx.Clip);
        Assert.True(car.sourceEfx.IsPlaying);
        // The second clip starts from its beginning and does not carry on from where the first had
        // got to.
        Assert.Equal(0.0, car.sourceEfx.TimeSamples);

        e.Frames(30);
        Assert.False(car.door.openEdoor);
        Assert.Equal(0f, Hinge(car, CarCustom.DoorE), 3);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_selector_that_names_no_door_toggles_nothing(int selector)
    {
        using var e = new WorldEngine();
        var car = Spawn(e, out _);
        Assert.False(car.door.TryToggle(selector, out _));
        Assert.False(car.door.openBoot || car.door.openDdoor || car.door.openEdoor);
    }

    [Fact]
    public void Each_copy_of_a_car_has_its_own_hinges_flags_and_paint()
    {
        using var e = new WorldEngine();
        var save = TestCars.Save(e.Runtime);
        var template = save.cars[0].prefab!;
        var a = template.Instantiate().GetComponent<CarCustom>()!;
        var b = template.Instantiate().GetComponent<CarCustom>()!;

        // The hinge references must point into the copy itself; if they still led to the template
        // or another copy, opening one car's door would move another's.
        Assert.True(a.door.Ddoor!.IsChildOf(a.Transform));
        Assert.True(b.door.Ddoor!.IsChildOf(b.Transform));
        a.door.openDdoor = true;
        Assert.False(b.door.openDdoor);

        Assert.NotSame(a.mainColorMaterial, b.mainColorMaterial);
        a.mainColorMaterial!.Color = new Color4(0f, 1f, 0f);
        // One car's body and door panel use that car's single paint material, so setting its
        // colour once paints all the parts that use it and no other car.
        var bodyOfB = b.Owner.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        var doorOfA = a.Owner.FindPath("DdoorMount/Ddoor/Panel")!.GetComponent<MeshRenderer>()!;
        Assert.Same(b.mainColorMaterial, bodyOfB.SharedMaterial);
        Assert.Same(a.mainColorMaterial, doorOfA.SharedMaterial);
        Assert.NotEqual(new Color4(0f, 1f, 0f), b.mainColorMaterial!.Color);
        // The template keeps its authored paint.
        var templatePaint = template.Root.GetComponent<ModelMaterials>()!.Get("paint")!;
        // The template must keep its paint, or cars made from it later would come out in the last
        // colour chosen.
        Assert.Equal(Color4.FromBytes(0xc0, 0x30, 0x20), templatePaint.Color);
    }
}
