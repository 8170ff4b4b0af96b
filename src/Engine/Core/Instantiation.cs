namespace Engine;

public static class Instantiation
{
    /// <summary>Copies a live object tree, like instantiating a template.</summary>
    public static SceneObject Instantiate(this SceneObject source, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(source, parent, worldPositionStays);
}
