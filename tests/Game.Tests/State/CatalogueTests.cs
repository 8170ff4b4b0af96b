/*
 * Compares the car catalogue built by two loaders with the JSON file it comes from. Each test
 * loads the catalogue inside a TestEngine, parses the same file again through Entries, and walks
 * both by index, so the loaded cars must keep the order of the file. Catalogue.Load must give bare
 * templates without components, sprites or door sounds, while CatalogueCars.Load must give
 * templates that already carry the controller, the seat and any tow part.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Tests.Support;
using Game.Content.Cars;
using Game.State;
using Game.World;
using Vehicles;

namespace Game.Tests.State;

/// <summary>The catalogue loader reads data; the scenes' side makes its templates catalogue cars.</summary>
public class CatalogueTests
{
    private static string Content => GameSetup.ContentDirectory;

    /// <summary>
    /// Reads the file without the loader, so the expected values don't depend on the code under
    /// test. Comments are skipped because JsonNode.Parse throws on them by default.
    /// </summary>
    private static JsonArray Entries() =>
        (JsonNode.Parse(File.ReadAllText(Path.Combine(Content, Catalogue.FileName)),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["cars"] as JsonArray)!;

    [Fact]
    public void The_loader_alone_gives_the_cars_data_and_templates_with_no_behaviour()
    {
        using var e = new TestEngine();
        var save = Catalogue.Load(e.Runtime, Content);
        var entries = Entries();
        Assert.Equal(entries.Count, save.cars.Length);
        for (var i = 0; i < save.cars.Length; i++)
        {
            var car = save.cars[i];
            Assert.Equal((string?)entries[i]!["nome"], car.nome);
            Assert.Equal(car.nome, car.prefab!.Root.Name);
            Assert.Null(car.prefab.Root.GetComponent<VehicleController>());
            Assert.Null(car.prefab.Root.GetComponent<CarCustom>());
            // Inactive children are searched too, so a disabled seat would also fail the test.
            Assert.Empty(car.prefab.Root.GetComponentsInChildren<Assento>(includeInactive: true));
            Assert.Null(car.sprite);
        }
        Assert.Null(save.openCar);
        Assert.Null(save.closeCar);
    }

    [Fact]
    public void The_scenes_catalogue_makes_every_template_a_car_and_a_tow_car_of_each_reboque_entry()
    {
        using var e = new TestEngine();
        var save = CatalogueCars.Load(e.Runtime, Content);
        var entries = Entries();
        for (var i = 0; i < save.cars.Length; i++)
        {
            var root = save.cars[i].prefab!.Root;
            var controller = root.GetComponent<VehicleController>();
            Assert.NotNull(controller);
            Assert.Equal(GameActions.Handbrake, controller.HandbrakeAction);
            Assert.NotNull(root.GetComponent<CarCustom>());
            Assert.Single(root.GetComponentsInChildren<Assento>(includeInactive: true));
            // An entry without "reboque" casts to null, and null == true is false, so a missing
            // member counts as not towing.
            var tows = (bool?)entries[i]!["reboque"] == true;
            Assert.Equal(tows, root.GetComponentsInChildren<Ingate>(includeInactive: true).Count() == 1);
        }
        Assert.Equal(DoorSounds.CloseName, save.openCar!.Name);
        Assert.Equal(DoorSounds.OpenName, save.closeCar!.Name);
    }
}
