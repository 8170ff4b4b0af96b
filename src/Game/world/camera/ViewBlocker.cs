using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// A thick part out of everyone's reach (a tree top, a palm crown) that the on-foot camera keeps out of. It is no
/// collider: nothing walks, drives or rolls into it, so it costs the physics nothing; <see cref="ViewBlockerField"/>
/// gathers them for the camera's sweep.
/// </summary>
public sealed class ViewBlocker : Component
{
    /// <summary>A ball (radius half of <see cref="size"/>.X) or a box, in this object's frame.</summary>
    public bool sphere;
    public Vector3 center;
    public Vector3 size;
}
