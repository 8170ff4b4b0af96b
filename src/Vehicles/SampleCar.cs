using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// A plain box car to try the kit with: a body, a cabin and four wheels named as <see cref="VehicleOptions"/>
/// expects, with its origin on the ground under the middle of the car and its nose towards -Z. It is only
/// the look; <see cref="VehicleSetup.Configure"/> makes it drive.
/// </summary>
public static class SampleCar
{
    public const float WheelRadius = 0.34f;
    public const float Track = 1.6f;
    public const float Wheelbase = 2.6f;

    public static SceneObject Build(string name, Color4 bodyColor, SceneObject? parent = null)
    {
        var root = parent?.CreateChild(name) ?? new SceneObject(name);
        var paint = Material.Lit(bodyColor, name + " Paint");
        var trim = Material.Lit(new Color4(0.12f, 0.12f, 0.14f), name + " Trim");
        var glass = Material.Lit(new Color4(0.25f, 0.35f, 0.45f), name + " Glass");
        var tyre = Material.Lit(new Color4(0.07f, 0.07f, 0.07f), name + " Tyre");
        var rim = Material.Lit(new Color4(0.75f, 0.76f, 0.78f), name + " Rim");

        Part(root, "Body", Mesh.Box(1.8f, 0.55f, 4.1f), paint, new Vector3(0f, 0.62f, 0f));
        Part(root, "Cabin", Mesh.Box(1.56f, 0.5f, 2.1f), glass, new Vector3(0f, 1.14f, 0.25f));
        Part(root, "Roof", Mesh.Box(1.6f, 0.06f, 1.9f), paint, new Vector3(0f, 1.42f, 0.25f));
        Part(root, "Bumper Front", Mesh.Box(1.84f, 0.18f, 0.16f), trim, new Vector3(0f, 0.45f, -2.08f));
        Part(root, "Bumper Rear", Mesh.Box(1.84f, 0.18f, 0.16f), trim, new Vector3(0f, 0.45f, 2.08f));

        root.AddComponent(new BlobShadow { Size = new Vector2(2.1f, 4.6f) });

        var names = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (var i = 0; i < 4; i++)
        {
            var x = (i % 2 == 0 ? -1f : 1f) * Track * 0.5f;
            var z = (i < 2 ? -1f : 1f) * Wheelbase * 0.5f;
            var wheel = Part(root, names[i], Mesh.Cylinder(WheelRadius, 0.24f, Axis.X, 20), tyre, new Vector3(x, WheelRadius, z));
            Part(wheel, "Rim", Mesh.Cylinder(WheelRadius * 0.6f, 0.26f, Axis.X, 12), rim, Vector3.Zero);
            // A spoke shows the wheel turning.
            Part(wheel, "Spoke", Mesh.Box(0.27f, WheelRadius * 1.1f, 0.07f), trim, Vector3.Zero);
        }
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }
}
