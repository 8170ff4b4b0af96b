using System.Numerics;
using Engine;
using Game.UI;
using Game.World;

namespace Game.Content;

/// <summary>
/// Builds the town of a map file: every placement as a copy of its model, with static colliders as the
/// map asks (none, one box round the piece, or one per part), and the trailers parked at their spots.
/// </summary>
public sealed class TownBuilder
{
    /// <summary>Parts whose bottom is higher than this above their piece's base touch nothing that walks or drives (tree tops, lamp heads).</summary>
    public const float ReachHeight = 2.2f;
    /// <summary>Parts smaller than this in every direction get no collider (trims, handles, lamps).</summary>
    public const float SmallestPart = 0.15f;
    /// <summary>
    /// Parts overhead thinner than this somewhere (fronds, lamp arms, roof slats) get no view blocker: a camera
    /// passes through them in a frame or two and never rests inside.
    /// </summary>
    public const float ThinnestViewBlocker = 0.5f;

    private readonly Runtime _runtime;
    private readonly string _modelsFolder;
    /// <summary>Parts at most this tall that lie on the ground are kerbs and pavements: wheels climb them, car bodies pass over.</summary>
    public const float KerbHeight = 0.25f;

    private readonly Dictionary<(string, MapCollision, float, (float, float)?), Template> _templates = new();
    private readonly Dictionary<string, Template> _trailers = new(StringComparer.Ordinal);
    /// <summary>A parked trailer's authored mass (kg), kept until it is first coupled.</summary>
    public const float TrailerMass = 800f;

    public Runtime Runtime => _runtime;

    public TownBuilder(Runtime runtime, string modelsFolder)
    {
        _runtime = runtime;
        _modelsFolder = modelsFolder;
    }

    /// <summary>Loads every model a map uses, so that building the scene only copies them.</summary>
    public void Preload(MapLayout map, Func<MapPlacement, MapCollision>? collision = null)
    {
        foreach (var p in map.Placements) TemplateFor(map, p, collision);
        foreach (var p in map.ScatteredPlacements()) TemplateFor(map, p, collision);
        foreach (var t in map.Trailers) TrailerTemplate(t.Model);
    }

    /// <summary>
    /// Places the map's pieces under one root; returns the named pieces by name. <paramref name="collision"/>
    /// may change how a piece collides (a piece that the scene gives colliders of its own).
    /// </summary>
    public Dictionary<string, SceneObject> Build(MapLayout map, SceneObject root, Func<MapPlacement, MapCollision>? collision = null)
    {
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var p in map.Placements)
        {
            var obj = Place(TemplateFor(map, p, collision), root, p.Position, p.Rotation, p.Scale);
            if (map.DetailModels.Contains(p.Model)) GameLayers.Set(obj, GameLayers.Detail);
            if (p.Name != null)
            {
                obj.Name = p.Name;
                named[p.Name] = obj;
            }
        }
        Scatter(map, root, collision);
        foreach (var t in map.Trailers)
        {
            var obj = Place(TrailerTemplate(t.Model), root, t.Position, t.Rotation, Vector3.One);
            obj.Name = t.Name;
            named[t.Name] = obj;
        }
        return named;
    }

    /// <summary>The scattered props under their <see cref="ScatterRoot"/>, placed from its records (emptied once it is created).</summary>
    private void Scatter(MapLayout map, SceneObject root, Func<MapPlacement, MapCollision>? collision)
    {
        if (map.Scatter.Count == 0) return;
        var holder = root.CreateChild(ScatterRoot.ObjectName);
        var records = map.Scatter.ToList();
        foreach (var p in ScatteredObject.Draw(records, map.ScatterSeed))
        {
            var obj = Place(TemplateFor(map, p, collision), holder, p.Position, p.Rotation, p.Scale);
            if (map.DetailModels.Contains(p.Model)) GameLayers.Set(obj, GameLayers.Detail);
        }
        holder.AddComponent(new ScatterRoot { scatteredObjects = records });
    }

    private static SceneObject Place(Template template, SceneObject root, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        var obj = template.Instantiate(root.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = rotation;
        obj.Transform.LocalScale = scale;
        return obj;
    }

    /// <summary>A trailer model made a free trailer on its wheels, ready to couple.</summary>
    public Template TrailerTemplate(string model)
    {
        if (_trailers.TryGetValue(model, out var t)) return t;
        t = ModelLoader.Load(_runtime, MapLayout.ModelFile(_modelsFolder, model));
        TrailerSetup.Prepare(t, TrailerMass);
        _trailers[model] = t;
        return t;
    }

    /// <summary>A placement's template: its collision, a body of its own if the map makes its model movable, its surface.</summary>
    private Template TemplateFor(MapLayout map, MapPlacement p, Func<MapPlacement, MapCollision>? collision)
    {
        var collide = collision?.Invoke(p) ?? p.Collide;
        var mass = collide != MapCollision.None && map.MovableModels.TryGetValue(p.Model, out var kg) ? kg : 0f;
        (float, float)? surface = map.SurfaceModels.TryGetValue(p.Model, out var s) ? s : null;
        return TemplateFor(p.Model, collide, mass, surface);
    }

    /// <summary>
    /// A model's template with its colliders. A mass above 0 makes it a free body that cars knock over (it
    /// settles and sleeps); a surface gives its colliders that friction and bounciness.
    /// </summary>
    public Template TemplateFor(string model, MapCollision collide, float mass = 0f, (float Friction, float Bounciness)? surface = null)
    {
        var key = (model, collide, mass, surface);
        if (_templates.TryGetValue(key, out var t)) return t;
        t = ModelLoader.Load(_runtime, MapLayout.ModelFile(_modelsFolder, model));
        switch (collide)
        {
            case MapCollision.Box: AddBox(t.Root, reachDown: mass <= 0f); break;
            case MapCollision.Parts: AddParts(t.Root); break;
        }
        if (surface is { } sf)
        {
            var material = new PhysicsMaterial(sf.Friction, sf.Bounciness);
            foreach (var c in t.Root.GetComponentsInChildren<Collider>(includeInactive: true)) c.Material = material;
        }
        if (mass > 0f)
        {
            // Not interpolated: drawn at its physics pose, a resting prop is never written again. Out of the
            // static batches, it draws as one mesh per material.
            t.Root.AddComponent(new Rigidbody { Mass = mass, Drag = 0.2f, AngularDrag = 1f });
            // Knocked over, it goes back to its place once nobody sees.
            if (DrawnBounds(t.Root) is { } drawn)
                t.Root.AddComponent(new LooseProp { localCentre = drawn.Center, halfSize = drawn.Extents });
            PartJoiner.CombineParts(t.Root, Array.Empty<Transform>());
        }
        _templates[key] = t;
        return t;
    }

    /// <summary>
    /// One box round every part of the model, in the root's frame. <paramref name="reachDown"/>: a standing
    /// piece that lies on the ground thinner than <see cref="GroundDepth"/> (the ground, a pad) reaches that far
    /// down from its top, so that a thin prop landing fast or pressed into it (a fence section flung up by a car,
    /// or shoved along under a walker) does not pass through.
    /// </summary>
    private static void AddBox(SceneObject root, bool reachDown)
    {
        if (DrawnBounds(root) is not { } box) return;
        var size = Vector3.Max(box.Size, new Vector3(0.02f));
        var centre = box.Center;
        if (reachDown && box.Min.Y <= GroundLevel && size.Y < GroundDepth)
        {
            var top = centre.Y + size.Y * 0.5f;
            size.Y = GroundDepth;
            centre.Y = top - GroundDepth * 0.5f;
        }
        root.AddComponent(new BoxCollider { Size = size, Center = centre });
    }

    /// <summary>A box at most this high above its piece's base lies on the ground.</summary>
    public const float GroundLevel = 0.05f;
    /// <summary>How deep the ground's and pads' colliders reach below their tops.</summary>
    public const float GroundDepth = 1f;

    /// <summary>The box round every part the model draws, in the root's frame; null for a model that draws nothing.</summary>
    private static Bounds? DrawnBounds(SceneObject root)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.WorldMatrix);
            all = all?.Encapsulate(b) ?? b;
        }
        return all;
    }

    /// <summary>A collider per part, shaped like it; ramps get a plank along their slope; parts overhead a view blocker.</summary>
    private static void AddParts(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var world = mesh.Bounds.Transformed(r.Transform.WorldMatrix);
            var size = mesh.Bounds.Size * Vector3.Abs(r.Transform.LossyScale);
            if (size.X < SmallestPart && size.Y < SmallestPart && size.Z < SmallestPart) continue;
            if (world.Min.Y > ReachHeight)
            {
                if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= ThinnestViewBlocker) AddViewBlocker(r.Owner, mesh);
                continue;
            }
            AddPartCollider(r.Owner, mesh);
            if (world.Size.Y <= KerbHeight && world.Min.Y < 0.05f) r.Owner.Layer = GameLayers.Kerbs;
        }
    }

    /// <summary>A part over everyone's head still keeps the on-foot camera out: a ball or a box of its shape that nothing collides with.</summary>
    private static void AddViewBlocker(SceneObject part, Mesh mesh)
    {
        var b = mesh.Bounds;
        part.CreateChild("ViewBlocker").AddComponent(new ViewBlocker
        {
            sphere = mesh.Name.StartsWith("sphere", StringComparison.Ordinal), center = b.Center, size = b.Size,
        });
    }

    private static void AddPartCollider(SceneObject part, Mesh mesh)
    {
        var b = mesh.Bounds;
        var kind = mesh.Name.Split(' ')[0];
        switch (kind)
        {
            case "wedge":
            {
                // The slope rises from the +Z edge at the bottom to the -Z edge at the top.
                var s = b.Size;
                var length = MathF.Sqrt(s.Y * s.Y + s.Z * s.Z);
                var thickness = MathF.Min(0.3f, MathF.Max(0.05f, s.Y));
                var normal = Vector3.Normalize(new Vector3(0f, s.Z, s.Y));
                var plank = part.CreateChild("Rampa");
                plank.Transform.LocalPosition = b.Center - normal * (thickness * 0.5f);
                plank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(s.Y, s.Z));
                plank.AddComponent(new BoxCollider { Size = new Vector3(s.X, thickness, length) });
                break;
            }
            case "sphere":
                part.AddComponent(new SphereCollider { Radius = b.Size.X * 0.5f, Center = b.Center });
                break;
            case "cylinder" or "capsule":
            {
                var s = b.Size;
                var axis = s.X > s.Y && s.X > s.Z ? CapsuleDirection.X : s.Z > s.Y && s.Z > s.X ? CapsuleDirection.Z : CapsuleDirection.Y;
                var along = axis switch { CapsuleDirection.X => s.X, CapsuleDirection.Z => s.Z, _ => s.Y };
                var across = axis switch { CapsuleDirection.X => MathF.Max(s.Y, s.Z), CapsuleDirection.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
                // Flat discs (a turntable's deck) stand better on a box.
                if (along < across * 0.5f) part.AddComponent(new BoxCollider { Size = s, Center = b.Center });
                else part.AddComponent(new CapsuleCollider { Radius = across * 0.5f, Height = along, Direction = axis, Center = b.Center });
                break;
            }
            default:
                part.AddComponent(new BoxCollider { Size = Vector3.Max(b.Size, new Vector3(0.02f)), Center = b.Center });
                break;
        }
    }
}
