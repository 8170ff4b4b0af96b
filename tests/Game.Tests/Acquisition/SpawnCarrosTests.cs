/*
 * Exercises the turning platform that spawns cars on two points, using a small WorldEngine instead
 * of the full menu. Spawn moves the newest car into firstCar, the one before it into secondCar and
 * the third-newest into carToDestroy, which is gone after the next frame. Beside these slots,
 * carrosInstance maps a car's index to its first spawned copy and drops the entry when that copy
 * goes. Tests that spawn put a catalogue in the static SaveGame.instance before the first Spawn.
 * Turning and the entry zone are tested without any car.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.Tests.World;
using Game.World;

namespace Game.Tests.Acquisition;

public class SpawnCarrosTests
{
    /// <summary>
    /// The points lie 4 units either side of the centre, so both are carried round when the
    /// platform turns.
    /// </summary>
    private static readonly Vector3 Point0 = new(-4f, 0f, 0f), Point1 = new(4f, 0f, 0f);

    /// <summary>A platform with its two spawn points; garbage collections are counted.</summary>
    internal static SpawnCarros Platform(Runtime rt, Action? onCollect = null)
    {
        var obj = new SceneObject("SpawnCarros");
        var p0 = obj.CreateChild("Spawn0");
        p0.Transform.LocalPosition = Point0;
        var p1 = obj.CreateChild("Spawn1");
        p1.Transform.LocalPosition = Point1;
        // The second point faces the opposite way; a car spawned there must take over this 180
        // degree heading as well as the position.
        p1.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // The delegate stands in for the collection itself, so a test can observe the calls
        // without forcing a real one.
        return obj.AddComponent(new SpawnCarros { spawnPosition = [p0.Transform, p1.Transform], collectGarbage = onCollect ?? (() => { }) });
    }

    [Fact]
    public void Spawns_alternate_points_keep_two_cars_and_collect_garbage_every_second_time()
    {
        using var e = new WorldEngine();
        SaveGame.instance = TestCars.Save(e.Runtime);
        // Stores the spawn number current at each collection, which is why spawns is raised before
        // each Spawn call.
        var collections = new List<int>();
        var spawns = 0;
        var spawner = Platform(e.Runtime, () => collections.Add(spawns));
        Assert.Null(SpawnCarros.instance);
        // spawnPlace starts at 1 and is flipped before use, so the first car lands on point 0 and
        // the second on point 1.
        Assert.Equal(1, spawner.spawnPlace);

        spawns++;
        spawner.Spawn(0);
        Assert.Same(spawner, SpawnCarros.instance);
        var one = spawner.firstCar!;
        Assert.Equal(0, spawner.spawnPlace);
        Assert.Equal(Point0, one.Transform.Position);
        Assert.Equal(1, spawner.collectGarb);

        spawns++;
        spawner.Spawn(1);
        var two = spawner.firstCar!;
        Assert.Same(one, spawner.secondCar);
        Assert.Equal(Point1, two.Transform.Position);
        Assert.Equal(180f, two.Transform.EulerAngles.Y, 3);
        Assert.Equal(0, spawner.collectGarb);

        spawns++;
        spawner.Spawn(2);
        var three = spawner.firstCar!;
        Assert.Equal(Point0, three.Transform.Position);
        Assert.Same(two, spawner.secondCar);
        // The third spawn shifts the slots: three is first, two is second and one is handed over
        // for removal.
        Assert.Same(one, spawner.carToDestroy);
        Assert.True(one.IsAlive); // removed at the end of the frame
        e.Frames(1);
        Assert.False(one.IsAlive);
        Assert.True(two.IsAlive && three.IsAlive);

        spawns++;
        spawner.Spawn(3);
        // collectGarb goes 0, 1, 0, 1, 0 over the four spawns, and a collection runs each time it
        // returns to 0.
        Assert.Equal([2, 4], collections);
        Assert.Equal([0, 1, 2, 3], new[] { one, two, three, spawner.firstCar! }.Select(c => c.indexCar));
    }

    [Fact]
    public void The_registry_keeps_the_first_copy_of_a_car_and_loses_it_when_that_car_goes()
    {
        using var e = new WorldEngine();
        SaveGame.instance = TestCars.Save(e.Runtime);
        var spawner = Platform(e.Runtime);
        spawner.Spawn(4);
        var first = spawner.firstCar!;
        spawner.Spawn(4);
        Assert.NotSame(first, spawner.firstCar);
        Assert.Same(first, spawner.carrosInstance[4]);
        Assert.Single(spawner.carrosInstance);

        spawner.Spawn(1); // the first copy of car 4 is the third-newest now
        e.Frames(1);
        Assert.False(first.IsAlive);
        // The second copy of car 4 still stands as secondCar, but it does not take over the entry
        // when the first copy goes.
        Assert.False(spawner.carrosInstance.ContainsKey(4));
        Assert.True(spawner.carrosInstance.ContainsKey(1));
    }

    [Fact]
    public void Disabling_a_car_the_spawner_never_registered_leaves_the_registry_alone()
    {
        using var e = new WorldEngine();
        var save = TestCars.Save(e.Runtime);
        SaveGame.instance = save;
        var stray = save.cars[2].prefab!.Instantiate().GetComponent<CarCustom>()!;
        stray.indexCar = 2;
        stray.Owner.SetActive(false); // no spawner yet: nothing to do

        // From here a spawner exists, so disabling a car meets a live registry; index 3 is not in
        // it, and the entry for car 0 must stay.
        var spawner = Platform(e.Runtime);
        spawner.Spawn(0);
        var showroomCar = save.cars[3].prefab!.Instantiate().GetComponent<CarCustom>()!;
        showroomCar.indexCar = 3;
        showroomCar.Owner.SetActive(false);
        Assert.Equal([0], spawner.carrosInstance.Keys);
    }

    [Fact]
    public void A_frame_of_half_a_second_turns_the_platform_by_17_and_a_half_degrees_with_its_points()
    {
        using var e = new WorldEngine(frameDelta: 0.5f);
        var spawner = Platform(e.Runtime);
        e.Frames(1);
        // The platform turns at 35 degrees per second: 0.5 s gives 17.5, and a second frame adds
        // up to 35.
        Assert.Equal(17.5f, Heading.Of(spawner.Transform), 3);
        // The angle is negative because a growing heading runs opposite to a positive rotation
        // about Y in System.Numerics.
        var expected = Vector3.Transform(Point0, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -17.5f * MathUtil.Deg2Rad));
        Assert.True(Vector3.Distance(expected, spawner.spawnPosition[0].Position) < 1e-4f);
        e.Frames(1);
        Assert.Equal(35f, Heading.Of(spawner.Transform), 3);
    }

    [Theory]
    [InlineData("PlayerChar", 1)]
    [InlineData("Carro", 0)]
    [InlineData("playerchar", 0)]
    public void Only_the_walking_character_entering_the_zone_fires_the_event(string tag, int expected)
    {
        using var e = new WorldEngine();
        var spawner = Platform(e.Runtime);
        // The zone spans x from -5 to 5. The walker waits at x = 30 for some frames and then moves
        // to x = 2, so the move counts as an entry.
        spawner.Owner.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10f, 3f, 10f), Center = new Vector3(0f, 1.5f, 0f) });
        var fired = 0;
        spawner.eventEnter.AddListener(() => fired++);
        var walker = new SceneObject("Visitante") { Tag = tag };
        walker.Transform.Position = new Vector3(30f, 1f, 0f);
        walker.AddComponent(new BoxCollider { Size = Vector3.One });
        e.Frames(5);
        walker.Transform.Position = new Vector3(2f, 1f, 0f);
        e.Frames(5);
        // The walker stays inside for five frames, so a count of 1 also shows that the event fires
        // on entry and not per frame; tag case matters.
        Assert.Equal(expected, fired);
    }
}
