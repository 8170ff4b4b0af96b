/*
 * Turns command-line arguments into PNG pictures of model files or a map, drawn in a throwaway
 * runtime whose data folder is deleted at the end. Main parses the options, checks for a display,
 * opens the window, builds the light and stage, then places the map, the --put extras and the
 * models in that order. Pictures come last: named shots first, then either tiled sheets or orbit
 * views, each saved while one frame is drawn. BoundsOf measures what Orbit has to frame, and Find
 * locates named parts for the door options.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.World;

namespace ModelPreview;

/// <summary>
/// Opens a window, puts model files (or a whole map) in a lit scene and saves PNGs from chosen
/// camera angles, so authored content can be looked at without starting the game.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are repeated as initial values in Main, so a changed default has to
    /// be edited in both places.
    /// </summary>
    private const string Usage = """
        ModelPreview [options] MODEL.json...
          --out DIR          folder for the pictures (default: current folder)
          --size WxH         window size (default 1280x720)
          --views LIST       orbit views round each model: yaw:pitch[:distance] separated by ';'
                             (yaw 0 looks at the front, 90 at the right side; default "35:14;145:14;90:4;0:6;-90:55")
          --open             opens Ddoor, Edoor and boot before the shots
          --row              all models in one picture, side by side along X (views frame them all)
          --sheet COLS       one picture per view with each model in its own tile, COLS tiles a row
          --map FILE         place the map's models (found in the models folder beside the maps folder)
          --zones            with --map: draws trigger zones and spawn points
          --shot NAME@X,Y,Z@X,Y,Z   a picture from a camera position looking at a point (repeatable)
          --fov DEG          vertical field of view (default 40)
          --nofog            no distance fog (for pictures from high above)
          --time N           after each --shot, draws N more frames and prints the mean frame time
          --quality N        graphics quality level (default 4)
          --put FILE@X,Y,Z@YAW   adds a model to the scene at a place (repeatable; with --open, opened)
          --door-open        with --map: raises the garage door
        """;

    /// <summary>
    /// Returns 0 after a run or --help, 1 without a display and 2 for an unknown option or nothing
    /// to show. A bad number in --size, --fov or the like throws while parsing, before the window
    /// opens; the texts of --views, --shot and --put are only taken apart when used, inside the try
    /// block.
    /// </summary>
    public static int Main(string[] args)
    {
        var models = new List<string>();
        var views = "35:14;145:14;90:4;0:6;-90:55";
        var outDir = ".";
        int width = 1280, height = 720;
        bool open = false, row = false, zones = false;
        string? map = null;
        var shots = new List<string>();
        var fov = 40f;
        var sheet = 0;
        var fog = true;
        var timeFrames = 0;
        var quality = 4;
        var puts = new List<string>();
        var doorOpen = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. It takes
            // whatever follows, even text starting with "--"; as the last argument, "--fov" throws
            // "--fov needs a value".
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": outDir = Next(); break;
                case "--size":
                    var wh = Next().Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--views": views = Next(); break;
                case "--open": open = true; break;
                case "--row": row = true; break;
                case "--sheet": sheet = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--map": map = Next(); break;
                case "--zones": zones = true; break;
                case "--shot": shots.Add(Next()); break;
                case "--fov": fov = Float(Next()); break;
                case "--nofog": fog = false; break;
                case "--time": timeFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--quality": quality = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--put": puts.Add(Next()); break;
                case "--door-open": doorOpen = true; break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // Only a double dash marks an unknown option; any other unmatched text, such
                    // as "-x", counts as a model file.
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}");
                        return 2;
                    }
                    models.Add(args[i]);
                    break;
            }
        }
        // --put alone is not enough to start: it adds to a scene that needs a model or a map.
        if (models.Count == 0 && map == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!RaylibBackend.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        Directory.CreateDirectory(outDir);
        // A fresh GUID per run keeps two previews running at once from sharing a data folder.
        var dataDir = Path.Combine(Path.GetTempPath(), "model-preview", Guid.NewGuid().ToString("N"));
        var backend = RaylibBackend.Open("Model preview", width, height, new WindowSettings(Audio: false, TargetFps: 0));
        using var runtime = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, DeviceId = "preview", LogToStandardOutput = true });
        try
        {
            runtime.InstallRendering().Graphics.SetQualityLevel(quality);
            // The plain floor is laid only when no map is given.
            BuildStage(map == null);
            var cam = new SceneObject("Camera").AddComponent(new Camera { FieldOfView = fov, FarClip = 900f, Fog = fog });

            if (map != null) PlaceMap(runtime, map, zones, doorOpen);
            foreach (var put in puts)
            {
                // Splits FILE@X,Y,Z@YAW; the yaw may be left out and is then 0. These extras never
                // enter the placed list, so they stay visible in every picture, and orbit views do
                // not count them when framing.
                var p = put.Split('@');
                var obj = ModelLoader.Load(runtime, p[0]).Instantiate();
                obj.Transform.Position = Vec(p[1]);
                obj.Transform.LocalEulerAngles = new Vector3(0f, p.Length > 2 ? Float(p[2]) : 0f, 0f);
                if (open) OpenDoors(obj);
            }
            var placed = new List<SceneObject>();
            var x = 0f;
            foreach (var file in models)
            {
                var obj = ModelLoader.Load(runtime, file).Instantiate();
                // Doors open before the row measures the model, so the bounds are taken with the
                // doors already swung out.
                if (open) OpenDoors(obj);
                if (row)
                {
                    var b = BoundsOf(obj);
                    // Subtracting Min.X puts the model's left edge at x wherever its origin lies.
                    // With Min.X -1 and width 2, the first model moves to 1 and spans 0 to 2, and
                    // the next one's edge starts at 3.2.
                    obj.Transform.Position = new Vector3(x - b.Min.X, 0f, 0f);
                    x += b.Size.X + 1.2f;
                }
                else if (sheet > 0) obj.Transform.Position = new Vector3(placed.Count * 40f, 0f, 0f);
                placed.Add(obj);
            }
            runtime.RunFrame();

            void Shoot(string name)
            {
                var path = Path.Combine(outDir, name + ".png");
                var saved = false;
                void Save(Runtime rt) => saved = rt.Backend.SaveScreenshot(path);
                // The screenshot has to be taken from within the drawn-frame event, so the handler
                // is attached for exactly one frame. Removing it afterwards keeps later frames,
                // such as the timed ones, from saving again.
                runtime.FrameDrawn += Save;
                runtime.RunFrame();
                runtime.FrameDrawn -= Save;
                Console.WriteLine(saved ? path : $"not saved: {path}");
            }

            foreach (var shot in shots)
            {
                // Splits NAME@position@target; all three parts are required, and the name becomes
                // the file name.
                var p = shot.Split('@');
                cam.Transform.Position = Vec(p[1]);
                cam.Transform.LookAt(Vec(p[2]));
                Shoot(p[0]);
                if (timeFrames > 0)
                {
                    // The clock starts after the picture is saved, so the cost of writing the PNG
                    // stays out of the mean. The mesh count describes only the last frame drawn.
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    for (var f = 0; f < timeFrames; f++) runtime.RunFrame();
                    var stats = runtime.RequireService<RenderSystem>().LastFrame;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{p[0]}: {clock.Elapsed.TotalMilliseconds / timeFrames:F1} ms a frame, {stats.Renderers} meshes drawn"));
                }
            }
            if (sheet > 0)
            {
                // The main camera is switched off so that only the tile cameras draw the sheet.
                cam.Enabled = false;
                // Rounds up: 5 models in 2 columns give (5 + 1) / 2 = 3 rows.
                var rows = (placed.Count + sheet - 1) / sheet;
                // Each model gets its own camera covering one cell of the window. Integer division
                // picks the row before the float division scales it: with 5 models in 2 columns, k
                // = 3 is column 1, row 1, so its tile starts at 0.5 and 1/3.
                var cams = placed.Select((o, k) => new SceneObject("Tile camera").AddComponent(new Camera
                {
                    FieldOfView = fov, Depth = k,
                    Viewport = new ViewportRect(k % sheet / (float)sheet, k / sheet / (float)rows, 1f / sheet, 1f / rows),
                })).ToList();
                var v = 0;
                foreach (var view in views.Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    for (var k = 0; k < placed.Count; k++) Orbit(cams[k], BoundsOf(placed[k]), view, fov);
                    Shoot($"sheet-{v++}");
                }
            }
            else if (models.Count > 0)
            {
                // A row is one group framed together; otherwise each model forms a group of its
                // own and poses alone.
                var groups = row ? [placed] : placed.Select(o => new List<SceneObject> { o }).ToList();
                foreach (var group in groups)
                {
                    // Others out of the picture while one model poses.
                    if (!row) foreach (var o in placed) o.SetActive(group.Contains(o));
                    // Merges the bounds of the whole group, so one orbit distance fits all its
                    // members.
                    var b = group.Select(BoundsOf).Aggregate((a, c) => a.Encapsulate(c));
                    // The lookup works because placed and models hold the same items in the same
                    // order. The view number restarts for each group, giving car-0, car-1 and so
                    // on for car.json.
                    var name = row ? "row" : Path.GetFileNameWithoutExtension(models[placed.IndexOf(group[0])]);
                    var v = 0;
                    foreach (var view in views.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    {
                        Orbit(cam, b, view, fov);
                        Shoot($"{name}-{v++}");
                    }
                }
            }
            return 0;
        }
        finally
        {
            // Also covers a folder that was never created, since the resulting
            // DirectoryNotFoundException is an IOException. The runtime is still open here: its
            // using declaration releases it only after this block.
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Puts a camera on a sphere round the bounds: "yaw:pitch[:distance]" in degrees and metres.</summary>
    private static void Orbit(Camera cam, Bounds b, string view, float fov)
    {
        var f = view.Split(':').Select(Float).ToArray();
        var yaw = f[0] * MathF.PI / 180f;
        var pitch = f[1] * MathF.PI / 180f;
        // Dividing the radius by the sine of half the field of view makes the bounding sphere just
        // touch the top and bottom of the picture, and 1.02 adds a small margin. At 40 degrees
        // that is about 2.98 times the radius. A given distance is used as it stands, measured
        // from the centre.
        var dist = f.Length > 2 ? f[2] : b.Radius / MathF.Sin(fov * MathF.PI / 360f) * 1.02f;
        // Yaw 0 places the camera on the -Z side, yaw 90 on the +X side, and a positive pitch
        // raises it.
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        cam.Transform.Position = b.Center + dir * dist;
        cam.Transform.LookAt(b.Center);
    }

    private static void BuildStage(bool ground)
    {
        var env = new SceneObject("Environment");
        env.AddComponent(new LightSettings { Sky = Material.Sky("Sky") });
        var sun = new SceneObject("Sun");
        // The sun stays at its starting position, so this point serves only to give the light a
        // direction, slanting downwards.
        sun.Transform.LookAt(new Vector3(-0.45f, -0.8f, -0.35f));
        sun.AddComponent<DirectionalLight>();
        if (!ground) return;
        var floor = new SceneObject("Floor");
        floor.AddComponent(new MeshRenderer(Mesh.Plane(600f, 600f), Material.Lit(new Color4(0.42f, 0.45f, 0.4f))));
    }

    private static void PlaceMap(Runtime runtime, string mapFile, bool zones, bool doorOpen)
    {
        var layout = MapLayout.Load(mapFile);
        // The path is made absolute first so that a bare file name still has a folder:
        // maps/town.json leads to maps/../models.
        var modelsDir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(mapFile))!, "..", "models");
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        // Loads each model file once and hands out the same template for every further placement
        // of that name.
        Template Get(string model)
        {
            if (!templates.TryGetValue(model, out var t))
                templates[model] = t = ModelLoader.Load(runtime, MapLayout.ModelFile(modelsDir, model));
            return t;
        }
        foreach (var p in layout.Placements.Concat(layout.ScatteredPlacements()))
        {
            var o = Get(p.Model).Instantiate();
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalEulerAngles = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            // The lift is added to the door's placed position rather than replacing it; placements
            // without a part of that name are left alone.
            if (doorOpen && Find(o, "GarageDoor") is { } door) door.Transform.LocalPosition += new Vector3(0f, 3.3f, 0f);
        }
        foreach (var t in layout.Trailers)
        {
            var o = Get(t.Model).Instantiate();
            o.Transform.LocalPosition = t.Position;
            o.Transform.LocalEulerAngles = t.Rotation;
        }
        if (zones)
        {
            var zoneMat = Material.Glass(new Color4(1f, 0.2f, 0.8f, 0.35f));
            foreach (var z in layout.Zones)
            {
                var o = new SceneObject("Zone " + z.Name);
                o.Transform.Position = z.Center;
                o.Transform.LocalEulerAngles = z.Rotation;
                o.AddComponent(new MeshRenderer(Mesh.Box(z.Size), zoneMat));
            }
            var pointMat = Material.Unlit(new Color4(1f, 0.1f, 0.1f));
            foreach (var s in layout.SpawnPoints)
            {
                var o = new SceneObject("Point " + s.Name);
                // Raised by 1, half the marker's height of 2, to stand on the spawn point instead
                // of being sunk into it.
                o.Transform.Position = s.Position + new Vector3(0f, 1f, 0f);
                o.Transform.LocalEulerAngles = s.Rotation;
                o.AddComponent(new MeshRenderer(Mesh.Box(0.3f, 2f, 0.3f), pointMat));
                // The nose is a child, so it turns with the marker and shows which way the point
                // faces, along its local -Z.
                o.CreateChild("Nose").AddComponent(new MeshRenderer(Mesh.Box(0.15f, 0.15f, 1f), pointMat)).Transform.LocalPosition = new Vector3(0f, 0.6f, -0.6f);
            }
        }
    }

    /// <summary>
    /// Sets the angles outright rather than adding to them, so calling it twice changes nothing
    /// more. The side doors turn by opposite yaws, the boot by pitch, and a missing part is
    /// skipped. Models placed by a map do not pass through here.
    /// </summary>
    private static void OpenDoors(SceneObject car)
    {
        if (Find(car, "Ddoor") is { } d) d.Transform.LocalEulerAngles = new Vector3(0f, -60f, 0f);
        if (Find(car, "Edoor") is { } e) e.Transform.LocalEulerAngles = new Vector3(0f, 60f, 0f);
        if (Find(car, "boot") is { } b) b.Transform.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
    }

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first exact,
    /// case-sensitive match or null.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
            if (Find(o.Transform.GetChild(i).Owner, name) is { } hit) return hit;
        return null;
    }

    private static Bounds BoundsOf(SceneObject root)
    {
        var rs = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Aggregate without a seed throws on an empty list, so an object without meshes yields a
        // box of zero size at its position.
        if (rs.Count == 0) return new Bounds(root.Transform.Position, root.Transform.Position);
        return rs.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
    }

    /// <summary>
    /// The invariant culture makes "1.5" parse alike whatever the system's decimal separator.
    /// </summary>
    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs at least three comma-separated numbers; fewer throw, and any beyond the third are
    /// ignored.
    /// </summary>
    private static Vector3 Vec(string s)
    {
        var f = s.Split(',').Select(Float).ToArray();
        return new Vector3(f[0], f[1], f[2]);
    }
}
