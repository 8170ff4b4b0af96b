using Engine;

namespace Game.World;

/// <summary>Keeps the minimap's camera on its viewpoint (above the character, who rides along in a car).</summary>
public sealed class MinimapCamera : Component
{
    public Transform? reference;

    protected override void OnLateUpdate()
    {
        if (reference == null || !reference.Owner.IsAlive) return;
        Transform.SetPositionAndRotation(reference.Position, reference.Rotation);
    }
}
