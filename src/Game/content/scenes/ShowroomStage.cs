using System.Numerics;
using Engine;
using Game.State;
using Game.UI;
using Game.World;

namespace Game.Content;

/// <summary>
/// The menu's 3D stage: a turning podium with one copy of every catalogue car on it (only one shown), and
/// the camera on a pivot above the podium's centre, so that turning the pivot walks the view round the car.
/// </summary>
public static class ShowroomStage
{
    public const string RootName = "Showroom";
    /// <summary>The stage's turn that shows a car's front three-quarter to the camera.</summary>
    public const float FrontToView = 200f;

    public sealed record Stage(SceneObject Root, SceneObject[] Cars, Transform CameraPivot, Turntable IdleTurn);

    public static Stage Build(SaveGame save, Material sky)
    {
        var root = new SceneObject(RootName);
        // The cars on the stand mirror the stage round them (not one another).
        root.AddComponent(new LightingSetup { probePosition = new Vector3(0f, 1f, 0f), probeMask = GameLayers.ReflectionMask, probeFar = 300f });
        var pivot = new SceneObject("CameraPivot");
        var camera = WorldKit.Camera("Camera", new Vector3(4.5f, 1.7f, 6.5f), new Vector3(0, 0.6f, 0), sky, 45f);
        camera.Transform.SetParent(pivot.Transform);

        var podium = new SceneObject("Vitrine");
        podium.Transform.SetParent(root.Transform, worldPositionStays: false);
        podium.AddComponent(new MeshRenderer(Mesh.Cylinder(3.2f, 0.2f), Material.Lit(Color4.FromBytes(58, 62, 72))));
        podium.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        // The menu opens on the car's front; from there the stage turns slowly.
        podium.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, FrontToView * MathF.PI / 180f);
        var turn = podium.AddComponent(new Turntable { degreesPerSecond = 12f });

        var cars = new SceneObject[save.cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            var prefab = save.cars[i].prefab;
            var shown = prefab != null ? prefab.Instantiate(podium.Transform) : new SceneObject(save.cars[i].nome);
            if (prefab == null) shown.Transform.SetParent(podium.Transform, worldPositionStays: false);
            shown.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            // Catalogue cars are drivable bodies: on the stand they turn with it instead of falling.
            if (shown.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            if (shown.GetComponent<CarCustom>() is { } custom)
            {
                custom.indexCar = i;
                CarPaints.ApplySaved(Runtime.Current.Prefs, i, custom.mainColorMaterial);
            }
            shown.SetActive(i == 0);
            cars[i] = shown;
        }
        return new Stage(root, cars, pivot.Transform, turn);
    }
}
