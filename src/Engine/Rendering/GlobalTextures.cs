namespace Engine;

/// <summary>
/// Textures every shader can read by name (the reflection cube map, for one). Plain data: it works the same
/// without a window. It belongs to the renderer, which outlives scenes, so a texture set by one scene stays
/// until another sets the name again.
/// </summary>
public sealed class GlobalTextures
{
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>Goes up on every change, so the renderer and tests can tell.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<string> Names => _textures.Keys;

    /// <summary>Sets (or with null, clears) the texture of a name.</summary>
    public void Set(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_textures.TryGetValue(name, out var old) && ReferenceEquals(old, texture)) return;
        _textures[name] = texture;
        Version++;
    }

    /// <summary>The texture of a name, or null when none was set.</summary>
    public Texture? Get(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Whether any name holds this texture.</summary>
    public bool Holds(Texture texture) => _textures.Values.Any(t => ReferenceEquals(t, texture));
}
