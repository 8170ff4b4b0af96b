/*
 * Finds four named wheel objects below a car's root and builds the physics parts that make the car
 * drivable. Configure checks its input first, then measures wheel centres, wheel radius and body
 * box in the root's frame, and only then adds components, so a rejected car is left unchanged.
 * FindDeep locates the wheels, and the measuring helpers fill in sizes the options leave null. The
 * wheel arrays share one order, front left, front right, rear left, rear right, and the axle
 * split, anti-roll bars and controller calls rely on it.
 */
using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// Turns a visual car (a root with body meshes and four wheel objects below it) into a drivable one: a rigid
/// body with a low centre of mass, a box collider around the body, a wheel collider under each wheel, an
/// anti-roll bar per axle, the controller and its engine sound. Works on a live object and on a template's
/// root alike, so every copy of the template drives.
/// </summary>
public static class VehicleSetup
{
    public const string BodyColliderName = "Body Collider";
    public const string EngineSoundName = "Engine Sound";
    /// <summary>A wheel collider's object is named after its visible wheel plus this.</summary>
    public const string WheelColliderSuffix = " Collider";

    /// <summary>
    /// Reference values for a 1200 kg car. Spring and damper grow with mass, so 1800 kg gives a
    /// scale of 1.5, a spring of 52500 and a damper of 6750, and the springs sink as far at rest as
    /// on the lighter car.
    /// </summary>
    private const float BaseMass = 1200f;
    private const float BaseSpring = 35000f;
    private const float BaseDamper = 4500f;
    private const float Gravity = 9.81f;

    public static VehicleController Configure(SceneObject carRoot, VehicleOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(carRoot);
        options ??= new VehicleOptions();
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // masses.
        if (!(options.Mass > 0f)) throw new ArgumentException("A car needs a positive mass.", nameof(options));
        // A second call on the same root throws here, before it could add a second set of
        // colliders, bars and sound.
        if (carRoot.GetComponent<VehicleController>() != null)
            throw new InvalidOperationException($"'{carRoot.Name}' is already set up as a vehicle.");

        var names = new[] { options.FrontLeftWheel, options.FrontRightWheel, options.RearLeftWheel, options.RearRightWheel };
        var pivots = new SceneObject[4];
        var missing = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var found = FindDeep(carRoot, names[i]);
            if (found == null) missing.Add(names[i]);
            else pivots[i] = found;
        }
        // Missing names are collected over the whole loop so that one exception lists them
        // together. Past this point every entry of pivots is filled.
        if (missing.Count > 0)
            throw new ArgumentException($"'{carRoot.Name}' has no wheel object named {string.Join(", ", missing)}.", nameof(options));

        var root = carRoot.Transform;
        var toRoot = InverseWorld(root);
        var centres = pivots.Select(p => Vector3.Transform(p.Transform.Position, toRoot)).ToArray();
        var radius = options.WheelRadius ?? MeasureWheelRadius(pivots, toRoot) ?? 0.35f;
        var frontZ = (centres[0].Z + centres[1].Z) * 0.5f;
        var rearZ = (centres[2].Z + centres[3].Z) * 0.5f;
        var wheelY = centres.Average(c => c.Y);
        var centerOfMass = options.CenterOfMass ?? new Vector3(centres.Average(c => c.X), wheelY, (frontZ + rearZ) * 0.5f);
        var box = BodyBox(carRoot, options, pivots, centres, radius, toRoot);

        var massScale = options.Mass / BaseMass;
        var spring = options.Spring ?? BaseSpring * massScale;
        var damper = options.Damper ?? BaseDamper * massScale;
        var travel = MathF.Max(0.01f, options.SuspensionDistance);

        // Each axle carries the weight in proportion to how near the centre of mass is to it.
        var span = rearZ - frontZ;
        // The front share is the distance from the rear axle to the centre of mass over the
        // wheelbase. With axles at Z 1.3 and -1.3 and the centre at 0.3, it is -1.6 / -2.6, about
        // 0.62. The signs cancel, so either Z direction may be the front. The clamp leaves each
        // axle at least a tenth of the weight, and axles at nearly the same Z split it evenly.
        var frontShare = MathF.Abs(span) > 1e-3f ? Math.Clamp((rearZ - centerOfMass.Z) / span, 0.1f, 0.9f) : 0.5f;

        VehicleController controller;
        using (carRoot.Runtime.Lifecycle.Batch())
        {
            // A rigid body already on the root is reused, but its mass, centre of mass and
            // interpolation are overwritten.
            var body = carRoot.GetComponent<Rigidbody>() ?? carRoot.AddComponent(new Rigidbody());
            body.Mass = options.Mass;
            body.CenterOfMass = centerOfMass;
            body.Interpolate = true;

            var collider = carRoot.CreateChild(BodyColliderName);
            collider.Layer = carRoot.Layer;
            collider.AddComponent(new BoxCollider { Size = box.Size, Center = box.Center });

            var wheels = new WheelCollider[4];
            for (var i = 0; i < 4; i++)
            {
                var load = options.Mass * Gravity * (i < 2 ? frontShare : 1f - frontShare) * 0.5f;
                // The mount sits above the wheel's rest centre by the travel left once the spring
                // carries its load. For 1200 kg split evenly, 2943 N on 35000 N/m compresses 0.084
                // m, so with 0.2 m of travel the mount is 0.116 m up. Compression is capped at 95%
                // of travel, and the floor of 1 avoids dividing by a zero spring.
                var extension = travel - MathF.Min(travel * 0.95f, load / MathF.Max(1f, spring));
                var mount = carRoot.CreateChild(pivots[i].Name + WheelColliderSuffix);
                mount.Layer = carRoot.Layer;
                mount.Transform.LocalPosition = centres[i] + Vector3.UnitY * extension;
                wheels[i] = mount.AddComponent(new WheelCollider
                {
                    Radius = radius,
                    SuspensionDistance = travel,
                    Spring = spring,
                    Damper = damper,
                    ForceAppPointDistance = radius * 0.3f,
                    LayerMask = options.WheelLayerMask,
                });
            }

            var frontBar = carRoot.AddComponent(new AntiRollBar { LeftWheel = wheels[0], RightWheel = wheels[1] });
            frontBar.Stiffness = options.AntiRollStiffness;
            var rearBar = carRoot.AddComponent(new AntiRollBar { LeftWheel = wheels[2], RightWheel = wheels[3] });
            rearBar.Stiffness = options.AntiRollStiffness;

            AudioSource? sound = null;
            if (options.EngineSound)
            {
                var soundObject = carRoot.CreateChild(EngineSoundName);
                sound = soundObject.AddComponent(new AudioSource { Clip = Vehicles.EngineSound.SharedClip, Loop = true });
            }

            controller = carRoot.AddComponent(new VehicleController
            {
                Drive = options.Drive,
                TopSpeedKmh = options.TopSpeedKmh,
                MaxEngineTorque = options.MaxEngineTorque,
                HoodViewPoint = new Vector3(box.Center.X, box.Min.Y + box.Size.Y * 0.8f, box.Min.Z + box.Size.Z * 0.33f),
                EngineAudio = sound,
            });
            controller.SetWheels(wheels[0], wheels[1], wheels[2], wheels[3]);
            controller.SetWheelVisuals(pivots[0].Transform, pivots[1].Transform, pivots[2].Transform, pivots[3].Transform);
        }
        return controller;
    }

    /// <summary>The first object with this name at or below the root, inactive ones included.</summary>
    public static SceneObject? FindDeep(SceneObject root, string name)
    {
        // Depth first and by exact name: a match deep under the first child wins over a direct
        // child that comes later.
        if (root.Name == name) return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = FindDeep(root.Transform.GetChild(i).Owner, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// A root whose matrix cannot be inverted, such as one with zero scale, gets the identity, so
    /// positions then stay in world space.
    /// </summary>
    private static Matrix4x4 InverseWorld(Transform t) =>
        Matrix4x4.Invert(t.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    private static bool InWheel(Transform t, SceneObject[] pivots)
    {
        foreach (var p in pivots)
            if (t.IsChildOf(p.Transform)) return true;
        return false;
    }

    private static float? MeasureWheelRadius(SceneObject[] pivots, Matrix4x4 toRoot)
    {
        var sum = 0f;
        var n = 0;
        foreach (var p in pivots)
        {
            // Only the first renderer with a mesh counts for each wheel, at half its height in the
            // root's frame. The result averages the wheels that had one, and is null when none
            // did, which lets the caller use 0.35.
            foreach (var r in p.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh == null) continue;
                var b = r.Mesh.Bounds.Transformed(r.Transform.WorldMatrix * toRoot);
                sum += b.Size.Y * 0.5f;
                n++;
                break;
            }
        }
        return n > 0 && sum > 0f ? sum / n : null;
    }

    /// <summary>The body's box in the root's frame, kept clear of the ground so the wheels carry the car.</summary>
    private static Bounds BodyBox(SceneObject carRoot, VehicleOptions options, SceneObject[] pivots, Vector3[] centres,
        float radius, Matrix4x4 toRoot)
    {
        Bounds? meshes = null;
        foreach (var r in carRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || InWheel(r.Transform, pivots)) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.WorldMatrix * toRoot);
            meshes = meshes?.Encapsulate(b) ?? b;
        }
        var lowest = centres.Min(c => c.Y) - radius * 0.4f;
        if (options.BodySize is { } size)
        {
            // A given size is used as it is, without the ground clearance applied below. Its
            // centre falls back from the option to the meshes, then to the middle of the wheels.
            var centre = options.BodyCenter ?? (meshes?.Center ?? new Vector3(
                centres.Average(c => c.X), lowest + size.Y * 0.5f, centres.Average(c => c.Z)));
            return Bounds.FromCenterSize(centre, size);
        }
        Bounds box;
        if (meshes is { } m) box = m;
        else
        {
            // No body meshes: a box over the wheels, a little longer than the wheelbase.
            var minX = centres.Min(c => c.X);
            var maxX = centres.Max(c => c.X);
            var minZ = centres.Min(c => c.Z);
            var maxZ = centres.Max(c => c.Z);
            // Wheels at X ±0.75 and Z ±1.3 give a box 1.7 wide, 1 high and 4 long.
            box = new Bounds(new Vector3(minX - 0.1f, lowest, minZ - 0.7f), new Vector3(maxX + 0.1f, lowest + 1f, maxZ + 0.7f));
        }
        // Raises the underside to 0.4 of a radius below the lowest wheel centre: centres at 0.35
        // with radius 0.35 give 0.21. The next line keeps the box at least 0.2 high, even if that
        // puts its bottom lower again.
        var bottom = MathF.Max(box.Min.Y, lowest);
        if (bottom > box.Max.Y - 0.2f) bottom = box.Max.Y - 0.2f;
        box = new Bounds(box.Min with { Y = bottom }, box.Max);
        // A centre given without a size moves the box after its underside was trimmed, so the
        // trimmed height is kept.
        if (options.BodyCenter is { } c) box = Bounds.FromCenterSize(c, box.Size);
        return box;
    }
}
