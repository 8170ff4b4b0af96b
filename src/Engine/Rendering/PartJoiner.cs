using System.Numerics;
using Engine;

namespace Engine;

/// <summary>
/// Joins the rigid parts of one model (a car, the character) into few meshes per moving pivot, so every
/// copy of the template draws a handful of meshes. The town's standing pieces are batched by the engine.
/// </summary>
public static class PartJoiner
{
    /// <summary>
    /// Joins the renderers of one model (a car, the character) that move together: those under the same
    /// pivot of <paramref name="pivots"/> (or under none of them) whose materials draw alike become one
    /// renderer on that pivot, their colours carried by the vertices; a per-copy material (paint) keeps
    /// meshes of its own, so each copy can still repaint it. Works on a template, so every copy draws its
    /// few joined meshes.
    /// </summary>
    public static (int Joined, int Into) CombineParts(SceneObject root, IReadOnlyCollection<Transform> pivots)
    {
        var palette = root.GetComponent<ModelMaterials>();
        var groups = new Dictionary<Transform, List<JoinPart>>();
        var order = new List<Transform>();
        var joined = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.Mesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || !r.Enabled || !r.Visible || !r.Owner.ActiveSelf) continue;
            var holder = NearestPivot(r.Transform, root.Transform, pivots);
            Matrix4x4.Invert(holder.WorldMatrix, out var toHolder);
            if (!groups.TryGetValue(holder, out var parts))
            {
                groups[holder] = parts = new List<JoinPart>();
                order.Add(holder);
            }
            parts.Add(new JoinPart(mesh, r.Transform.WorldMatrix * toHolder, material, palette?.IsPerInstanceMaterial(material) ?? false));
            r.Enabled = false;
            joined++;
        }
        var into = 0;
        foreach (var holder in order)
        foreach (var (mesh, material) in MeshJoining.Join(root.Name, groups[holder]))
        {
            holder.Owner.CreateChild("Malha " + material.Name).AddComponent(new MeshRenderer(mesh, material));
            into++;
        }
        return (joined, into);
    }

    private static Transform NearestPivot(Transform t, Transform root, IReadOnlyCollection<Transform> pivots)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (pivots.Contains(p)) return p;
        return root;
    }
}
