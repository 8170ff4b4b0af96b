using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Puts an object at a world pose at rest: every body in its tree is moved there with its parts as they sit,
    /// stopped (no speed, no spin, no pushes waiting) and woken, and its wheels stop turning.
    /// </summary>
    public void PlaceAtRest(SceneObject obj, Vector3 position, Quaternion rotation)
    {
        obj.Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
        foreach (var rb in obj.GetComponentsInChildren<Rigidbody>())
        {
            if (FindBody(rb) is not { } state) continue;
            var body = state.Body;
            var t = rb.Transform;
            PlaceBody(state, t.Position, t.Rotation);
            body.Velocity = default;
            body.AngularVelocity = default;
            rb.ForgetMotion();
            body.SetActivationState(true);
            RecordWritten(state);
        }
        foreach (var wheel in obj.GetComponentsInChildren<WheelCollider>()) wheel.StopTurning();
    }
}
