namespace Game.World;

/// <summary>
/// The scene layers the game's cameras tell apart. Layers choose what a camera draws; every layer collides
/// with every other and ray casts see them all, except that car bodies pass over kerbs (their wheels climb them).
/// </summary>
public static class GameLayers
{
    /// <summary>The map's detail pieces (trees, lamps, fences, props): the 3D view only.</summary>
    public const int Detail = 8;
    /// <summary>Cars and the character: the 3D view draws them, the minimap shows their icons instead.</summary>
    public const int Actors = 9;
    /// <summary>The minimap's icons: the minimap only.</summary>
    public const int MinimapIcons = 10;

    /// <summary>Kerbs and pavement steps: the wheels and the character climb them; car bodies do not catch on them.</summary>
    public const int Kerbs = 11;
    /// <summary>A car's body collider (it draws nothing).</summary>
    public const int CarBody = 12;

    /// <summary>What the 3D view's cameras draw.</summary>
    public const int ViewMask = ~(1 << MinimapIcons);
    /// <summary>What a scene's reflection map is drawn with: the world without cars and people, who would mirror themselves.</summary>
    public const int ReflectionMask = ViewMask & ~((1 << Actors) | (1 << CarBody));
    /// <summary>What the minimap draws: the ground, roads and buildings, and the icons.</summary>
    public const int MinimapMask = ~((1 << Detail) | (1 << Actors));

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void Set(Engine.SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) Set(child.Owner, layer);
    }

    /// <summary>The layer pairs that never meet: car bodies and kerbs.</summary>
    public static void Separate(Engine.PhysicsWorld physics) => physics.SetLayerCollision(CarBody, Kerbs, false);
}
