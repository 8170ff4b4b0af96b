/*
 * Feeds JSON text to MapLayout.Parse and checks the records, the defaults and the error messages
 * that come out. The cases share no state except the constant sample text, so they can run in any
 * order. Valid input is compared by value with the expected records, while broken input must end
 * in a MapFormatException that carries the source name given to Parse. One case goes through
 * MapLayout.Load instead, to cover a file that cannot be opened.
 */
using System.Numerics;
using Game.World;

namespace Game.Tests.Content;

/// <summary>Reading map files: defaults, lookups and the mistakes a map author makes.</summary>
public class MapLayoutTests
{
    /// <summary>
    /// The text holds a comment and trailing commas on purpose: a parser set to strict JSON would
    /// reject it. The three placements cover the forms a placement may take: the first leaves out
    /// every optional key, the second gives scale as one number and the third as three. Changing
    /// their order breaks the lookups by index and the expected model list.
    /// </summary>
    private const string Small = """
        {
          // A yard with a shed.
          "name": "Patio",
          "size": [120, 80],
          "spawnPoints": [ { "name": "Personagem", "position": [1, 0, 2], "rotation": [0, 90, 0] } ],
          "zones": [ { "name": "Baia", "kind": "workshop", "center": [5, 1, 5], "size": [4, 2, 6] } ],
          "trailers": [ { "name": "Carreta1", "model": "world/carreta", "position": [10, 0, 0] } ],
          "detail": ["world/fence"],
          "placements": [
            { "model": "world/road_straight", "position": [0, 0, 0] },
            { "name": "Oficina", "model": "world/oficina", "position": [5, 0, 5], "rotation": [0, 270, 0], "scale": 2, "collide": "parts" },
            { "model": "world/fence", "position": [0, 0, 9], "scale": [1, 1.5, 1], "collide": "box" },
          ],
        }
        """;

    [Fact]
    public void A_map_file_reads_into_placements_points_zones_and_trailers()
    {
        var map = MapLayout.Parse(Small, "patio.json");
        Assert.Equal("Patio", map.Name);
        Assert.Equal(new Vector2(120f, 80f), map.Size);

        var road = map.Placements[0];
        // Comparing the whole record pins the defaults in one step: no rotation, scale 1 on each
        // axis, no collision and a null name.
        Assert.Equal(new MapPlacement("world/road_straight", Vector3.Zero, Vector3.Zero, Vector3.One, MapCollision.None, null), road);
        var shed = map.FindPlacement("Oficina")!;
        Assert.Equal(new Vector3(0f, 270f, 0f), shed.Rotation);
        // A single number is spread over the three axes, so "scale": 2 reads as (2, 2, 2).
        Assert.Equal(new Vector3(2f), shed.Scale);
        Assert.Equal(MapCollision.Parts, shed.Collide);
        Assert.Equal(new Vector3(1f, 1.5f, 1f), map.Placements[2].Scale);
        Assert.Equal(MapCollision.Box, map.Placements[2].Collide);

        Assert.Equal(new Vector3(0f, 90f, 0f), map.SpawnPoint("Personagem").Rotation);
        var zone = map.Zone("Baia");
        // The zone in the sample has no rotation key, so it must read as zero rotation.
        Assert.Equal(("workshop", new Vector3(4f, 2f, 6f), Vector3.Zero), (zone.Kind, zone.Size, zone.Rotation));
        Assert.Single(map.ZonesOfKind("workshop"));
        Assert.Equal(Vector3.Zero, map.Trailers.Single().Rotation);
        // Placement models come first in file order, then trailer models. The fence is named under
        // both placements and detail but is listed once.
        Assert.Equal(["world/road_straight", "world/oficina", "world/fence", "world/carreta"], map.Models);
        // The two lookups treat an unknown name differently: SpawnPoint throws, while
        // FindPlacement returns null and leaves the check to the caller.
        Assert.Throws<KeyNotFoundException>(() => map.SpawnPoint("Ninguem"));
        Assert.Null(map.FindPlacement("Garagem"));
        Assert.Equal(["world/fence"], map.DetailModels);
    }

    [Fact]
    public void An_empty_map_takes_the_default_size_and_empty_lists()
    {
        var map = MapLayout.Parse("{}", "vazio.json");
        // With no name key the map is named after its source, without the extension: "vazio.json"
        // gives "vazio".
        Assert.Equal("vazio", map.Name);
        Assert.Equal(new Vector2(400f, 400f), map.Size);
        Assert.Empty(map.Placements);
        Assert.Empty(map.Zones);
        Assert.Empty(map.DetailModels);
    }

    [Fact]
    public void Model_references_resolve_under_the_models_folder()
    {
        var file = MapLayout.ModelFile("models", "world/garage");
        // References use forward slashes on every platform and carry no extension; the expected
        // path is built with Path.Combine so that the test holds whatever the local separator is.
        Assert.Equal(Path.Combine("models", "world", "garage.json"), file);
    }

    /// <summary>
    /// Each row pairs one mistake with a fragment of the message it must produce. Misspelt keys
    /// such as 'placement' and 'colide' have to be refused, because ignoring them would silently
    /// drop the author's setting. List entries are reported by their index from zero, and a scatter
    /// range fails if just its lower end is 0.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "one JSON object")]
    [InlineData("""{ "placements": [ { "model": "world/fence" ] }""", "not valid JSON")]
    [InlineData("""{ "placement": [] }""", "unknown key 'placement'")]
    [InlineData("""{ "placements": [ { "model": "world/fence" } ] }""", "placements[0] has no 'position'")]
    [InlineData("""{ "placements": [ { "position": [0, 0, 0] } ] }""", "placements[0] has no 'model'")]
    [InlineData("""{ "placements": [ { "model": "world/fence", "position": [0, 0] } ] }""", "'position' must be an array of 3 numbers")]
    [InlineData("""{ "placements": [ { "model": "world/fence", "position": [0, 0, 0], "colide": "box" } ] }""", "unknown key 'colide'")]
    [InlineData("""{ "placements": [ { "model": "world/fence", "position": [0, 0, 0], "collide": "mesh" } ] }""", "'collide' must be")]
    [InlineData("""{ "placements": [ { "model": "world/fence.json", "position": [0, 0, 0] } ] }""", "'model' is a path")]
    [InlineData("""{ "placements": [ { "model": "../secrets", "position": [0, 0, 0] } ] }""", "'model' is a path")]
    [InlineData("""{ "placements": [ { "model": "world/fence", "position": [0, 0, 0], "scale": 0 } ] }""", "'scale' values must be greater than 0")]
    [InlineData("""{ "zones": [ { "name": "A", "kind": "garage", "center": [0, 0, 0], "size": [0, 1, 1] } ] }""", "'size' values must be greater than 0")]
    [InlineData("""{ "zones": [ { "name": "A", "center": [0, 0, 0], "size": [1, 1, 1] } ] }""", "zones[0] has no 'kind'")]
    [InlineData("""{ "zones": [ { "name": "A", "kind": "garage", "center": [0, 0, 0], "size": [1, 1, 1] }, { "name": "A", "kind": "spawner", "center": [0, 0, 0], "size": [1, 1, 1] } ] }""", "two zones are named 'A'")]
    [InlineData("""{ "spawnPoints": [ { "position": [0, 0, 0] } ] }""", "spawnPoints[0] has no 'name'")]
    [InlineData("""{ "spawnPoints": [ { "name": " ", "position": [0, 0, 0] } ] }""", "'name' must not be empty")]
    [InlineData("""{ "size": [400] }""", "'size' must be [width, depth]")]
    [InlineData("""{ "detail": "world/fence" }""", "'detail' must be a list")]
    [InlineData("""{ "detail": ["world/tree"], "placements": [ { "model": "world/fence", "position": [0, 0, 0] } ] }""", "'detail' names 'world/tree', which no placement uses")]
    [InlineData("""{ "detail": ["../fence"], "placements": [ { "model": "world/fence", "position": [0, 0, 0] } ] }""", "'model' is a path")]
    [InlineData("""{ "scatter": [ { "model": "world/bush" } ] }""", "scatter[0] has no 'offset'")]
    [InlineData("""{ "scatter": [ { "model": "world/bush", "position": [0, 0, 0] } ] }""", "unknown key 'position'")]
    [InlineData("""{ "scatter": [ { "model": "world/bush", "offset": [0, 0, 0], "rotation": [90, 10] } ] }""", "'rotation' range starts above its end")]
    [InlineData("""{ "scatter": [ { "model": "world/bush", "offset": [0, 0, 0], "rotation": [0, 90, 0] } ] }""", "'rotation' must be a number or [min, max]")]
    [InlineData("""{ "scatter": [ { "model": "world/bush", "offset": [0, 0, 0], "scale": [0, 1] } ] }""", "'scale' values must be greater than 0")]
    [InlineData("""{ "scatterSeed": 1.5 }""", "'scatterSeed' must be a whole number")]
    [InlineData("""{ "detail": ["world/tree"], "scatter": [ { "model": "world/bush", "offset": [0, 0, 0] } ] }""", "'detail' names 'world/tree', which no placement uses")]
    public void A_broken_map_names_the_file_and_the_mistake(string json, string problem)
    {
        // Assert.Throws accepts the exact type only, so a JSON reader's own exception that got
        // through unwrapped would fail the row, as would a subclass.
        var e = Assert.Throws<MapFormatException>(() => MapLayout.Parse(json, "broken.json"));
        Assert.Equal("broken.json", e.SourceName);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_map_format_error()
    {
        // A new GUID as the folder name ensures that the path does not exist, so Load has to turn
        // the read failure into its own exception type.
        var e = Assert.Throws<MapFormatException>(() => MapLayout.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "nada.json")));
        Assert.Contains("cannot be read", e.Problem);
    }

    [Fact]
    public void Scattered_props_read_as_records_with_ranges_and_count_as_used_models()
    {
        // Only the scatter list uses world/bush here, yet detail may name it: a scattered model
        // counts as used just like a placed one.
        var map = MapLayout.Parse("""
            {
              "scatterSeed": 7,
              "detail": ["world/bush"],
              "surfaces": {"world/tree_ipe": [0.1, 0.3]},
              "scatter": [
                { "model": "world/tree_ipe", "offset": [1, 0, 2], "rotation": 90, "collide": "parts" },
                { "model": "world/bush", "offset": [3, 0, 4], "rotation": [0, 360], "scale": [0.8, 1.2] },
              ],
            }
            """, "mato.json");
        Assert.Equal(7, map.ScatterSeed);
        // Ranges are stored as (min, max). A single number becomes a range of no width, so
        // rotation 90 reads as (90, 90), and a missing rotation or scale range would otherwise
        // need its own case: the first record leaves scale out and gets (1, 1).
        Assert.Equal(
            [
                new ScatteredObject("world/tree_ipe", new Vector3(1, 0, 2), new Vector2(90, 90), Vector2.One, MapCollision.Parts),
                new ScatteredObject("world/bush", new Vector3(3, 0, 4), new Vector2(0, 360), new Vector2(0.8f, 1.2f), MapCollision.None),
            ],
            map.Scatter);
        Assert.Contains("world/bush", map.DetailModels);
        // Models are listed in the order of their scatter records, so this also fails if the list
        // gets sorted.
        Assert.Equal(["world/tree_ipe", "world/bush"], map.Models);
    }
}
