/*
 * Reads a JSON model description and builds a Template holding a tree of scene objects with meshes
 * and materials. Load reads the text and passes it to Parse, which checks the root object, creates
 * the template and its ModelMaterials palette, defines the materials and then builds the parts
 * recursively. Materials must come before parts, because a part finds its material by name in the
 * Context, which is created anew for each parse and also carries the source name for errors.
 * Problems found in the content end the parse with a ModelFormatException.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds templates from model files: JSON describing a tree of parts, so cars and scenery are authored
/// as data. A file looks like
/// <code>
/// {
///   "name": "Hatch",
///   "materials": {
///     "paint": { "kind": "lit", "color": "#c8281e", "glossiness": 0.7, "reflectivity": 0.15, "perInstance": true },
///     "glass": { "kind": "glass", "color": "#9cc4e080" },
///     "tyre":  { "color": "#1a1a1a", "glossiness": 0.05 }
///   },
///   "parts": [
///     { "name": "Body", "shape": "box", "size": [1.8, 0.6, 4.0], "position": [0, 0.55, 0], "material": "paint" },
///     { "name": "Ddoor", "position": [0.9, 0.55, -0.3], "children": [
///         { "name": "Panel", "shape": "box", "size": [0.08, 0.5, 1.1], "position": [0, 0, 0.55], "material": "paint" } ] },
///     { "name": "WheelFL", "shape": "cylinder", "radius": 0.33, "length": 0.25, "axis": "x",
///       "position": [0.85, 0.33, -1.3], "material": "tyre" }
///   ]
/// }
/// </code>
/// Part keys: name (required), shape (box, wedge, plane, sphere, cylinder, capsule, or none for an
/// empty pivot; none by default), size ([x, y, z]; a plane takes [x, z]), radius, length, axis (x, y, z),
/// segments, position, rotation (Euler degrees), scale (number or [x, y, z]), material, tag, layer,
/// active, children. Material keys: kind (lit, unlit, glass, sky), color, emission, glossiness,
/// reflectivity, tiling ([x, y]), perInstance (copied for each object made from the template),
/// colors and floats (objects of further named properties). Unknown keys are errors, so typing
/// mistakes do not pass silently. Comments and trailing commas are allowed.
/// </summary>
public static class ModelLoader
{
    /// <summary>
    /// JsonDocument refuses comments and trailing commas unless told otherwise.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// CheckKeys rejects whatever is not in this set, so a key newly read by Part or Shape must be
    /// added here too. Matching is case-sensitive, although the values of shape and axis are not.
    /// </summary>
    private static readonly HashSet<string> PartKeys = new(StringComparer.Ordinal)
    {
        "name", "shape", "size", "radius", "length", "axis", "segments", "position", "rotation", "scale",
        "material", "tag", "layer", "active", "children",
    };

    private static readonly HashSet<string> MaterialKeys = new(StringComparer.Ordinal)
    {
        "kind", "color", "emission", "glossiness", "reflectivity", "tiling", "perInstance", "colors", "floats",
    };

    /// <summary>
    /// At the top level, tag and layer apply to the template's root object.
    /// </summary>
    private static readonly HashSet<string> FileKeys = new(StringComparer.Ordinal)
    {
        "name", "materials", "parts", "tag", "layer",
    };

    public static Template Load(string path) => Load(Runtime.Current, path);

    /// <summary>
    /// The path serves twice: it names the file in errors, and its file name becomes the template's
    /// name when the JSON gives none.
    /// </summary>
    public static Template Load(Runtime runtime, string path)
    {
        string text;
        // Only read and access failures are translated, with the first exception kept as the inner
        // one; other exceptions pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelFormatException(path, null, $"cannot be read ({e.Message})", e);
        }
        return Parse(runtime, text, path);
    }

    /// <summary>
    /// Without a sourceName, "model" appears in errors and also names a template whose JSON has no
    /// name.
    /// </summary>
    public static Template Parse(string json, string sourceName = "model") => Parse(Runtime.Current, json, sourceName);

    /// <summary>Builds a template from model JSON; <paramref name="sourceName"/> names the file in errors.</summary>
    public static Template Parse(Runtime runtime, string json, string sourceName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            // The exception counts lines and columns from zero, so 1 is added to match text
            // editors. The column counts bytes, so characters outside ASCII move it further right.
            throw new ModelFormatException(sourceName, null,
                $"is not valid JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        // The elements are only views into the document and cannot be read after it is disposed,
        // so all building happens inside this block.
        using (doc)
        {
            var ctx = new Context(sourceName);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw ctx.Error(null, "the file must hold one JSON object");
            ctx.CheckKeys(root, FileKeys, null, "file");
            // For a source such as cars/hatch.json the fallback name is hatch.
            var name = root.TryGetProperty("name", out var n) ? ctx.String(n, null, "name")
                : Path.GetFileNameWithoutExtension(sourceName);
            var template = new Template(runtime, name);
            var palette = template.Root.AddComponent(new ModelMaterials());
            if (root.TryGetProperty("tag", out var tag)) template.Root.Tag = ctx.String(tag, null, "tag");
            if (root.TryGetProperty("layer", out var layer)) template.Root.Layer = ctx.Layer(layer, null);
            // Materials are read first wherever they stand in the file, since Part looks them up
            // by name. Leaving them out is allowed, and parts can then name no material.
            if (root.TryGetProperty("materials", out var mats))
            {
                if (mats.ValueKind != JsonValueKind.Object) throw ctx.Error(null, "'materials' must be an object of named materials");
                foreach (var m in mats.EnumerateObject())
                {
                    var (material, perInstance) = ctx.Material(m.Name, m.Value);
                    // The dictionary serves lookups by parts during this parse, while the palette
                    // stays on the template's root. If a name occurs twice, the later material
                    // replaces the earlier one in the dictionary.
                    ctx.Materials[m.Name] = material;
                    palette.Define(m.Name, material, perInstance);
                }
            }
            // The array is required but may be empty, which gives a template with only its root.
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                throw ctx.Error(null, "'parts' must be an array of parts");
            // The template's name starts each part path, so an error may point to
            // Hatch/Ddoor/Panel.
            foreach (var p in parts.EnumerateArray()) ctx.Part(p, template.Root, name, palette);
            return template;
        }
    }

    private sealed class Context(string file)
    {
        public readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw inside
        /// conditional and switch expressions.
        /// </summary>
        public ModelFormatException Error(string? part, string problem) => new(file, part, problem);

        /// <summary>
        /// The element must already be known to be an object, because EnumerateObject throws an
        /// InvalidOperationException on any other kind. Allowed keys are sorted to keep the message
        /// stable.
        /// </summary>
        public void CheckKeys(JsonElement obj, HashSet<string> allowed, string? part, string what)
        {
            foreach (var p in obj.EnumerateObject())
                if (!allowed.Contains(p.Name))
                    throw Error(part, $"unknown {what} key '{p.Name}' (known: {string.Join(", ", allowed.Order())})");
        }

        /// <summary>
        /// A JSON null has a kind of its own and is refused here, so GetString cannot return null.
        /// </summary>
        public string String(JsonElement e, string? part, string key) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(part, $"'{key}' must be a string");

        public float Number(JsonElement e, string? part, string key)
        {
            // The kind is tested first because TryGetSingle throws on an element that is not a
            // number. A value too large for a float, such as 1e40, is refused as well.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
                throw Error(part, $"'{key}' must be a number");
            return v;
        }

        public int Layer(JsonElement e, string? part)
        {
            // The range matches the 32 bits of a culling mask. A fraction such as 2.5 fails
            // TryGetInt32.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v is < 0 or > 31)
                throw Error(part, "'layer' must be a whole number from 0 to 31");
            return v;
        }

        /// <summary>
        /// With minCount 2 the third number may be left out and stays 0, so [4, 6] becomes (4, 6,
        /// 0). Callers that allow this decide what the two numbers mean.
        /// </summary>
        public Vector3 Vector(JsonElement e, string? part, string key, int minCount = 3)
        {
            // The length test also protects the three-element buffer below, which is filled
            // without a further check.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minCount || e.GetArrayLength() > 3)
                throw Error(part, $"'{key}' must be an array of {(minCount == 3 ? "3" : $"{minCount} or 3")} numbers");
            Span<float> v = stackalloc float[3];
            var i = 0;
            foreach (var x in e.EnumerateArray()) v[i++] = Number(x, part, key);
            return new Vector3(v[0], v[1], v[2]);
        }

        public Color4 Color(JsonElement e, string? part, string key)
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color4.TryParseHex(e.GetString(), out var c) ? c
                    : throw Error(part, $"'{key}' is not a hex colour: '{e.GetString()}'");
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                var f = e.EnumerateArray().Select(x => Number(x, part, key)).ToArray();
                // Three numbers give an opaque colour, as alpha is then 1.
                return new Color4(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            throw Error(part, $"'{key}' must be a hex colour (\"#rrggbb\") or [r, g, b(, a)] from 0 to 1");
        }

        /// <summary>
        /// Returns the material with its perInstance flag. Errors pass null as the part and name
        /// the material in the text instead, because a material belongs to no part. Optional keys
        /// that are absent leave the new Material's own values untouched.
        /// </summary>
        public (Material, bool) Material(string name, JsonElement e)
        {
            var where = $"material {name}";
            if (e.ValueKind != JsonValueKind.Object) throw Error(null, $"{where} must be an object");
            foreach (var p in e.EnumerateObject())
                if (!MaterialKeys.Contains(p.Name))
                    throw Error(null, $"{where}: unknown key '{p.Name}' (known: {string.Join(", ", MaterialKeys.Order())})");
            var kind = MaterialKind.Lit;
            if (e.TryGetProperty("kind", out var k))
            {
                // The kind is compared in lower case, and "transparent" is accepted as another
                // word for "glass".
                kind = String(k, null, "kind").ToLowerInvariant() switch
                {
                    "lit" => MaterialKind.Lit,
                    "unlit" => MaterialKind.Unlit,
                    "glass" or "transparent" => MaterialKind.TransparentLit,
                    "sky" => MaterialKind.Sky,
                    var other => throw Error(null, $"{where}: unknown kind '{other}' (lit, unlit, glass, sky)"),
                };
            }
            var m = new Material(kind, name);
            if (e.TryGetProperty("color", out var c)) m.Color = Color(c, null, $"{where} color");
            if (e.TryGetProperty("emission", out var em)) m.SetColor(MaterialProperty.EmissionColor, Color(em, null, $"{where} emission"));
            if (e.TryGetProperty("glossiness", out var g)) m.SetFloat(MaterialProperty.Glossiness, Number(g, null, $"{where} glossiness"));
            if (e.TryGetProperty("reflectivity", out var r)) m.SetFloat(MaterialProperty.Reflectivity, Number(r, null, $"{where} reflectivity"));
            if (e.TryGetProperty("tiling", out var t))
            {
                // Two numbers are enough here; a third is accepted but not used, so [2, 3, 9]
                // gives a tiling of (2, 3).
                var v = Vector(t, null, $"{where} tiling", 2);
                m.TextureTiling = new Vector2(v.X, v.Y);
            }
            if (e.TryGetProperty("colors", out var cs))
            {
                if (cs.ValueKind != JsonValueKind.Object) throw Error(null, $"{where}: 'colors' must be an object");
                // These names go to the material as written, without a check against a list of
                // known properties.
                foreach (var p in cs.EnumerateObject()) m.SetColor(p.Name, Color(p.Value, null, $"{where} {p.Name}"));
            }
            if (e.TryGetProperty("floats", out var fs))
            {
                if (fs.ValueKind != JsonValueKind.Object) throw Error(null, $"{where}: 'floats' must be an object");
                foreach (var p in fs.EnumerateObject()) m.SetFloat(p.Name, Number(p.Value, null, $"{where} {p.Name}"));
            }
            // Only real JSON booleans count: the string "true" or the number 1 is an error.
            var perInstance = false;
            if (e.TryGetProperty("perInstance", out var pi))
                perInstance = pi.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(null, $"{where}: 'perInstance' must be true or false"),
                };
            return (m, perInstance);
        }

        /// <summary>
        /// Creates one object under its parent, sets it up and calls itself for the children,
        /// passing its own path down. Errors in a nested part therefore show the whole route from
        /// the root.
        /// </summary>
        public void Part(JsonElement e, SceneObject parent, string parentPath, ModelMaterials palette)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(parentPath, "each entry of 'parts' and 'children' must be an object");
            // Until the name is known, errors use a question mark in its place, as in Hatch/?.
            if (!e.TryGetProperty("name", out var nameEl)) throw Error($"{parentPath}/?", "has no 'name'");
            var name = String(nameEl, $"{parentPath}/?", "name");
            // A slash separates the names in a path, so one inside a name would make the path
            // ambiguous.
            if (name.Length == 0 || name.Contains('/')) throw Error($"{parentPath}/{name}", "names must be non-empty and hold no '/'");
            var path = $"{parentPath}/{name}";
            // Keys are checked before the child is created, so a misspelt key is reported before
            // the part adds anything to the tree.
            CheckKeys(e, PartKeys, path, "part");
            var obj = parent.CreateChild(name);
            var t = obj.Transform;
            if (e.TryGetProperty("position", out var pos)) t.LocalPosition = Vector(pos, path, "position");
            if (e.TryGetProperty("rotation", out var rot)) t.LocalEulerAngles = Vector(rot, path, "rotation");
            // A single number scales all three axes alike: 2 becomes (2, 2, 2).
            if (e.TryGetProperty("scale", out var sc))
                t.LocalScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(Number(sc, path, "scale")) : Vector(sc, path, "scale");
            if (e.TryGetProperty("tag", out var tag)) obj.Tag = String(tag, path, "tag");
            if (e.TryGetProperty("layer", out var layer)) obj.Layer = Layer(layer, path);

            // Null means an empty pivot: the object gets a transform and children but no renderer,
            // and a material on it is an error.
            var mesh = Shape(e, path);
            if (mesh != null)
            {
                // A shape may leave out its material. The renderer then starts with none and
                // creates a grey default when its Material property is first read.
                Material? material = null;
                if (e.TryGetProperty("material", out var mat))
                {
                    var key = String(mat, path, "material");
                    // Parts that name the same material receive the same Material object at this
                    // point.
                    if (!Materials.TryGetValue(key, out material))
                        throw Error(path, $"unknown material '{key}'{(Materials.Count > 0 ? $" (defined: {string.Join(", ", Materials.Keys)})" : "")}");
                }
                var renderer = obj.AddComponent(new MeshRenderer(mesh, material));
                // Each renderer created here is reported to the palette, so a new way of adding
                // renderers must do the same.
                palette.Track(renderer);
            }
            else if (e.TryGetProperty("material", out _)) throw Error(path, "'material' needs a shape to paint");

            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw Error(path, "'children' must be an array of parts");
                foreach (var c in children.EnumerateArray()) Part(c, obj, path, palette);
            }
            // Last, so children of an inactive part are still built.
            if (e.TryGetProperty("active", out var active))
                obj.SetActive(active.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(path, "'active' must be true or false"),
                });
        }

        /// <summary>
        /// Picks the mesh for a part, or null for "none" and for a missing shape key. The local
        /// functions below read the keys a shape needs and raise errors with the part's path. They
        /// run only in the chosen switch arm, so a box is never asked for a radius.
        /// </summary>
        private Mesh? Shape(JsonElement e, string path)
        {
            var shape = e.TryGetProperty("shape", out var s) ? String(s, path, "shape").ToLowerInvariant() : "none";
            float Need(string key) => e.TryGetProperty(key, out var v) ? Positive(v, key) : throw Error(path, $"a {shape} needs '{key}'");
            float Positive(JsonElement v, string key)
            {
                // Number has already refused NaN and infinity, leaving only zero and negative
                // values to reject.
                var x = Number(v, path, key);
                return x > 0 ? x : throw Error(path, $"'{key}' must be greater than 0");
            }
            Vector3 Size(int min)
            {
                if (!e.TryGetProperty("size", out var v)) throw Error(path, $"a {shape} needs 'size'");
                var size = Vector(v, path, "size", min);
                // Two numbers mean width and depth, so the second moves from Y to Z: [4, 6]
                // arrives as (4, 6, 0) and becomes (4, 1, 6). The 1 lets the height pass the test
                // below.
                if (min == 2 && v.GetArrayLength() == 2) size = new Vector3(size.X, 1f, size.Y);
                return size.X > 0 && size.Y > 0 && size.Z > 0 ? size : throw Error(path, "'size' values must be greater than 0");
            }
            int Segments(int fallback)
            {
                // The fallback covers only a missing key; a count outside 3 to 128 is an error and
                // is not clamped.
                if (!e.TryGetProperty("segments", out var v)) return fallback;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n is < 3 or > 128)
                    throw Error(path, "'segments' must be a whole number from 3 to 128");
                return n;
            }
            Axis AxisOf()
            {
                // Without an axis key, cylinders and capsules stand upright.
                if (!e.TryGetProperty("axis", out var v)) return Axis.Y;
                return String(v, path, "axis").ToLowerInvariant() switch
                {
                    "x" => Axis.X,
                    "y" => Axis.Y,
                    "z" => Axis.Z,
                    var other => throw Error(path, $"'axis' must be x, y or z, not '{other}'"),
                };
            }
            // Arguments are evaluated from left to right, so a cylinder lacking both radius and
            // length reports the radius first. "ramp" is another word for "wedge".
            return shape switch
            {
                "none" => null,
                "box" => Mesh.Box(Size(3)),
                "wedge" or "ramp" => Mesh.Wedge(Size(3)),
                "plane" => PlaneOf(Size(2)),
                "sphere" => Mesh.Sphere(Need("radius"), Segments(24)),
                "cylinder" => Mesh.Cylinder(Need("radius"), Need("length"), AxisOf(), Segments(24)),
                "capsule" => Mesh.Capsule(Need("radius"), Need("length"), AxisOf(), Segments(16)),
                _ => throw Error(path, $"unknown shape '{shape}' (box, wedge, plane, sphere, cylinder, capsule, none)"),
            };
        }

        /// <summary>
        /// Drops the Y value, so a plane written with three numbers uses the first and the third.
        /// </summary>
        private static Mesh PlaneOf(Vector3 size) => Mesh.Plane(size.X, size.Z);
    }
}
