namespace Engine;

/// <summary>
/// Lifts an object and everything under it above the rest of its canvas. A canvas draws its parts layer by
/// layer, the lowest first and each layer in tree order (what is lifted from inside a lifted subtree after the
/// rest of its layer), and the pointer tries the highest layer first, so a panel that opens over a HUD stays over
/// the HUD's buttons whatever their order among the children. Layers only lift: one lower than the layer it
/// sits in counts as that layer.
/// </summary>
public sealed class UiLayer : Component
{
    private int _order;

    /// <summary>0 is the canvas's own layer; higher ones draw later.</summary>
    public int Order
    {
        get => _order;
        set => Track(ref _order, value);
    }
}
