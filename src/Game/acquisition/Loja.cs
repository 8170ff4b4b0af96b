using Engine;

namespace Game.Acquisition;

/// <summary>Marks the shop panel; it has no behaviour of its own.</summary>
public sealed class Loja : Component
{
}
