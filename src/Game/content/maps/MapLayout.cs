/*
 * Turns the JSON text of a town map into an immutable description that the scene code can trust to
 * be well formed. Load reads the file and hands its text to Parse, which walks the document once
 * through the private Reader, checking each value as it is read. The first problem found ends the
 * parse with a MapFormatException, so a caller gets a complete map or none. Checks across sections
 * run after the sections they rely on: model lists against the pieces already read, and name
 * clashes once the lists are complete. The lookups on the finished record then search those lists.
 */
using System.Numerics;
using System.Text.Json;

namespace Game.World;

/// <summary>
/// A map file: what stands where in the driving scene. Parsing only; the scene is built elsewhere.
/// The format is described in content/maps/README.md. Unknown keys are errors, so typing mistakes
/// do not pass silently; comments and trailing commas are allowed.
/// </summary>
public sealed record MapLayout(
    string Name,
    Vector2 Size,
    IReadOnlyList<MapPlacement> Placements,
    IReadOnlyList<MapPoint> SpawnPoints,
    IReadOnlyList<MapZone> Zones,
    IReadOnlyList<MapTrailer> Trailers)
{
    /// <summary>Models drawn in the 3D view only: the minimap leaves them out (trees, lamps, small props).</summary>
    public IReadOnlySet<string> DetailModels { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Models that a car knocks over (cones, tyre stacks, bins, light fences), with their mass in kilograms.</summary>
    public IReadOnlyDictionary<string, float> MovableModels { get; init; } = new Dictionary<string, float>(StringComparer.Ordinal);

    /// <summary>Models whose colliders have their own surface: friction and bounciness (posts and trunks that cars bounce off).</summary>
    public IReadOnlyDictionary<string, (float Friction, float Bounciness)> SurfaceModels { get; init; } =
        new Dictionary<string, (float, float)>(StringComparer.Ordinal);

    /// <summary>The seasonal event's pieces (pumpkins, lanterns); not part of the standing town.</summary>
    public IReadOnlyList<MapSeasonalPiece> Halloween { get; init; } = [];

    /// <summary>The scattered props (trees, bushes): records that <see cref="ScatteredObject.Draw"/> places.</summary>
    public IReadOnlyList<ScatteredObject> Scatter { get; init; } = [];

    /// <summary>Seed of the scattered props' draws: the same seed places them the same way every run.</summary>
    public int ScatterSeed { get; init; }

    /// <summary>The scattered props where they stand, relative to their root.</summary>
    public IReadOnlyList<MapPlacement> ScatteredPlacements() => ScatteredObject.Draw(Scatter, ScatterSeed);

    /// <summary>The town, relative to the content folder.</summary>
    public const string TownFile = "maps/cidade.json";

    /// <summary>
    /// Only comments and trailing commas are relaxed; any other departure from JSON syntax makes
    /// the parser throw, which Parse turns into a MapFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The key lists are the whole vocabulary of the format. A new key must be added here as well
    /// as read in Parse, or CheckKeys rejects every map that uses it. Matching is exact, including
    /// case.
    /// </summary>
    private static readonly string[] FileKeys = ["name", "size", "placements", "spawnPoints", "zones", "trailers", "detail", "movable", "surfaces", "halloween",
        "scatter", "scatterSeed"];
    private static readonly string[] PlacementKeys = ["name", "model", "position", "rotation", "scale", "collide"];
    private static readonly string[] PointKeys = ["name", "position", "rotation"];
    private static readonly string[] ZoneKeys = ["name", "kind", "center", "size", "rotation"];
    private static readonly string[] TrailerKeys = ["name", "model", "position", "rotation"];
    /// <summary>
    /// Scattered props take an offset instead of a position, and no name, so they cannot be looked
    /// up one by one.
    /// </summary>
    private static readonly string[] ScatterKeys = ["model", "offset", "rotation", "scale", "collide"];
    private static readonly string[] SeasonalKeys = ["model", "position", "rotation", "scale", "timeToActivate"];

    /// <summary>
    /// Throws instead of returning null, because the scene cannot go on without the place it asks
    /// for. The comparison is case-sensitive, and Parse has already refused two points with the
    /// same name.
    /// </summary>
    public MapPoint SpawnPoint(string name) =>
        SpawnPoints.FirstOrDefault(p => p.Name == name) ?? throw new KeyNotFoundException($"Map {Name} has no spawn point '{name}'.");

    public MapZone Zone(string name) =>
        Zones.FirstOrDefault(z => z.Name == name) ?? throw new KeyNotFoundException($"Map {Name} has no zone '{name}'.");

    /// <summary>
    /// Kinds may repeat, unlike names, and a kind nobody uses gives an empty sequence. The driving
    /// scene calls Single() on "garage" and "spawner", so its map needs exactly one zone of each.
    /// </summary>
    public IEnumerable<MapZone> ZonesOfKind(string kind) => Zones.Where(z => z.Kind == kind);

    /// <summary>The placement given that name, or null.</summary>
    public MapPlacement? FindPlacement(string name) => Placements.FirstOrDefault(p => p.Name == name);

    /// <summary>Every model the map uses (placements, scattered props and trailers), each once.</summary>
    public IEnumerable<string> Models => Placements.Select(p => p.Model).Concat(Scatter.Select(s => s.template))
        .Concat(Trailers.Select(t => t.Model)).Distinct(StringComparer.Ordinal);

    /// <summary>The model file of a model reference ("world/garage") under the models folder.</summary>
    public static string ModelFile(string modelsFolder, string model) =>
        Path.Combine([modelsFolder, .. model.Split('/')]) + ".json";

    /// <summary>
    /// Reads the whole file first, then parses it with the path as source name, so that errors of
    /// either step name the file.
    /// </summary>
    public static MapLayout Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, locked or forbidden files become the same exception type as a badly written
            // map, so callers have one type to catch; the cause stays as the inner exception.
            throw new MapFormatException(path, $"cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Works on text alone, so a map can be parsed without a file. The source name goes into error
    /// messages and, without its folder and extension, stands in for a missing map name:
    /// "maps/cidade.json" gives "cidade".
    /// </summary>
    public static MapLayout Parse(string json, string sourceName = "map")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            // The parser counts lines from zero and editors from one, hence the added one.
            throw new MapFormatException(sourceName, $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // JsonElement values are views into the document and are no longer usable once it is
        // disposed. All the lists must therefore be filled inside this block, and no element may
        // be kept in the result.
        using (doc)
        {
            var r = new Reader(sourceName);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw r.Error("the file must hold one JSON object");
            // Runs before any value is read, so a misspelt optional key such as "zone" is reported
            // instead of silently leaving that list empty.
            r.CheckKeys(root, FileKeys, "file");
            var name = root.TryGetProperty("name", out var n) ? r.String(n, "name") : Path.GetFileNameWithoutExtension(sourceName);
            var size = root.TryGetProperty("size", out var s) ? r.Size2(s) : new Vector2(400f, 400f);

            // A null fallback makes a vector required: a placement without a position is an error,
            // while one without a rotation gets zero and one without a scale gets one. The name is
            // optional, but when present it must not be blank.
            var placements = r.List(root, "placements", PlacementKeys, (e, where) => new MapPlacement(
                r.Model(e, where),
                r.Vector(e, "position", where, null),
                r.Vector(e, "rotation", where, Vector3.Zero),
                r.Scale(e, where),
                r.Collision(e, where),
                e.TryGetProperty("name", out var pn) ? r.Name(pn, where) : null));
            // Rotation may be any range, negative values included, while scale must stay above
            // zero. These are only the ranges; the actual values are drawn later from the seed.
            var scatter = r.List(root, "scatter", ScatterKeys, (e, where) => new ScatteredObject(
                r.Model(e, where), r.Vector(e, "offset", where, null),
                r.Range(e, "rotation", where, Vector2.Zero, positive: false), r.Range(e, "scale", where, ScatteredObject.NoScaling, positive: true),
                r.Collision(e, where)));
            // A fraction such as 1.5, or a number too large for an int, is refused instead of
            // rounded, since the seed decides where every scattered prop lands. Without the key
            // the seed is 0.
            var seed = root.TryGetProperty("scatterSeed", out var ss)
                ? ss.ValueKind == JsonValueKind.Number && ss.TryGetInt32(out var sv) ? sv : throw r.Error("'scatterSeed' must be a whole number")
                : 0;
            // What the lists below name must be placed somewhere, as a piece or a scattered prop.
            var used = placements.Select(p => p.Model).Concat(scatter.Select(x => x.template)).ToHashSet(StringComparer.Ordinal);
            // Rotations are Euler angles in degrees, as the driving scene converts them when it
            // puts the character at its spawn point.
            var points = r.List(root, "spawnPoints", PointKeys, (e, where) => new MapPoint(
                r.RequiredName(e, where), r.Vector(e, "position", where, null), r.Vector(e, "rotation", where, Vector3.Zero)));
            // A zone needs its centre and a size above zero on all three axes, because the scene
            // makes trigger colliders from them; a flat zone is refused here.
            var zones = r.List(root, "zones", ZoneKeys, (e, where) => new MapZone(
                r.RequiredName(e, where),
                e.TryGetProperty("kind", out var k) ? r.Name(k, where, "kind") : throw r.Error($"{where} has no 'kind'"),
                r.Vector(e, "center", where, null),
                r.PositiveVector(e, "size", where),
                r.Vector(e, "rotation", where, Vector3.Zero)));
            var trailers = r.List(root, "trailers", TrailerKeys, (e, where) => new MapTrailer(
                r.RequiredName(e, where), r.Model(e, where), r.Vector(e, "position", where, null), r.Vector(e, "rotation", where, Vector3.Zero)));

            // Seasonal pieces are not added to the set of used models, so a model found only here
            // cannot be listed under "detail", "movable" or "surfaces". The activation time
            // defaults to 0 seconds, and negative values are errors.
            var halloween = r.List(root, "halloween", SeasonalKeys, (e, where) => new MapSeasonalPiece(
                r.Model(e, where), r.Vector(e, "position", where, null), r.Vector(e, "rotation", where, Vector3.Zero), r.Scale(e, where),
                e.TryGetProperty("timeToActivate", out var t)
                    ? t.ValueKind == JsonValueKind.Number && t.GetSingle() is var secs && secs >= 0f && float.IsFinite(secs)
                        ? secs : throw r.Error($"{where}: 'timeToActivate' must be a number of seconds, 0 or more")
                    : 0f));

            var detail = new HashSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("detail", out var d))
            {
                if (d.ValueKind != JsonValueKind.Array) throw r.Error("'detail' must be a list of model names");
                foreach (var m in d.EnumerateArray())
                {
                    // Goes through the same path check as a placement's model, so a name ending in
                    // ".json" gets the message about the path form and not the one about an unused
                    // model.
                    var model = r.ModelName(m, "detail");
                    // A name no placement uses is a typing mistake that would leave the minimap as it was.
                    if (!used.Contains(model)) throw r.Error($"'detail' names '{model}', which no placement uses");
                    detail.Add(model);
                }
            }

            var movable = new Dictionary<string, float>(StringComparer.Ordinal);
            if (root.TryGetProperty("movable", out var mv))
            {
                if (mv.ValueKind != JsonValueKind.Object) throw r.Error("'movable' must map model names to masses");
                foreach (var m in mv.EnumerateObject())
                {
                    var model = r.UsedModel(m.Name, used, "movable");
                    // A mass of 0 is refused along with negative ones. If the same model is listed
                    // twice, the later mass replaces the earlier.
                    movable[model] = m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out var kg) && kg > 0f && float.IsFinite(kg)
                        ? kg : throw r.Error($"'movable': the mass of '{model}' must be a number of kilograms above 0");
                }
            }
            var surfaces = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
            if (root.TryGetProperty("surfaces", out var sf))
            {
                if (sf.ValueKind != JsonValueKind.Object) throw r.Error("'surfaces' must map model names to [friction, bounciness]");
                foreach (var m in sf.EnumerateObject())
                {
                    var model = r.UsedModel(m.Name, used, "surfaces");
                    // Friction has no upper limit here, but bounciness must lie from 0 to 1, both
                    // ends allowed. So [0.4, 1] passes and [0.4, 1.2] is an error.
                    var pair = m.Value.ValueKind == JsonValueKind.Array && m.Value.GetArrayLength() == 2 &&
                               m.Value[0].TryGetSingle(out var f) && m.Value[1].TryGetSingle(out var b) &&
                               f >= 0f && b is >= 0f and <= 1f
                        ? (f, b) : throw r.Error($"'surfaces': '{model}' needs [friction >= 0, bounciness 0..1]");
                    surfaces[model] = pair;
                }
            }

            // Lookups by name return the first match, so a second item with the same name could
            // never be reached. Unnamed placements are left out because many may share having no
            // name. Each kind of item is checked on its own.
            Unique(r, "placement", placements.Where(p => p.Name != null).Select(p => p.Name!));
            Unique(r, "spawn point", points.Select(p => p.Name));
            Unique(r, "zone", zones.Select(z => z.Name));
            Unique(r, "trailer", trailers.Select(t => t.Name));
            return new MapLayout(name, size, placements, points, zones, trailers)
            {
                DetailModels = detail, MovableModels = movable, SurfaceModels = surfaces, Halloween = halloween,
                Scatter = scatter, ScatterSeed = seed,
            };
        }
    }

    /// <summary>
    /// Stops at the first name that the set already holds. Names differing only in case count as
    /// different, in step with the lookups.
    /// </summary>
    private static void Unique(Reader r, string what, IEnumerable<string> names)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
            if (!seen.Add(n)) throw r.Error($"two {what}s are named '{n}'");
    }

    /// <summary>
    /// Holds the source name so that every check can report it. Its methods return a valid value or
    /// throw, so the code in Parse needs no checks on what they return.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw" themselves, which lets
        /// it stand inside conditional and switch expressions.
        /// </summary>
        public MapFormatException Error(string problem) => new(file, problem);

        public void CheckKeys(JsonElement obj, string[] allowed, string where)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Error($"{where}: unknown key '{p.Name}' (known: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// A missing key gives an empty list, while a key with anything but an array is an error.
        /// Items are read at once, not lazily, so the result outlives the document.
        /// </summary>
        public List<T> List<T>(JsonElement root, string key, string[] keys, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            if (!root.TryGetProperty(key, out var arr)) return list;
            if (arr.ValueKind != JsonValueKind.Array) throw Error($"'{key}' must be an array");
            var i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                // The label counts from zero, so a fault in the third placement is reported under
                // "placements[2]".
                var where = $"{key}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw Error($"{where} must be an object");
                CheckKeys(e, keys, where);
                list.Add(read(e, where));
            }
            return list;
        }

        public string String(JsonElement e, string what) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error($"'{what}' must be a string");

        /// <summary>
        /// Blank text is refused, but the string is returned untrimmed, so spaces around a name are
        /// part of it and must be matched in lookups.
        /// </summary>
        public string Name(JsonElement e, string where, string key = "name")
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error($"{where}: '{key}' must be a string");
            return s.Trim().Length > 0 ? s : throw Error($"{where}: '{key}' must not be empty");
        }

        public string RequiredName(JsonElement e, string where) =>
            e.TryGetProperty("name", out var n) ? Name(n, where) : throw Error($"{where} has no 'name'");

        public string Model(JsonElement e, string where)
        {
            if (!e.TryGetProperty("model", out var m)) throw Error($"{where} has no 'model'");
            return ModelName(m, where);
        }

        public string ModelName(JsonElement m, string where)
        {
            var s = Name(m, where, "model");
            // Splitting at the slashes finds empty and dotted parts: "world//garage" yields an
            // empty one and "../garage" yields "..", so both are refused. ModelFile later joins
            // the parts to the models folder and adds the extension, which is why the extension
            // must not be here.
            if (s.StartsWith('/') || s.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || s.Split('/').Any(p => p is "" or "." or ".."))
                throw Error($"{where}: 'model' is a path under the models folder without '.json', like \"world/garage\" (got '{s}')");
            return s;
        }

        /// <summary>A model name that some placement uses: a name none uses is a typing mistake.</summary>
        public string UsedModel(string name, IReadOnlySet<string> used, string key)
        {
            if (name.Trim().Length == 0) throw Error($"'{key}' names an empty model");
            if (!used.Contains(name)) throw Error($"'{key}' names '{name}', which no placement uses");
            return name;
        }

        /// <summary>
        /// The fallback applies only when the key is absent; a key with a wrong value is an error
        /// even where a fallback exists.
        /// </summary>
        public Vector3 Vector(JsonElement e, string key, string where, Vector3? fallback)
        {
            if (!e.TryGetProperty(key, out var v))
                return fallback ?? throw Error($"{where} has no '{key}'");
            // The length check comes first because the loop below writes into a buffer of exactly
            // three.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Error($"{where}: '{key}' must be an array of 3 numbers");
            Span<float> f = stackalloc float[3];
            var i = 0;
            foreach (var x in v.EnumerateArray()) f[i++] = Number(x, where, key);
            return new Vector3(f[0], f[1], f[2]);
        }

        public Vector3 PositiveVector(JsonElement e, string key, string where)
        {
            var v = Vector(e, key, where, null);
            return v.X > 0 && v.Y > 0 && v.Z > 0 ? v : throw Error($"{where}: '{key}' values must be greater than 0");
        }

        public Vector3 Scale(JsonElement e, string where)
        {
            if (!e.TryGetProperty("scale", out var s)) return Vector3.One;
            // One number scales all axes alike: 2 becomes (2, 2, 2). An array gives each axis its
            // own factor, and zero or negative factors, which would flatten or mirror the model,
            // are refused either way.
            var v = s.ValueKind == JsonValueKind.Number ? new Vector3(Number(s, where, "scale")) : Vector(e, "scale", where, null);
            return v.X > 0 && v.Y > 0 && v.Z > 0 ? v : throw Error($"{where}: 'scale' values must be greater than 0");
        }

        /// <summary>A [min, max] range, or one number for an exact value.</summary>
        public Vector2 Range(JsonElement e, string key, string where, Vector2 fallback, bool positive)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            Vector2 range;
            // A single number fills both ends, so 5 becomes the range 5 to 5.
            if (v.ValueKind == JsonValueKind.Number) range = new Vector2(Number(v, where, key));
            else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) range = new Vector2(Number(v[0], where, key), Number(v[1], where, key));
            else throw Error($"{where}: '{key}' must be a number or [min, max]");
            if (range.X > range.Y) throw Error($"{where}: '{key}' range starts above its end");
            // Checking the lower end is enough, since the line above has made sure the upper end
            // is not below it.
            if (positive && range.X <= 0f) throw Error($"{where}: '{key}' values must be greater than 0");
            return range;
        }

        public MapCollision Collision(JsonElement e, string where)
        {
            if (!e.TryGetProperty("collide", out var c)) return MapCollision.None;
            // A value that is not a string becomes null here and falls into the last case, so
            // "collide": true gets the same message as an unknown word.
            return (c.ValueKind == JsonValueKind.String ? c.GetString() : null) switch
            {
                "none" => MapCollision.None,
                "box" => MapCollision.Box,
                "parts" => MapCollision.Parts,
                _ => throw Error($"{where}: 'collide' must be \"none\", \"box\" or \"parts\""),
            };
        }

        public Vector2 Size2(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Error("'size' must be [width, depth]");
            var w = Number(e[0], "file", "size");
            var d = Number(e[1], "file", "size");
            return w > 0 && d > 0 ? new Vector2(w, d) : throw Error("'size' values must be greater than 0");
        }

        /// <summary>
        /// The finite check is needed because a literal too large for a float, such as 1e999, can
        /// be read as infinity without the conversion failing.
        /// </summary>
        private float Number(JsonElement e, string where, string key) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v)
                ? v
                : throw Error($"{where}: '{key}' must hold numbers");
    }
}

/// <summary>A map file that cannot be read, with the file and what is wrong.</summary>
public sealed class MapFormatException(string sourceName, string problem, Exception? inner = null)
    : Exception($"{sourceName}: {problem}", inner)
{
    /// <summary>
    /// Kept apart from the combined message so that a caller can show the file and the problem
    /// separately.
    /// </summary>
    public string SourceName { get; } = sourceName;
    public string Problem { get; } = problem;
}
