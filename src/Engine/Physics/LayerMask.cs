namespace Engine;

/// <summary>Bit masks of the 32 object layers (SceneObject.Layer), for ray casts and wheels.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public const int None = 0;

    public static int Of(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= Bit(l);
        return mask;
    }

    public static int Bit(int layer) =>
        layer is >= 0 and < 32 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
