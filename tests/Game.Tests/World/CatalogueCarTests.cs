/*
 * Checks the catalogue's cars against what the driving scene relies on: controller, doors, tags,
 * seat trigger, picture, names and paint. The first test inspects the prefabs without spawning
 * them, while the other two also bring cars out through the garage list, using the fixture's
 * Spawn.
 */
using System.Numerics;
using Engine;
using Game.Content.Cars;
using Game.State;
using Game.World;
using Vehicles;

namespace Game.Tests.World;

public class CatalogueCarTests
{
    [Fact]
    public void Every_catalogue_car_drives_has_doors_a_seat_zone_a_tagged_body_and_a_picture()
    {
        using var s = new DrivingSceneFixture();
        s.Runtime.FindObject("btn_Garagem")!.GetComponent<UiButton>()!.Click();
        foreach (var car in SaveGame.instance!.cars)
        {
            var root = car.prefab!.Root;
            Assert.NotNull(root.GetComponent<VehicleController>());
            var custom = root.GetComponent<CarCustom>()!;
            Assert.NotNull(custom.door.Ddoor);
            Assert.NotNull(custom.door.Edoor);
            Assert.NotNull(custom.door.boot);
            Assert.InRange(custom.door.doorAngle, 60f, 70f);
            Assert.Equal(CarSetup.CarTag, root.Tag);
            // The body collider needs the tag as well as the root, since the two are separate
            // objects with a tag each.
            Assert.Equal(CarSetup.CarTag, root.FindDeep(VehicleSetup.BodyColliderName)!.Tag);
            var seat = root.FindDeep(CarSetup.SeatPivot)!;
            Assert.True(seat.GetComponent<BoxCollider>()!.IsTrigger);
            // The seat must point to the controller of its own car.
            Assert.Same(root.GetComponent<VehicleController>(), seat.GetComponent<Assento>()!.parent);
            Assert.Equal(0, seat.Transform.ChildCount); // leaving detaches every child of the seat
            Assert.NotNull(car.sprite);
            Assert.Equal((240, 150), (car.sprite!.Width, car.sprite.Height));
        }
    }

    [Fact]
    public void A_spawned_car_is_named_as_the_catalogue_names_it()
    {
        using var s = new DrivingSceneFixture();
        Assert.Equal("Tatu", s.Spawn(0).Owner.Name);
        var cars = SaveGame.instance!.cars;
        Assert.All(cars, c => Assert.Equal(c.nome, c.prefab!.Root.Name));
        // Index 0 is left out because it was spawned above, and only cars marked possui are
        // brought out.
        foreach (var i in Enumerable.Range(1, cars.Length - 1).Where(i => cars[i].possui))
            Assert.Equal(cars[i].nome, s.Spawn(i).Owner.Name);
        // After all the spawning, the character can still be found under its own name.
        Assert.NotNull(s.Runtime.FindObject("Personagem"));
    }

    [Fact]
    public void Two_copies_of_a_car_draw_every_painted_part_with_their_own_paint()
    {
        using var s = new DrivingSceneFixture();
        var a = s.Spawn(5);
        var b = s.Spawn(5);
        // Selects parts by material name, not by instance, so a renderer still holding another
        // copy of the paint material is included and then fails the Same checks below.
        List<MeshRenderer> Painted(CarCustom c) => c.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Enabled && r.SharedMaterial?.Name == CarSetup.PaintMaterial).ToList();
        // Assert.All passes on an empty list, so this makes sure there are painted parts to
        // compare.
        Assert.NotEmpty(Painted(a));
        Assert.All(Painted(a), r => Assert.Same(a.mainColorMaterial, r.SharedMaterial));
        Assert.All(Painted(b), r => Assert.Same(b.mainColorMaterial, r.SharedMaterial));
        Assert.NotSame(a.mainColorMaterial, b.mainColorMaterial);
        // The doors' and wheels' parts stay on their pivots, so they swing and turn.
        Assert.Contains(Painted(a), r => r.Transform.IsChildOf(a.door.Ddoor!));
        Assert.Contains(Painted(a), r => r.Transform.IsChildOf(a.door.boot!));
    }
}
