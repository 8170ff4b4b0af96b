using Engine;

namespace Engine;

/// <summary>Finding objects by name in a tree.</summary>
public static class ObjectSearch
{
    /// <summary>The first object of that name below the root (breadth first, inactive ones included), or null.</summary>
    public static SceneObject? FindDeep(this SceneObject root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t != root.Transform && t.Owner.Name == name) return t.Owner;
            for (var i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }
}
