using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>The views a <see cref="VehicleCamera"/> cycles through.</summary>
public enum VehicleCameraView
{
    /// <summary>Behind the car at <see cref="VehicleCamera.FollowDistance"/>.</summary>
    Chase = 0,
    /// <summary>Nearer and higher, looking down on the car.</summary>
    Close = 1,
    /// <summary>Fixed to the car at its <see cref="VehicleController.HoodViewPoint"/>, looking ahead.</summary>
    Hood = 2,
}

/// <summary>
/// A chase camera on a camera rig: it moves its own object and leaves the camera itself where the rig holds
/// it (at the origin of the rig's first child, see <see cref="Create"/>). It follows <see cref="TargetVehicle"/>
/// from behind, swinging round smoothly into the direction of travel, and looks a little ahead at speed.
/// Dragging the "Touch X" / "Touch Y" axes orbits it round the car; it swings back behind after a moment.
/// It keeps out of the ground, walls and other cars. Disabling the component only stops the following.
/// </summary>
public sealed class VehicleCamera : Component
{
    private const float FullLookAheadSpeed = 100f / 3.6f;

    private VehicleController? _target;
    private int _view;
    private bool _snap = true;
    private float _yaw, _yawVelocity;
    private float _pivotY, _pivotYVelocity;
    private float _orbitYaw, _orbitPitch, _orbitYawVelocity, _orbitPitchVelocity;
    private float _sinceOrbit = float.PositiveInfinity;

    /// <summary>The car followed; none leaves the rig where it is.</summary>
    public VehicleController? TargetVehicle
    {
        get => _target is { IsAlive: true } t ? t : null;
        set
        {
            if (ReferenceEquals(_target, value)) return;
            _target = value;
            _snap = true;
            if (Owner != null) UpdateCameraActivation();
        }
    }

    /// <summary>How far behind the car the chase view sits, metres over the ground.</summary>
    public float FollowDistance { get; set; } = 6f;
    /// <summary>Height of the chase view above the car's origin.</summary>
    public float Height { get; set; } = 2.2f;
    /// <summary>Height above the car's origin of the point the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.1f;
    /// <summary>Metres ahead of the car the camera looks at 100 km/h (less when slower).</summary>
    public float LookAhead { get; set; } = 3f;
    /// <summary>Seconds the camera takes to swing round behind the car.</summary>
    public float RotationSmoothing { get; set; } = 0.35f;
    public float HeightSmoothing { get; set; } = 0.15f;
    public float CloseViewDistanceScale { get; set; } = 0.75f;
    public float CloseViewHeightScale { get; set; } = 1.35f;
    /// <summary>Degrees of orbit per unit of drag axis.</summary>
    public float OrbitDegreesPerUnit { get; set; } = 4f;
    /// <summary>Seconds without dragging before the camera swings back behind the car.</summary>
    public float OrbitReturnDelay { get; set; } = 1.5f;
    public float OrbitReturnTime { get; set; } = 0.5f;
    /// <summary>How far the camera keeps from walls and cars between it and the car it follows.</summary>
    public float ClearanceRadius { get; set; } = 0.3f;
    /// <summary>Least height over the ground below the camera.</summary>
    public float GroundClearance { get; set; } = 0.4f;
    /// <summary>Layers that push the camera in (walls) or up (ground).</summary>
    public int CollisionMask { get; set; } = LayerMask.All;
    /// <summary>True: the rig's cameras draw only while there is a target vehicle.</summary>
    public bool ManageCameraActivation { get; set; } = true;

    public int ViewIndex => _view;
    public int ViewCount => 3;
    public VehicleCameraView View => (VehicleCameraView)_view;

    /// <summary>Chase, close, hood, and round again (the HUD's change-camera button).</summary>
    public void CycleView() => SetView((_view + 1) % ViewCount);

    public void SetView(int index)
    {
        if (index < 0 || index >= ViewCount) throw new ArgumentOutOfRangeException(nameof(index), $"Views are 0 to {ViewCount - 1}.");
        _view = index;
        _snap = true;
    }

    public void SetView(VehicleCameraView view) => SetView((int)view);

    /// <summary>The first camera on the rig.</summary>
    public Camera? Camera => Owner.GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>Builds a rig: "name" (this component) / "Pivot" / "Camera" (a camera at the pivot's origin).</summary>
    public static VehicleCamera Create(string name = "Vehicle Camera", SceneObject? parent = null)
    {
        var rig = parent?.CreateChild(name) ?? new SceneObject(name);
        var pivot = rig.CreateChild("Pivot");
        pivot.CreateChild("Camera").AddComponent(new Camera { FieldOfView = 60f, FarClip = 1500f });
        return rig.AddComponent(new VehicleCamera());
    }

    /// <summary>Places the camera behind the target at once, without swinging.</summary>
    public void SnapToTarget()
    {
        _snap = true;
        _orbitYaw = _orbitPitch = 0f;
        if (TargetVehicle != null) Follow(0f);
    }

    protected override void OnCreate() => UpdateCameraActivation();

    protected override void OnEnable() => _snap = true;

    protected override void OnLateUpdate() => Follow(Runtime.Time.FrameDelta);

    private void Follow(float dt)
    {
        var car = TargetVehicle;
        if (car == null) return;
        var ct = car.Transform;
        var carPos = ct.Position;
        var carRot = ct.Rotation;

        if (_view == (int)VehicleCameraView.Hood)
        {
            Transform.SetPositionAndRotation(ct.TransformPoint(car.HoodViewPoint), carRot);
            _snap = true;
            return;
        }

        var nose = Vector3.Transform(-Vector3.UnitZ, carRot);
        var heading = new Vector3(nose.X, 0f, nose.Z);
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : YawDirection(_yaw);
        var velocity = car.Body?.Velocity ?? Vector3.Zero;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var forwardSpeed = Vector3.Dot(flat, heading);
        // Moving forward, aim halfway between the nose and the way the car travels, so a slide shows.
        if (forwardSpeed > 2f) heading = Vector3.Normalize(heading + Vector3.Normalize(flat));
        var desiredYaw = MathF.Atan2(-heading.X, -heading.Z) * MathUtil.Rad2Deg;

        Orbit(dt);
        if (_snap || dt <= 0f)
        {
            _yaw = desiredYaw;
            _yawVelocity = 0f;
            _pivotY = carPos.Y;
            _pivotYVelocity = 0f;
            _snap = false;
        }
        else
        {
            var target = _yaw + MathUtil.DeltaAngle(_yaw, desiredYaw);
            _yaw = MathUtil.Wrap360(MathUtil.SmoothDamp(_yaw, target, ref _yawVelocity, RotationSmoothing, dt));
            _pivotY = MathUtil.SmoothDamp(_pivotY, carPos.Y, ref _pivotYVelocity, HeightSmoothing, dt);
        }

        var close = _view == (int)VehicleCameraView.Close;
        var distance = MathF.Max(0.5f, FollowDistance * (close ? CloseViewDistanceScale : 1f));
        var height = Height * (close ? CloseViewHeightScale : 1f);
        var pivot = new Vector3(carPos.X, _pivotY + LookHeight, carPos.Z);
        var pitch = _orbitPitch * MathUtil.Deg2Rad;
        var back = -YawDirection(_yaw + _orbitYaw);
        var desired = pivot + back * (distance * MathF.Cos(pitch)) +
                      Vector3.UnitY * (height - LookHeight + distance * MathF.Sin(pitch));
        var position = KeepClear(pivot, desired, car.Body);
        var look = pivot + heading * (LookAhead * Math.Clamp(forwardSpeed / FullLookAheadSpeed, 0f, 1f));
        Transform.Position = position;
        Transform.LookAt(look);
    }

    private void Orbit(float dt)
    {
        var input = Runtime.Input;
        var dx = input.GetAxis(InputState.TouchX);
        var dy = input.GetAxis(InputState.TouchY);
        if (dx != 0f || dy != 0f)
        {
            _orbitYaw = MathUtil.Wrap360(_orbitYaw + dx * OrbitDegreesPerUnit + 180f) - 180f;
            _orbitPitch = Math.Clamp(_orbitPitch - dy * OrbitDegreesPerUnit, -10f, 60f);
            _orbitYawVelocity = _orbitPitchVelocity = 0f;
            _sinceOrbit = 0f;
            return;
        }
        _sinceOrbit += dt;
        if (_sinceOrbit < OrbitReturnDelay || dt <= 0f) return;
        _orbitYaw = MathUtil.SmoothDamp(_orbitYaw, 0f, ref _orbitYawVelocity, OrbitReturnTime, dt);
        _orbitPitch = MathUtil.SmoothDamp(_orbitPitch, 0f, ref _orbitPitchVelocity, OrbitReturnTime, dt);
        if (MathF.Abs(_orbitYaw) < 0.01f) _orbitYaw = 0f;
        if (MathF.Abs(_orbitPitch) < 0.01f) _orbitPitch = 0f;
    }

    /// <summary>Pulls the camera in along the line to the car, in front of what stands between them, and lifts it off the ground.</summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 desired, Rigidbody? carBody)
    {
        if (Runtime.GetService<PhysicsWorld>() is not { } world) return desired;
        var result = desired;
        var toCamera = desired - pivot;
        var length = toCamera.Length();
        if (length > 1e-3f)
        {
            var dir = toCamera / length;
            // Walls, fences, other cars: whatever stands between the car and the camera, but the car itself and
            // what it tows. The sphere keeps the camera's near plane out of what it stops at.
            if (world.SphereCast(pivot, ClearanceRadius, dir, out var hit, length, CollisionMask, carBody))
                result = pivot + dir * hit.Distance;
        }
        var top = MathF.Max(result.Y, pivot.Y) + 0.5f;
        if (world.RayCast(new Vector3(result.X, top, result.Z), -Vector3.UnitY, out var ground,
                top - result.Y + GroundClearance, CollisionMask, carBody) && ground.Rigidbody == null)
            result.Y = MathF.Max(result.Y, ground.Point.Y + GroundClearance);
        return result;
    }

    private static Vector3 YawDirection(float yawDegrees)
    {
        var r = yawDegrees * MathUtil.Deg2Rad;
        return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
    }

    private void UpdateCameraActivation()
    {
        if (!ManageCameraActivation || Owner == null) return;
        var on = TargetVehicle != null;
        foreach (var camera in Owner.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = on;
    }

    protected override void OnCopied()
    {
        _snap = true;
        _yawVelocity = _pivotYVelocity = _orbitYawVelocity = _orbitPitchVelocity = 0f;
        _orbitYaw = _orbitPitch = 0f;
        _sinceOrbit = float.PositiveInfinity;
    }
}
