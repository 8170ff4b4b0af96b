using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.UI;
using Game.World;
using Vehicles;

namespace Game.Content;

/// <summary>
/// Build index 2: the town. The map's pieces, the garage with its door and zone, the turning spawn
/// platform, the parked trailers and the workshop; the walking character with its orbit camera, the
/// chase camera (off until a car is entered), the minimap, and the HUD.
/// </summary>
public sealed class DrivingScene : SceneDefinition
{
    public const int BuildIndex = 2;
    public const string CarTag = "Carro";
    public const string PlatformName = "SpawnPlatform";
    public const float DoorOpenHeight = 3.3f;
    /// <summary>Top of the turntable's deck above its base.</summary>
    public const float DeckHeight = 0.16f;
    public const float DeckRadius = 6.5f;
    /// <summary>The heading a called car is brought round to on the platform: at the yard's gate.</summary>
    public const float PresentHeading = 60f;
    public const string WorkshopName = "Oficina";
    /// <summary>Side of the squares in which the town's standing pieces are joined into shared meshes.</summary>
    public const float BatchCell = 100f;
    /// <summary>The road pieces' models start so; their tops lie at this height.</summary>
    public const string RoadModels = "world/road_";
    public const float RoadTop = 0.06f;

    private readonly Func<SaveGame>? _save;
    private MapLayout? _map;
    private TownBuilder? _town;

    public DrivingScene(Func<SaveGame>? save = null) => _save = save;

    public override string Name => "Cidade";

    private static string ContentDirectory => GameScenes.ContentDirectory;

    // A background load reads the catalogue, the map and its models a step a frame; the build then only copies them.
    public override IEnumerable<float> Preload()
    {
        _save?.Invoke();
        yield return 0.2f;
        var map = Map();
        yield return 0.4f;
        Town().Preload(map, Collision);
        yield return 0.8f;
    }

    private MapLayout Map() => _map ??= MapLayout.Load(Path.Combine(ContentDirectory, MapLayout.TownFile));

    private TownBuilder Town()
    {
        // Templates belong to one engine; a new engine (a new test) loads them again.
        if (_town == null || _town.Runtime != Runtime.Current) _town = new TownBuilder(Runtime.Current, Path.Combine(ContentDirectory, "models"));
        return _town;
    }

    // The turntable gets colliders of its own, round like its deck.
    private static MapCollision Collision(MapPlacement p) => p.Name == PlatformName ? MapCollision.None : p.Collide;

    public override void Build()
    {
        var runtime = Runtime.Current;
        var save = _save?.Invoke() ?? throw new InvalidOperationException("The driving scene needs the catalogue.");
        AdsObjects.Startup();
        var map = Map();
        var environment = new SceneObject("Ambiente");
        // The seat hides the character while it stands in the seat's zone: that must not count as leaving.
        environment.AddComponent(new TriggerLeaveSetting { reportLeaveOnDisable = false });
        var sky = WorldKit.Sky(environment);
        var light = environment.GetComponent<LightSettings>()!;
        light.FogDistanceScale = 1.2f;
        WorldKit.Sun(-48f, 35f);

        var town = new SceneObject("Cidade");
        var pieces = Town().Build(map, town, Collision);
        var door = GarageDoor(pieces["Garagem"], map.ZonesOfKind("garage").Single());
        var spawner = Platform(pieces[PlatformName], map.ZonesOfKind("spawner").Single());
        // What moves (the door, the turntable) or will (the trailers, the workshop's bay) keeps its own renderers.
        var moving = new List<Transform> { door.anim!.Transform, spawner.Transform };
        // The props cars knock over are bodies of their own.
        moving.AddRange(town.Transform.Children.Where(c => c.Owner.GetComponent<Rigidbody>() != null));
        GameLayers.Separate(runtime.InstallPhysics());
        moving.AddRange(map.Trailers.Select(t => pieces[t.Name].Transform));
        if (pieces.TryGetValue(WorkshopName, out var workshop)) moving.Add(workshop.Transform);
        StaticBatching.Combine(town, new StaticBatchOptions
        {
            CellSize = BatchCell,
            Filter = r => !moving.Any(m => r.Transform.IsChildOf(m)),
        });

        // Past the walls round the town, or through the ground: back onto the nearest road.
        new SceneObject("LimiteDoMapa").AddComponent(new LimiteDoMapa
        {
            size = map.Size,
            roads = map.Placements.Where(p => p.Model.StartsWith(RoadModels, StringComparison.Ordinal)).Select(p => p.Position with { Y = RoadTop }).ToArray(),
        });

        // Car paint mirrors the town as seen from above the middle of its central crossing, over the lamps and signs.
        new SceneObject("LightingSetup").AddComponent(new Game.UI.LightingSetup
        {
            probePosition = new Vector3(0f, 5f, 0f), probeMask = GameLayers.ReflectionMask, probeFar = 500f,
        });

        // The test form goes to the form endpoint once each time the town starts; only the log hears how it went.
        new SceneObject("PHPConnector").AddComponent<Game.UI.PHPConnector>();

        // The seasonal pieces grow from nothing, so they stay out of the standing town's joined meshes.
        HalloweenDecor.Place("Halloween", HalloweenDecor.FromMap(map), Game.Acquisition.HalloweenSeason.IsOn());

        var start = map.SpawnPoint("Personagem");
        var player = DrivingCharacter.Build(runtime, ContentDirectory, start.Position, MathUtil.FromEulerDegrees(start.Rotation));
        spawner.walker = player.Transform;

        // Knocked-over props stand in their places again once nobody has seen them for a while.
        new SceneObject("PropKeeper").AddComponent(new PropKeeper
        {
            props = town.GetComponentsInChildren<LooseProp>().ToArray(), player = player.Transform,
        });

        // On foot: the orbit rig behind the character, looking a little down.
        var pivot = new SceneObject("ThirdCam");
        pivot.Transform.SetPositionAndRotation(player.Transform.Position + new Vector3(0f, 1.6f, 0f),
            Heading.Rotation(12f, Heading.Of(player.Transform)));
        var walkEye = pivot.CreateChild("Camera").AddComponent(new Camera { FieldOfView = 60f, FarClip = 900f, SkyMaterial = sky, CullingMask = GameLayers.ViewMask });
        var orbit = pivot.AddComponent(new ThirdCam
        {
            target = player.Transform, offset = new Vector3(0.35f, 1.6f, 4.4f), YRotation = 12f,
            // The town's tree tops, which only this camera keeps out of.
            blockers = new SceneObject("ViewBlockers").AddComponent<ViewBlockerField>(),
        });
        // Pulled in close by a wall or a car behind, the camera sees through the character rather than into it.
        player.Owner.AddComponent(new CloseUpFade { eye = walkEye.Transform });

        // Driving: the kit's chase camera, off until a car is entered.
        var chase = VehicleCamera.Create("CarCamera");
        chase.FollowDistance = 6.5f;
        if (chase.Camera is { } chaseEye)
        {
            chaseEye.SkyMaterial = sky;
            chaseEye.FarClip = 900f;
            chaseEye.CullingMask = GameLayers.ViewMask;
        }
        chase.Enabled = false;
        new SceneObject("DetailDistance").AddComponent(new DetailDistance { cameras = chase.Camera is { } eye ? [walkEye, eye] : [walkEye] });

        var cameras = new SceneObject("CameraManager").AddComponent(new CameraManager { carCamera = chase, characterCamera = orbit });
        var hud = DrivingHud.Build(save, spawner, cameras, chase);
        cameras.carUI = hud.CarUI;
        cameras.playerUI = hud.PlayerUI;
        MusicButton(hud);
        // The panels' buttons pop in, shrink while held and click on release; the HUD's own stay plain.
        foreach (var panel in (string[])["GaragemCarrosOnGame", "PainelPintura", "PainelAviso", "DicaPlataforma", "MusicPanel", "PainelPausa"])
            MenuButton.AddToAll(hud.Canvas.FindDeep(panel));
        // Hold Tab (or the shoulder button, or its HUD control) for the ring of shortcuts.
        RadialPanel.Build(hud.Canvas, chase);
        var gameplayAds = AdsObjects.Gameplay();
        WorkshopBay.Build(map, pieces, chase, hud.CarUI, gameplayAds);

        // The minimap: straight down from high above the character (who rides along in a car).
        var minimap = new SceneObject("MinimapCamera");
        var mapEye = minimap.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 45f, Depth = 10f, Fog = false, NearClip = 1f, FarClip = 200f,
            // The ground, roads and buildings, with icons for the cars and the character: detail pieces and
            // the cars' many parts would only cost vertices and draws up there.
            CullingMask = GameLayers.MinimapMask,
            Clear = CameraClear.SolidColor, BackgroundColor = Color4.FromBytes(60, 92, 58),
            Viewport = new ViewportRect(0.8125f, 0.0278f, 0.171875f, 0.3056f),
        });
        minimap.AddComponent(new MinimapCamera { reference = player.Owner.FindDeep(DrivingCharacter.MinimapView)!.Transform, turnWith = player.Transform });
        minimap.AddComponent(new MinimapFrame { minimap = mapEye, frame = hud.MinimapFrame });
        var icons = minimap.AddComponent(new MinimapIcons { player = player.Transform, spawner = spawner, playerMaterial = Material.Lit(Palette.Accent) });
        icons.markMaterial = Material.Unlit(Palette.Accent);
        hud.Garage.arrival = minimap.AddComponent(new CarArrival { minimap = icons });
    }

    /// <summary>The music player, opened from the top bar beside the help button (M on the keyboard).</summary>
    private static void MusicButton(DrivingHud.Parts hud)
    {
        MusicPanel.Build(hud.Canvas);
        var open = hud.Canvas.FindDeep("btn_Musica")!.GetComponent<UiButton>()!;
        // Narrow enough to end before the banner strip at the top centre.
        open.Rect.Place(Vector2.Zero, new Vector2(392f, 20f), new Vector2(80f, 52f));
        if (open.Owner.FindChild("Text")?.GetComponent<UiText>() is { } label) label.FontSize = 18f;
        hud.Canvas.GetComponent<KeyShortcuts>()!.Bind(open, GameActions.Music);
        if (hud.Canvas.GetComponent<TouchControlsSwitch>() is { } touch && hud.Canvas.FindDeep("txt_Dica")?.GetComponent<UiText>() is { } tip)
            touch.wordings.Add(new TouchControlsSwitch.Wording(tip, tip.Text, "Clique numa música para ouvir; clique de novo para pausar."));
    }

    /// <summary>The garage door rolls up while its "open" parameter is set; its zone opens it for cars.</summary>
    private static Garagem GarageDoor(SceneObject garage, MapZone zone)
    {
        var door = garage.FindDeep("GarageDoor")!;
        var anim = door.AddComponent<Animator>();
        var closed = door.Transform.LocalPosition;
        var turn = door.Transform.LocalEulerAngles;
        door.AddComponent(new HingeTrack
        {
            ClosedPosition = closed, OpenPosition = closed + new Vector3(0f, DoorOpenHeight, 0f),
            ClosedEuler = turn, OpenEuler = turn, Duration = 1.4f,
        });
        return Zone("Garagem", zone).AddComponent(new Garagem { anim = anim, _tag = CarTag });
    }

    /// <summary>The turntable carries the cars on it (a kinematic body) and holds the spawner with its zone.</summary>
    private static SpawnCarros Platform(SceneObject platform, MapZone zone)
    {
        platform.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 5000f, Interpolate = true });
        // The deck is one disc for the wheels and the character's feet; turning, a disc's bounds never change.
        platform.CreateChild("Deck").AddComponent(new CylinderCollider
        {
            Radius = DeckRadius, Height = DeckHeight, Center = new Vector3(0f, DeckHeight * 0.5f, 0f),
        });
        var points = new[] { platform.FindDeep("Spawn0")!.Transform, platform.FindDeep("Spawn1")!.Transform };
        // The zone turns with the platform, so it is round too: the circle inside the map's box.
        var trigger = platform.CreateChild("SpawnZona");
        trigger.Transform.Position = zone.Center;
        trigger.AddComponent(new CylinderCollider { IsTrigger = true, Radius = MathF.Min(zone.Size.X, zone.Size.Z) * 0.5f, Height = zone.Size.Y });
        // A called car comes round to face the yard's gate, its driver's door towards the garage.
        return platform.AddComponent(new SpawnCarros { spawnPosition = points, presentHeading = PresentHeading, deckRadius = DeckRadius });
    }

    private static SceneObject Zone(string name, MapZone zone)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(zone.Center, MathUtil.FromEulerDegrees(zone.Rotation));
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = zone.Size });
        return obj;
    }
}
