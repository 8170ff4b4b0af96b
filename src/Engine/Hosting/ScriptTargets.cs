namespace Engine;

/// <summary>
/// How an input script finds the object a line names: by exact name, active or not. When several objects
/// share the name, the first active one in scene order is meant, else the first inactive one.
/// </summary>
public static class ScriptTargets
{
    public static SceneObject? Find(Runtime rt, string name, Func<SceneObject, bool>? suits = null)
    {
        SceneObject? inactive = null;
        foreach (var root in rt.Scenes.AllRoots())
        {
            var found = Walk(root, name, suits, ref inactive);
            if (found != null) return found;
        }
        return inactive;
    }

    private static SceneObject? Walk(SceneObject o, string name, Func<SceneObject, bool>? suits, ref SceneObject? inactive)
    {
        if (!o.IsAlive) return null;
        if (o.Name == name && (suits == null || suits(o)))
        {
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Walk(t.GetChild(i).Owner, name, suits, ref inactive);
            if (found != null) return found;
        }
        return null;
    }
}
