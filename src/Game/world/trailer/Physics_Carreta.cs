using Engine;

namespace Game.World;

/// <summary>
/// A trailer's wheels: the visible wheels follow their physics wheels, which brake while the trailer
/// stands alone (its joint bound to no car) and roll freely while it is towed.
/// </summary>
public sealed class Physics_Carreta : Component
{
    public const float ParkingBrakeTorque = 5000f;

    /// <summary>One wheel: the physics wheel and the transform of the visible one.</summary>
    public sealed class Roda : ICloneWithTree
    {
        public WheelCollider? wcollider;
        public Transform? mesh;

        public object CloneWithTree(Func<object?, object?> remap) => new Roda
        {
            wcollider = remap(wcollider) as WheelCollider,
            mesh = remap(mesh) as Transform,
        };
    }

    public Roda[] rodas = [];
    public ConfigurableJoint? joint;

    /// <summary>True while the trailer hangs on a car.</summary>
    public bool Towed => joint is { IsAlive: true, ConnectedBody: { IsAlive: true } };

    protected override void OnUpdate()
    {
        var brake = Towed ? 0f : ParkingBrakeTorque;
        foreach (var roda in rodas)
        {
            if (roda.wcollider is not { IsAlive: true } wheel) continue;
            wheel.GetWorldPose(out var position, out var rotation);
            roda.mesh?.SetPositionAndRotation(position, rotation);
            wheel.BrakeTorque = brake;
        }
    }
}
