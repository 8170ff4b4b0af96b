/*
 * Builds a fixed set of scene objects for rendering tests to look at. Build creates the light
 * settings, sun, props and two cameras in one pass, sending each visible prop through Part, and
 * keeps references only to the objects a test may want to move or inspect. The fields are null
 * until Build has filled them, so get an instance from Build and not from the constructor. No
 * runtime is passed in anywhere; TrialScenarios opens its engine before it calls Part.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A small lit scene: ground, a road, coloured boxes, a wheel, a ramp, glass, a sky and a minimap.</summary>
internal sealed class TestScene
{
    public Material Sky = null!;
    public Camera Main = null!;
    public Camera Minimap = null!;
    public SceneObject RedBox = null!;
    public SceneObject Wheel = null!;

    public static TestScene Build()
    {
        var s = new TestScene();
        var env = new SceneObject("Environment");
        s.Sky = Material.Sky("Sky");
        env.AddComponent(new LightSettings { Sky = s.Sky });
        var sun = new SceneObject("Sun");
        sun.Transform.LookAt(new Vector3(-0.45f, -0.8f, -0.4f));
        sun.AddComponent<DirectionalLight>();

        Part("Ground", Mesh.Plane(400f, 400f), Material.Lit(new Color4(0.36f, 0.52f, 0.3f)), Vector3.Zero);
        // The slab's Y is half its 0.02 height, which lifts its top just above the ground plane at
        // 0 so that the two surfaces do not coincide.
        Part("Road", Mesh.Box(8f, 0.02f, 400f), Material.Lit(new Color4(0.22f, 0.22f, 0.24f)), new Vector3(0f, 0.01f, 0f));
        s.RedBox = Part("RedBox", Mesh.Box(2f, 1f, 4f), Material.Lit(new Color4(0.85f, 0.12f, 0.1f)), new Vector3(0f, 0.5f, 0f));
        s.RedBox.AddComponent(new BlobShadow { Size = new Vector2(3f, 5.5f) });
        Part("Shadowed", Mesh.Box(0.5f, 0.5f, 0.5f), Material.Lit(Color4.White), new Vector3(-2f, 0.25f, 8f)).AddComponent(new BlobShadow { Size = new Vector2(2.2f, 2.2f), Opacity = 0.7f });
        Part("BlueTower", Mesh.Box(1f, 3f, 1f), Material.Lit(new Color4(0.15f, 0.3f, 0.85f)), new Vector3(5f, 1.5f, -4f));
        Part("YellowCube", Mesh.Box(1.5f, 1.5f, 1.5f), Material.Lit(new Color4(0.95f, 0.8f, 0.15f)), new Vector3(-5f, 0.75f, -2f));
        s.Wheel = Part("Wheel", Mesh.Cylinder(0.6f, 0.4f, Axis.X), Material.Lit(new Color4(0.1f, 0.1f, 0.1f)), new Vector3(3f, 0.6f, 3f));
        // The null-forgiving lookups hold because Part has just added a MeshRenderer with this
        // material.
        Part("Ball", Mesh.Sphere(0.8f), new Material(MaterialKind.Lit) { Color = new Color4(0.9f, 0.9f, 0.92f) }, new Vector3(-3f, 0.8f, 4f))
            .GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat(MaterialProperty.Glossiness, 0.8f);
        Part("Ramp", Mesh.Wedge(new Vector3(3f, 1f, 4f)), Material.Lit(new Color4(0.7f, 0.45f, 0.25f)), new Vector3(-6f, 0.5f, 5f));
        Part("Pole", Mesh.Capsule(0.2f, 4f), Material.Lit(new Color4(0.9f, 0.9f, 0.9f)), new Vector3(7f, 2f, 2f));
        Part("Glass", Mesh.Box(3f, 1.2f, 0.08f), Material.Glass(new Color4(0.6f, 0.8f, 0.95f, 0.35f)), new Vector3(0f, 1.6f, 3f));

        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(-10f, 5f, 12f);
        camObj.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        s.Main = camObj.AddComponent<Camera>();

        var mapObj = new SceneObject("Minimap Camera");
        mapObj.Transform.Position = new Vector3(0f, 60f, 0f);
        // The view runs straight down the Y axis, so a Y up vector would leave the roll undefined;
        // -Z is given as up instead.
        mapObj.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        s.Minimap = mapObj.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 10f, Depth = 1f, Clear = CameraClear.SolidColor,
            BackgroundColor = new Color4(0.1f, 0.1f, 0.12f), Viewport = new ViewportRect(0.76f, 0.03f, 0.22f, 0.3f),
        });
        return s;
    }

    /// <summary>
    /// Returns the object so that callers can chain further components onto it, as the blob shadows
    /// do.
    /// </summary>
    public static SceneObject Part(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }
}
