/*
 * Builds the basic objects of a 3D scene: each helper adds one component to a scene object and
 * returns what a caller needs to go on. Sky runs before Camera, because Camera takes the material
 * that Sky returns.
 */
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The pieces every 3D scene starts with: sky, sun, ambient light and a camera.</summary>
public static class WorldKit
{
    /// <summary>
    /// Puts the LightSettings on the given holder, or on a new "Ambiente" object when it is null,
    /// and returns the material those settings were given.
    /// </summary>
    public static Material Sky(SceneObject? holder = null)
    {
        var sky = Material.Sky();
        var obj = holder ?? new SceneObject("Ambiente");
        obj.AddComponent(new LightSettings { Sky = sky });
        return sky;
    }

    public static DirectionalLight Sun(float pitchDegrees = -50f, float yawDegrees = 35f)
    {
        var sun = new SceneObject("Sol");
        sun.Transform.LocalEulerAngles = new Vector3(pitchDegrees, yawDegrees, 0f);
        return sun.AddComponent(new DirectionalLight { Intensity = 1.05f });
    }

    public static Camera Camera(string name, Vector3 position, Vector3 lookAt, Material sky, float fov = 55f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent(new Camera { FieldOfView = fov, SkyMaterial = sky, FarClip = 800f });
    }

    public static MeshRenderer Ground(string name, float size, Color4 color)
    {
        var obj = new SceneObject(name);
        return obj.AddComponent(new MeshRenderer(Mesh.Plane(size, size, 1), Material.Lit(color)));
    }
}
