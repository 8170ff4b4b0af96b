using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.Content;

/// <summary>The authored content as the game ships it (copied beside the game's assembly), and ways to measure it.</summary>
internal static class ContentFiles
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
    public static string Models => Path.Combine(Root, "models");
    public static string Town => Path.Combine(Root, MapLayout.TownFile);

    public static string ModelFile(string model) => MapLayout.ModelFile(Models, model);

    /// <summary>Model references ("cars/tatu") of every model file under a folder of the models folder.</summary>
    public static IEnumerable<string> ModelRefs(string folder = "") =>
        Directory.EnumerateFiles(Path.Combine(Models, folder), "*.json", SearchOption.AllDirectories)
            .Select(p => Path.ChangeExtension(Path.GetRelativePath(Models, p), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    public static TheoryData<string> Rows(IEnumerable<string> items)
    {
        var rows = new TheoryData<string>();
        foreach (var i in items) rows.Add(i);
        return rows;
    }

    public static Template Load(Runtime runtime, string model) => ModelLoader.Load(runtime, ModelFile(model));
}

/// <summary>Lookups and measurements on object trees.</summary>
internal static class Tree
{
    /// <summary>The first object of that name at or below <paramref name="root"/>, depth first.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            if (Find(root.Transform.GetChild(i).Owner, name) is { } hit) return hit;
        return null;
    }

    public static SceneObject Get(SceneObject root, string name) =>
        Find(root, name) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no part named {name}");

    public static int Count(SceneObject root, string name)
    {
        var n = root.Name == name ? 1 : 0;
        for (var i = 0; i < root.Transform.ChildCount; i++) n += Count(root.Transform.GetChild(i).Owner, name);
        return n;
    }

    /// <summary>World bounds of every mesh at or below the object.</summary>
    public static Bounds BoundsOf(SceneObject o)
    {
        var rs = o.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (rs.Count == 0) throw new Xunit.Sdk.XunitException($"{o.Name} has no meshes");
        return rs.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
    }

    public static Bounds BoundsOf(MeshRenderer r) => r.WorldBounds;

    /// <summary>A placement's world matrix, built the way the scene places it.</summary>
    public static Matrix4x4 Placement(Vector3 position, Vector3 rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(rotation)) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>The ground rectangle (min X, min Z, max X, max Z) covered by bounds after a transform.</summary>
    public static (float X0, float Z0, float X1, float Z1) Footprint(Bounds local, Matrix4x4 world)
    {
        var b = local.Transformed(world);
        return (b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
    }

    public static bool Overlap((float X0, float Z0, float X1, float Z1) a, (float X0, float Z0, float X1, float Z1) b, float margin = 0f) =>
        a.X0 + margin < b.X1 && b.X0 + margin < a.X1 && a.Z0 + margin < b.Z1 && b.Z0 + margin < a.Z1;

    /// <summary>Whether a world point lies inside a zone box (centre, full size, Euler rotation).</summary>
    public static bool Inside(MapZone zone, Vector3 point)
    {
        var local = Vector3.Transform(point - zone.Center, Quaternion.Inverse(MathUtil.FromEulerDegrees(zone.Rotation)));
        var h = zone.Size / 2f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
