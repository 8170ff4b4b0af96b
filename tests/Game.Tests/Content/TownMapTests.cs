/*
 * Checks the shipped town map against the real geometry of the models it names. Most tests load a
 * model's template, move its bounds or a named part into the world with the placement's matrix,
 * and compare the result with zones, roads or the map's edge. Template caches the loaded models
 * within one test instance, and since they are shared between placements the tests only read them.
 * The road tests first turn the road tiles into a grid of 10 m cells through RoadCells, then look
 * up neighbours by cell.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Game.World;

namespace Game.Tests.Content;

/// <summary>The town map: what it refers to exists, the game's named places are where they belong, nothing stands on a road.</summary>
public class TownMapTests : IDisposable
{
    private readonly TestEngine _e = new();
    private readonly MapLayout _map = MapLayout.Load(ContentFiles.Town);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// A model used by many placements is loaded once per test instance; the assignment both stores
    /// the template and returns it.
    /// </summary>
    private Template Template(string model) =>
        _templates.TryGetValue(model, out var t) ? t : _templates[model] = ContentFiles.Load(_e.Runtime, model);

    private static Matrix4x4 World(MapPlacement p) => Tree.Placement(p.Position, p.Rotation, p.Scale);

    /// <summary>World position of a named part of a placed model.</summary>
    private Vector3 PartOf(MapPlacement p, string part) =>
        Vector3.Transform(Tree.Get(Template(p.Model).Root, part).Transform.Position, World(p));

    [Fact]
    public void Every_model_the_map_names_exists()
    {
        var missing = _map.Models.Where(m => !File.Exists(ContentFiles.ModelFile(m))).ToList();
        Assert.Empty(missing);
        Assert.NotEmpty(_map.Placements);
    }

    [Fact]
    public void Everything_lies_within_the_map()
    {
        // The map is centred on the origin, so a size of 400 runs from -200 to 200. The Y of the
        // size is the depth along world Z.
        var half = _map.Size / 2f;
        Assert.InRange(_map.Size.X, 300f, 400f);
        foreach (var p in _map.Placements.Concat(_map.ScatteredPlacements()))
        {
            // The footprint is the upright box around the turned bounds, which can be larger than
            // the model: a 10 by 10 m square turned by 45° measures about 14.1 m each way.
            var f = Tree.Footprint(Tree.BoundsOf(Template(p.Model).Root), World(p));
            Assert.True(f.X0 >= -half.X - 0.01f && f.X1 <= half.X + 0.01f && f.Z0 >= -half.Y - 0.01f && f.Z1 <= half.Y + 0.01f,
                $"{p.Model} at {p.Position} reaches outside the map");
        }
    }

    [Fact]
    public void The_named_pieces_are_the_garage_the_spawn_platform_and_the_workshop()
    {
        Assert.Equal("world/garage", _map.FindPlacement("Garagem")?.Model);
        Assert.Equal("world/spawn_platform", _map.FindPlacement("SpawnPlatform")?.Model);
        Assert.Equal("world/oficina", _map.FindPlacement("Oficina")?.Model);
        // The zone tests below take these kinds with Single(), so a second zone of one kind would
        // break them too.
        Assert.All(new[] { "garage", "workshop", "spawner" }, kind => Assert.Single(_map.ZonesOfKind(kind)));
    }

    [Fact]
    public void The_garage_zone_covers_the_garage_and_the_ground_in_front_of_its_door()
    {
        var garage = _map.FindPlacement("Garagem")!;
        var zone = _map.ZonesOfKind("garage").Single();
        var door = PartOf(garage, "GarageDoor");
        // TransformNormal leaves out the translation but keeps the scale, so the steps of d are
        // metres only while the garage is placed at scale 1. The door faces the model's local -Z.
        var outward = Vector3.TransformNormal(-Vector3.UnitZ, World(garage));
        foreach (var d in new[] { 1f, 3f, 5f })
            Assert.True(Tree.Inside(zone, new Vector3(door.X, 1f, door.Z) + outward * d), $"{d} m in front of the door is outside the garage zone");
        // A car anywhere inside, up to the back wall (the garage is 12 m deep), keeps the door open.
        foreach (var d in new[] { 1f, 6f, 11f })
            Assert.True(Tree.Inside(zone, new Vector3(door.X, 1f, door.Z) - outward * d), $"{d} m inside the garage is outside its zone");
        // Together with the 5 m step above, this puts the zone's front edge between 5 and 9 m from
        // the door.
        Assert.False(Tree.Inside(zone, new Vector3(door.X, 1f, door.Z) + outward * 9f), "the zone reaches far onto the yard");
    }

    [Fact]
    public void The_workshop_zone_covers_the_lift_bay()
    {
        var oficina = _map.FindPlacement("Oficina")!;
        var zone = _map.ZonesOfKind("workshop").Single();
        // The bay is taken as the midpoint of the two lift posts, so it follows the workshop when
        // that is moved or turned.
        var bay = (PartOf(oficina, "LiftPostL") + PartOf(oficina, "LiftPostR")) / 2f;
        Assert.True(Tree.Inside(zone, new Vector3(bay.X, 0.8f, bay.Z)), "the lift bay is outside the workshop zone");
        var camera = PartOf(oficina, "BayCamera");
        Assert.False(Tree.Inside(zone, camera));
        Assert.InRange(Vector3.Distance(camera, bay), 3f, 12f);
    }

    [Fact]
    public void The_spawner_zone_surrounds_the_platform_and_the_character_starts_beside_it()
    {
        var platform = _map.FindPlacement("SpawnPlatform")!;
        var zone = _map.ZonesOfKind("spawner").Single();
        // The points are tested half a metre up, so that a zone box whose floor is at ground level
        // is not judged right at its edge.
        foreach (var point in new[] { "Spawn0", "Spawn1" })
            Assert.True(Tree.Inside(zone, PartOf(platform, point) + new Vector3(0f, 0.5f, 0f)), $"{point} is outside the spawner zone");
        var start = _map.SpawnPoint("Personagem");
        Assert.InRange(Vector3.Distance(start.Position, platform.Position), 6f, 40f);
        Assert.InRange(Vector3.Distance(start.Position, _map.FindPlacement("Garagem")!.Position), 6f, 40f);
        // The character must start outside the zones of every kind, not just the spawner's.
        Assert.DoesNotContain(_map.Zones, z => Tree.Inside(z, start.Position + new Vector3(0f, 0.5f, 0f)));
    }

    [Fact]
    public void Trailers_are_trailer_models_parked_apart()
    {
        Assert.NotEmpty(_map.Trailers);
        foreach (var t in _map.Trailers)
        {
            var root = Template(t.Model).Root;
            Assert.Equal("Carreta", root.Tag);
            Assert.NotNull(Tree.Find(root, "Hitch"));
        }
        foreach (var a in _map.Trailers)
        foreach (var b in _map.Trailers.Where(b => b != a))
            Assert.True(Vector3.Distance(a.Position, b.Position) > 4f, $"{a.Name} and {b.Name} are parked on top of each other");
    }

    /// <summary>
    /// These are prefixes, not full names: "world/tree" also takes in "world/tree_ipe". A model
    /// that matches none, such as a bush, may lie on a road without failing the test.
    /// </summary>
    private static readonly string[] Solid = ["world/house", "world/shop", "world/apartment", "world/garage", "world/oficina",
        "world/spawn_platform", "world/ramp", "world/football_pitch", "world/fence", "world/tree", "world/street_lamp", "world/bench"];

    private static bool IsRoad(string model) => model.StartsWith("world/road_", StringComparison.Ordinal);

    [Fact]
    public void Nothing_solid_stands_on_a_road_and_buildings_do_not_overlap()
    {
        var roads = _map.Placements.Where(p => IsRoad(p.Model))
            .Select(p => (p, f: Tree.Footprint(Tree.BoundsOf(Template(p.Model).Root), World(p)))).ToList();
        Assert.NotEmpty(roads);
        var solid = _map.Placements.Concat(_map.ScatteredPlacements()).Where(p => Solid.Any(s => p.Model.StartsWith(s, StringComparison.Ordinal))).ToList();
        foreach (var p in solid)
        {
            // Trees and lamps reach over the road; their trunks and posts must not stand on it.
            var f = p.Model.StartsWith("world/tree", StringComparison.Ordinal) || p.Model == "world/street_lamp"
                ? (p.Position.X - 0.3f, p.Position.Z - 0.3f, p.Position.X + 0.3f, p.Position.Z + 0.3f)
                : Tree.Footprint(Tree.BoundsOf(Template(p.Model).Root), World(p));
            // The margin lets edges touch or overlap by up to 5 cm. A fence that ends at x = 5.03
            // passes against a road that starts at 5.00, while one that ends at 5.06 fails if they
            // also overlap along Z.
            foreach (var (road, rf) in roads)
                Assert.False(Tree.Overlap(f, rf, 0.05f), $"{p.Model} at {p.Position} stands on {road.Model} at {road.Position}");
        }
        var buildings = solid.Where(p => p.Model.StartsWith("world/house", StringComparison.Ordinal) || p.Model is "world/shop" or "world/apartment" or "world/garage" or "world/oficina" or "world/spawn_platform")
            .Select(p => (p, f: Tree.Footprint(Tree.BoundsOf(Template(p.Model).Root), World(p)))).ToList();
        // Starting j after i compares each pair once and keeps a building from being tested
        // against itself.
        for (var i = 0; i < buildings.Count; i++)
        for (var j = i + 1; j < buildings.Count; j++)
            Assert.False(Tree.Overlap(buildings[i].f, buildings[j].f, 0.05f),
                $"{buildings[i].p.Model} at {buildings[i].p.Position} overlaps {buildings[j].p.Model} at {buildings[j].p.Position}");
    }

    /// <summary>Road tiles by the 10 m grid cells they cover (cells keyed by their centre / 10).</summary>
    private Dictionary<(int, int), MapPlacement> RoadCells()
    {
        var cells = new Dictionary<(int, int), MapPlacement>();
        foreach (var p in _map.Placements.Where(p => IsRoad(p.Model)))
        {
            var f = Tree.Footprint(Tree.BoundsOf(Template(p.Model).Root), World(p));
            // Sampling starts half a cell in from the edge, so each sample is a cell centre. A
            // tile from x = 25 to 45 gives 30 and 40, which are cells 3 and 4. TryAdd then fails
            // on a cell that another tile already holds.
            for (var x = f.X0 + 5f; x < f.X1; x += 10f)
            for (var z = f.Z0 + 5f; z < f.Z1; z += 10f)
                Assert.True(cells.TryAdd(Cell(new Vector3(x, 0f, z)), p), $"two road tiles at {x}, {z}");
        }
        return cells;
    }

    /// <summary>
    /// Rounding absorbs small errors in the bounds: 29.98 still gives cell 3, where a plain cast
    /// would give 2. Points should lie near a cell centre, because MathF.Round sends halves to the
    /// even number.
    /// </summary>
    private static (int, int) Cell(Vector3 p) => ((int)MathF.Round(p.X / 10f), (int)MathF.Round(p.Z / 10f));

    /// <summary>
    /// Only the rotation is applied, and the result has length 1, so multiplying it by 10 reaches
    /// the neighbouring cell.
    /// </summary>
    private static Vector3 Heading(MapPlacement p, Vector3 local) =>
        Vector3.Normalize(Vector3.Transform(local, MathUtil.FromEulerDegrees(p.Rotation)));

    [Fact]
    public void The_roads_make_a_closed_loop_of_three_to_four_hundred_metres()
    {
        var cells = RoadCells();
        var corners = _map.Placements.Where(p => p.Model == "world/road_corner").Select(p => p.Position).ToList();
        Assert.Equal(4, corners.Count);
        // The extremes of the four corners are taken as a rectangle, and the two loops below walk
        // its opposite sides in step, one cell at a time.
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), z0 = corners.Min(c => c.Z), z1 = corners.Max(c => c.Z);
        for (var x = x0; x <= x1; x += 10f)
            Assert.True(cells.ContainsKey(Cell(new(x, 0f, z0))) && cells.ContainsKey(Cell(new(x, 0f, z1))), $"the loop is broken at x = {x}");
        for (var z = z0; z <= z1; z += 10f)
            Assert.True(cells.ContainsKey(Cell(new(x0, 0f, z))) && cells.ContainsKey(Cell(new(x1, 0f, z))), $"the loop is broken at z = {z}");
        // The length is measured between corner centres: sides of 100 and 80 m give 2 * (100 + 80)
        // = 360.
        Assert.InRange(2f * (x1 - x0 + z1 - z0), 300f, 420f);
    }

    [Fact]
    public void Corners_turn_towards_their_roads_and_crosswalks_face_their_crossings()
    {
        var cells = RoadCells();
        // An unturned corner at (50, 0, 50) is cell (5, 5): cells (5, 4) and (6, 5) must hold
        // road, (5, 6) and (4, 5) must not.
        foreach (var p in _map.Placements.Where(p => p.Model == "world/road_corner"))
        {
            // A corner joins its -Z and +X edges: roads lie there and not behind the other two.
            foreach (var (local, road) in new[] { (-Vector3.UnitZ, true), (Vector3.UnitX, true), (Vector3.UnitZ, false), (-Vector3.UnitX, false) })
                Assert.Equal(road, cells.ContainsKey(Cell(p.Position + Heading(p, local) * 10f)));
        }
        foreach (var p in _map.Placements.Where(p => p.Model == "world/road_crosswalk"))
        {
            // A crosswalk at z = 30 with no rotation looks at the cell for z = 20; turned by 180°
            // it looks at z = 40 instead.
            var ahead = Cell(p.Position + Heading(p, -Vector3.UnitZ) * 10f);
            Assert.True(cells.TryGetValue(ahead, out var next) && next.Model == "world/road_crossing",
                $"the crosswalk at {p.Position} does not face a crossing");
        }
    }
}
