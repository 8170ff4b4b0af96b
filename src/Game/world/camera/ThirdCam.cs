using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The walking character's orbit camera: a pivot that glides after the character at a fixed height and
/// is tilted and turned by the on-foot drag axes; the camera sits on the pivot's first child at a fixed
/// local offset. Pitch (<see cref="YRotation"/>, positive looks down) and yaw (clockwise, see <see cref="Heading"/>)
/// are as the player sees them. The rig's camera draws only while the rig is enabled, so one full-screen view
/// shows at a time.
/// </summary>
public sealed class ThirdCam : Component
{
    public const float SnapDistance = 5f;
    public const float MinPitch = -55f, MaxPitch = 60f;
    public const float GlideRate = 15f;

    public Transform? target;
    public Transform? child;
    /// <summary>
    /// x: the camera's sideways local offset; y: the pivot's height above the target; z: the camera's local
    /// offset along the pivot's Z axis (positive is behind the pivot, whose forward is -Z).
    /// </summary>
    public Vector3 offset = new(0f, 1.6f, 5f);
    public string axisY = InputState.TouchY;
    public string axisX = InputState.TouchX;
    public float sensitivity = 0.1f;
    public Vector3 saveOffset;
    public float YRotation;
    /// <summary>Radius of the sphere swept from the pivot to the camera: the camera stops this far from what it meets.</summary>
    public float clearance = 0.25f;
    /// <summary>Layers that push the camera in towards the pivot.</summary>
    public int obstacleMask = LayerMask.All;

    private Transform? _bodyOf;
    private Rigidbody? _targetBody;

    protected override void OnCreate()
    {
        saveOffset = offset;
        Snap();
    }

    protected override void OnEnable()
    {
        Snap();
        offset = saveOffset;
        axisY = InputState.TouchY;
        sensitivity = 0.1f;
        axisX = InputState.TouchX;
        child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        SetCameraShown(true);
    }

    protected override void OnDisable() => SetCameraShown(false);

    protected override void OnUpdate()
    {
        var dt = Time.Delta;
        if (target != null && target.Owner.IsAlive)
        {
            var goal = Goal();
            var t = MathUtil.Clamp01(dt * GlideRate);
            var pos = Transform.Position;
            Transform.Position = pos + (goal - pos) * t;
            if (child != null) child.LocalPosition = new Vector3(offset.X, 0f, offset.Z);
        }
        YRotation = Math.Clamp(YRotation - Input.GetAxis(axisY) * sensitivity, MinPitch, MaxPitch);
        var roll = Transform.EulerAngles.Z;
        Transform.Rotation = Heading.Rotation(YRotation, Heading.Of(Transform) + Input.GetAxis(axisX) * sensitivity, roll);
        if (target != null && target.Owner.IsAlive && child != null) KeepClear(child);
    }

    /// <summary>
    /// Pulls the camera in along the line from the pivot, in front of the ground, walls and cars between them
    /// (looking up from low down would otherwise put it under the ground).
    /// </summary>
    private void KeepClear(Transform camera)
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return;
        var wanted = new Vector3(offset.X, 0f, offset.Z);
        var length = wanted.Length();
        if (length < 1e-3f) return;
        var pivot = Transform.Position;
        var direction = Transform.TransformDirection(wanted / length);
        if (!world.SphereCast(pivot, clearance, direction, out var hit, length, obstacleMask, TargetBody())) return;
        camera.LocalPosition = wanted * (hit.Distance / length);
    }

    // The character's own capsule is around the pivot: the sweep passes through it.
    private Rigidbody? TargetBody()
    {
        if (!ReferenceEquals(_bodyOf, target))
        {
            _bodyOf = target;
            _targetBody = target?.Owner.GetComponent<Rigidbody>();
        }
        return _targetBody;
    }

    private Vector3 Goal() => target!.Position + Vector3.UnitY * offset.Y;

    private void Snap()
    {
        if (target == null || !target.Owner.IsAlive) return;
        if (Vector3.Distance(Transform.Position, target.Position) > SnapDistance) Transform.Position = Goal();
    }

    private void SetCameraShown(bool shown)
    {
        var cam = (child ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null))?.Owner.GetComponent<Camera>();
        if (cam != null) cam.Enabled = shown;
    }
}
