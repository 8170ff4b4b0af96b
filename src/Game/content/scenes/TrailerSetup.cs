using System.Numerics;
using Engine;
using Game.World;

namespace Game.Content;

/// <summary>
/// Turns a trailer model (pivots Hitch, WheelFL/FR/RL/RR, lights Taillight* and Marker*) into a trailer
/// that stands in the world: a free body on four braked wheels, its joint (roll limited against the world
/// while it stands alone), the hitch collider tagged "Carreta" on the body's own object, and the lights
/// that pulse with the music.
/// </summary>
public static class TrailerSetup
{
    public const string HitchPivot = "Hitch";
    public const string BodyColliderName = "Body Collider";
    public static readonly string[] Wheels = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
    /// <summary>The roll a trailer standing alone may lean before its joint holds it (degrees).</summary>
    public const float StandingRollLimit = 20f;
    public const float HitchRadius = 0.14f;
    public const float WheelRadius = 0.32f;
    public const float SuspensionTravel = 0.16f;
    public const int HitchSubsteps = 6;

    public static void Prepare(Template trailer, float mass)
    {
        var root = trailer.Root;
        root.Tag = Ingate.TrailerTag;
        var hitch = root.FindDeep(HitchPivot) ?? throw new ArgumentException($"'{root.Name}' has no '{HitchPivot}' pivot.", nameof(trailer));
        var pivots = Wheels.Select(n => root.FindDeep(n) ?? throw new ArgumentException($"'{root.Name}' has no '{n}' pivot.", nameof(trailer))).ToArray();
        var hitchAt = LocalOf(root, hitch.Transform.Position);

        var body = root.AddComponent(new Rigidbody { Mass = mass, Interpolate = true });
        // Low between the axles: it stands on its wheels alone and follows without rolling over.
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);

        // The box round the deck and what stands on it (not the drawbar, which the hitch collider ends).
        var bounds = BodyBounds(root, pivots.Select(p => p.Transform).ToArray(), hitchAt.Z + 1.2f);
        var bottom = WheelRadius * 1.1f;
        var size = new Vector3(bounds.Size.X, bounds.Max.Y - bottom, bounds.Size.Z);
        var collider = root.CreateChild(BodyColliderName);
        collider.AddComponent(new BoxCollider { Size = size, Center = new Vector3(bounds.Center.X, bottom + size.Y * 0.5f, bounds.Center.Z) });
        // The coupler's ball: the collider that meets a car's hitch zone, on the body's object as the hitch expects.
        root.AddComponent(new SphereCollider { Radius = HitchRadius, Center = hitchAt });

        var joint = root.AddComponent(new ConfigurableJoint
        {
            Anchor = hitchAt,
            AngularZMotion = JointMotion.Limited,
            AngularZLimit = StandingRollLimit,
            // While it hangs on a car the town steps finer, so a kick cannot carry it past its stops.
            SolverSubsteps = HitchSubsteps,
        });

        var load = mass * 9.81f / pivots.Length;
        var spring = MathF.Max(12000f, load / (SuspensionTravel * 0.45f));
        var rodas = new Physics_Carreta.Roda[pivots.Length];
        for (var i = 0; i < pivots.Length; i++)
        {
            var centre = LocalOf(root, pivots[i].Transform.Position);
            var mount = root.CreateChild(pivots[i].Name + " Collider");
            mount.Transform.LocalPosition = centre + Vector3.UnitY * (SuspensionTravel - MathF.Min(SuspensionTravel * 0.9f, load / spring));
            var wheel = mount.AddComponent(new WheelCollider
            {
                Radius = WheelRadius, SuspensionDistance = SuspensionTravel, Spring = spring, Damper = spring * 0.12f,
                ForceAppPointDistance = WheelRadius * 0.3f, BrakeTorque = Physics_Carreta.ParkingBrakeTorque,
            });
            rodas[i] = new Physics_Carreta.Roda { wcollider = wheel, mesh = pivots[i].Transform };
        }
        root.AddComponent(new Physics_Carreta { rodas = rodas, joint = joint });

        var anim = root.AddComponent<Animator>();
        var lights = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.Transform)
            .Where(t => t.Owner.Name.StartsWith("Taillight", StringComparison.Ordinal) || t.Owner.Name.StartsWith("Marker", StringComparison.Ordinal))
            .ToArray();
        root.AddComponent(new LightPulse { lights = lights });
        root.AddComponent(new AnimCarreta { anim = anim });
        GameLayers.Set(root, GameLayers.Actors);
    }

    private static Vector3 LocalOf(SceneObject root, Vector3 world) => root.Transform.InverseTransformPoint(world);

    // A template's root stands at the origin: world is the root's frame.
    private static Bounds BodyBounds(SceneObject root, Transform[] wheels, float frontZ)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || wheels.Any(w => r.Transform.IsChildOf(w))) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.WorldMatrix);
            if (b.Max.Z < frontZ) continue;
            all = all?.Encapsulate(b) ?? b;
        }
        return all ?? new Bounds(new Vector3(-1f, 0.4f, -2f), new Vector3(1f, 1f, 2f));
    }
}
