using System.Numerics;
using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// The minimap's icons: each car out of the garage as a slab of its paint a little larger than the car, and
/// the character on foot as an arrow pointing where they walk. They float high over the town on a layer
/// that only the minimap draws, which is cheaper up there than the cars' and the character's own parts.
/// </summary>
public sealed class MinimapIcons : Component
{
    public Transform? player;
    public ISpawnedCars? spawner;
    public Material? playerMaterial;
    /// <summary>Metres above the ground: over every roof, under the minimap's camera.</summary>
    public float height = 40f;
    /// <summary>How much larger than the car's body its icon is, so it reads on the small map.</summary>
    public float carScale = 1.6f;
    public float arrowSize = 5f;

    // At most two cars are out at a time; each keeps its own icon until it goes back or is replaced.
    private readonly (CarCustom? Car, MeshRenderer? Icon, Vector2 Size)[] _cars = new (CarCustom?, MeshRenderer?, Vector2)[2];
    private MeshRenderer? _arrow;
    // The car just called out of the garage, marked until the player gets into it.
    private CarCustom? _called;
    private MeshRenderer? _mark;

    public MeshRenderer? PlayerIcon => _arrow;
    /// <summary>Radius of the mark round a car just called, metres on the map.</summary>
    public float markSize = 7f;
    public Material? markMaterial;

    /// <summary>The mark round the car just called, while it shows.</summary>
    public MeshRenderer? CalledMark => _mark is { Visible: true } m ? m : null;

    /// <summary>Marks a car that has just come out of the garage, until the player drives it or it goes.</summary>
    public void Mark(CarCustom car)
    {
        _called = car;
        _mark ??= NewIcon("MinimapIcon Chamado", Mesh.Cylinder(markSize, 0.2f, Axis.Y, 4), markMaterial ?? playerMaterial);
    }

    /// <summary>The icon of a car out of the garage, or null.</summary>
    public MeshRenderer? IconOf(CarCustom car)
    {
        foreach (var (c, icon, _) in _cars)
            if (ReferenceEquals(c, car) && icon is { Visible: true }) return icon;
        return null;
    }

    protected override void OnLateUpdate()
    {
        var first = spawner?.FirstOut is { IsAlive: true } a ? a : null;
        var second = spawner?.SecondOut is { IsAlive: true } b ? b : null;
        // Free the icons of cars that are gone before handing them to new ones.
        for (var i = 0; i < _cars.Length; i++)
            if (_cars[i].Car is { } c && !ReferenceEquals(c, first) && !ReferenceEquals(c, second)) _cars[i].Car = null;
        Track(first);
        Track(second);
        for (var i = 0; i < _cars.Length; i++)
        {
            if (_cars[i].Icon is not { } icon) continue;
            icon.Visible = _cars[i].Car is { } car && car.Owner.ActiveInHierarchy;
            if (icon.Visible) Place(icon, _cars[i].Car!.Transform);
        }

        if (_mark != null)
        {
            if (_called is { } called && (!called.IsAlive || IsDriven(called))) _called = null;
            _mark.Visible = _called != null && _called.Owner.ActiveInHierarchy;
            // Under the car's own icon, a square on its corner round it.
            if (_mark.Visible) Place(_mark, _called!.Transform, 45f, -0.5f);
        }

        var onFoot = player is { } p && p.Owner.IsAlive && p.Owner.ActiveInHierarchy;
        if (onFoot && _arrow == null) _arrow = NewIcon("MinimapIcon Personagem", Mesh.Cylinder(arrowSize * 0.5f, 0.2f, Axis.Y, 3), playerMaterial);
        if (_arrow == null) return;
        _arrow.Visible = onFoot;
        // The triangle's first corner points along +X; a quarter turn points it forward.
        if (onFoot) Place(_arrow, player!, 90f);
    }

    private void Track(CarCustom? car)
    {
        if (car == null) return;
        var slot = -1;
        for (var i = 0; i < _cars.Length && slot < 0; i++)
            if (ReferenceEquals(_cars[i].Car, car)) slot = i;
        for (var i = 0; i < _cars.Length && slot < 0; i++)
            if (_cars[i].Car == null) slot = i;
        if (slot < 0) return;
        var (known, icon, size) = _cars[slot];
        if (!ReferenceEquals(known, car))
        {
            // A new car in this slot: its icon is made to its size once (looking the body up walks the car's tree).
            var wanted = BodySize(car) * carScale;
            if (icon == null || size != wanted)
            {
                icon?.Owner.Destroy();
                icon = NewIcon("MinimapIcon " + car.Owner.Name, Mesh.Box(wanted.X, 0.2f, wanted.Y), car.mainColorMaterial ?? playerMaterial);
                size = wanted;
            }
        }
        // Repainting gives the car its own paint material: the icon follows it.
        if (car.mainColorMaterial is { } paint && !ReferenceEquals(icon!.SharedMaterial, paint)) icon.SharedMaterial = paint;
        _cars[slot] = (car, icon, size);
    }

    private static Vector2 BodySize(CarCustom car)
    {
        var body = car.Owner.FindDeep(VehicleSetup.BodyColliderName)?.GetComponent<BoxCollider>();
        return body == null ? new Vector2(1.8f, 4.2f) : new Vector2(body.Size.X, body.Size.Z);
    }

    private bool IsDriven(CarCustom car) =>
        car.GetComponent<VehicleController>() is { CanControl: true } controller &&
        ReferenceEquals(ActiveVehicleRegistry.Of(Runtime).Vehicle, controller);

    private void Place(MeshRenderer icon, Transform target, float yawOffset = 0f, float lift = 0f)
    {
        var p = target.Position;
        icon.Transform.SetPositionAndRotation(new Vector3(p.X, height + lift, p.Z),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, (target.EulerAngles.Y + yawOffset) * MathUtil.Deg2Rad));
    }

    private static MeshRenderer NewIcon(string name, Mesh mesh, Material? material)
    {
        var o = new SceneObject(name) { Layer = GameLayers.MinimapIcons };
        return o.AddComponent(new MeshRenderer(mesh, material));
    }
}
