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
    private const float StartSkin = 0.05f;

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
    /// <summary>Tree tops and the like, which keep the camera out though nothing collides with them.</summary>
    public ViewBlockerField? blockers;

    private Transform? _partsOf;
    private Rigidbody? _targetBody;
    private CapsuleCollider? _targetCapsule;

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
        if (target != null && target.Owner.IsAlive && child != null)
        {
            FindTargetParts();
            KeepClear(child);
        }
    }

    /// <summary>
    /// Pulls the camera in along the line from the pivot, in front of the ground, walls, cars and tree tops
    /// between them (looking up from low down would otherwise put it under the ground).
    /// </summary>
    private void KeepClear(Transform camera)
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return;
        var wanted = new Vector3(offset.X, 0f, offset.Z);
        var length = wanted.Length();
        if (length < 1e-3f) return;
        var pivot = Transform.Position;
        var from = FreeStart(world, pivot);
        var direction = Transform.TransformDirection(wanted / length);
        var reach = ViewSweep.Reach(world, blockers, from, direction, length, clearance, obstacleMask, _targetBody);
        if (from == pivot)
        {
            if (reach < length) camera.LocalPosition = wanted * (reach / length);
        }
        else camera.Position = from + direction * reach;
    }

    /// <summary>
    /// Where the sweep to the camera can start. The pivot glides a little behind the character and may stand in
    /// a car's side or a tree top, where a sweep would stop at once; inside the character's own capsule nothing
    /// else can be, so the way from there up to the pivot is swept first.
    /// </summary>
    private Vector3 FreeStart(PhysicsWorld world, Vector3 pivot)
    {
        if (_targetCapsule is not { } capsule) return pivot;
        var inside = NearestOnAxis(capsule, pivot);
        var way = pivot - inside;
        var gap = way.Length();
        // Within the capsule already (the glide has caught up): nothing else can be there.
        if (gap <= capsule.Radius) return pivot;
        way /= gap;
        var reach = ViewSweep.Reach(world, blockers, inside, way, gap, clearance, obstacleMask, _targetBody);
        // Stopped a little short: a sphere that touches a face counts as already meeting it.
        return reach < gap ? inside + way * MathF.Max(0f, reach - StartSkin) : pivot;
    }

    // The capsule's core, between the centres of its end spheres.
    private static Vector3 NearestOnAxis(CapsuleCollider capsule, Vector3 point)
    {
        var along = capsule.Direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        var half = along * MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
        var t = capsule.Transform;
        var a = t.TransformPoint(capsule.Center - half);
        var b = t.TransformPoint(capsule.Center + half);
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-8f) return a;
        return a + ab * MathUtil.Clamp01(Vector3.Dot(point - a, ab) / lengthSquared);
    }

    // The character's own body is around the pivot: the sweeps pass through it.
    private void FindTargetParts()
    {
        if (ReferenceEquals(_partsOf, target)) return;
        _partsOf = target;
        _targetBody = target?.Owner.GetComponent<Rigidbody>();
        _targetCapsule = target?.Owner.GetComponent<CapsuleCollider>();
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
