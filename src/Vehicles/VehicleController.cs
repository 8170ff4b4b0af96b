using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// Drives a car: a rigid body on four wheel colliders (front left, front right, rear left, rear right).
/// While <see cref="CanControl"/> is set it reads the player's input each physics step: throttle and brake
/// from "Vertical" (plus the gamepad triggers), steering from "Horizontal", the handbrake from Space, the
/// gamepad's South button or the "Handbrake" axis. An automatic gearbox picks the gear, and braking from a
/// standstill selects reverse. With the engine off the car holds still on its parking brake. Each frame the
/// visible wheels are put on their wheel colliders' poses and the engine sound follows the revs.
/// </summary>
public sealed class VehicleController : Component
{
    public const int ReverseGear = -1;
    public const int NeutralGear = 0;

    // Below this speed (m/s) the car counts as standing: pressing brake selects reverse, no input holds it.
    private const float StandstillSpeed = 0.5f;
    private const float HoldSpeed = 0.3f;
    private const float TriggerDeadZone = 0.05f;
    private const float RpmChangeRate = 12000f;
    private static readonly string[] GearLabels = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private Rigidbody? _body;
    private WheelCollider[] _wheels = [];
    private Transform?[] _visuals = [];
    private Quaternion[] _visualOffsets = [];
    private AudioSource? _engineAudio;
    private float[] _gearRatios = [3.4f, 2.1f, 1.45f, 1.1f, 0.87f];

    private bool _engineRunning;
    private int _gear;
    private float _rpm;
    private float _shiftTimer;
    private float _steer;
    private float _steerAngle;
    private float _throttle;
    private float _brake;
    private float _brakeApplied;
    private bool _handbrake;
    private float _forwardSpeed;
    private float _soundThrottle;
    private float _wheelbase;
    private float _track;
    private bool _missingWheelsLogged;

    // --- player control and engine ---

    /// <summary>True while the player drives this car: only then does it read input.</summary>
    public bool CanControl { get; set; }

    /// <summary>The gamepad button held for the handbrake; East (B) by default, since games often use South for getting in and out.</summary>
    public GamepadButton HandbrakeButton { get; set; } = GamepadButton.East;
    /// <summary>A named input action that holds the handbrake instead of Space and <see cref="HandbrakeButton"/>; none keeps those.</summary>
    public string? HandbrakeAction { get; set; }

    public bool IsEngineRunning => _engineRunning;

    /// <summary>Starts the engine in first gear; the engine sound starts with it.</summary>
    public void StartEngine()
    {
        if (_engineRunning) return;
        _engineRunning = true;
        _gear = 1;
        _rpm = IdleRpm;
        _shiftTimer = 0f;
        _body?.WakeUp();
        if (_engineAudio is { IsAlive: true } audio) audio.Play();
    }

    /// <summary>Stops the engine: no more drive, the parking brake holds the car, the sound stops.</summary>
    public void StopEngine()
    {
        if (!_engineRunning) return;
        _engineRunning = false;
        _gear = NeutralGear;
        _rpm = 0f;
        _throttle = _brake = _brakeApplied = 0f;
        if (_engineAudio is { IsAlive: true } audio) audio.Stop();
    }

    // --- tuning ---

    public DriveType Drive { get; set; } = DriveType.RearWheelDrive;

    /// <summary>Speed the car reaches flat out in top gear; the final drive is worked out from it.</summary>
    public float TopSpeedKmh { get; set; } = 170f;
    public float ReverseTopSpeedKmh { get; set; } = 30f;

    /// <summary>Peak engine torque, N·m at the crankshaft.</summary>
    public float MaxEngineTorque { get; set; } = 220f;
    public float IdleRpm { get; set; } = 850f;
    public float PeakTorqueRpm { get; set; } = 4200f;
    /// <summary>The limiter: no torque at or above it.</summary>
    public float RevLimitRpm { get; set; } = 6600f;
    public float ShiftUpRpm { get; set; } = 5900f;
    public float ShiftDownRpm { get; set; } = 2600f;
    /// <summary>Engine speed the clutch holds while pulling away from a standstill at full throttle.</summary>
    public float LaunchRpm { get; set; } = 2400f;

    /// <summary>Forward gear ratios, first gear first (each copy of a car keeps its own array).</summary>
    public float[] GearRatios
    {
        get => _gearRatios;
        set
        {
            if (value is not { Length: > 0 } || value.Any(r => !(r > 0f)))
                throw new ArgumentException("A gearbox needs at least one positive ratio.", nameof(value));
            _gearRatios = (float[])value.Clone();
            _gear = Math.Min(_gear, _gearRatios.Length);
        }
    }

    public float ReverseRatio { get; set; } = 3.2f;
    public float DrivetrainEfficiency { get; set; } = 0.9f;
    /// <summary>Seconds without drive while changing up.</summary>
    public float ShiftTime { get; set; } = 0.2f;
    /// <summary>Drag of a closed throttle, N·m at the crankshaft at the rev limit (less at lower revs).</summary>
    public float EngineBrakeTorque { get; set; } = 45f;

    /// <summary>Brake torque per front wheel at full pedal, N·m.</summary>
    public float MaxBrakeTorque { get; set; } = 2400f;
    /// <summary>Rear brakes' share of the front brakes' torque.</summary>
    public float RearBrakeShare { get; set; } = 0.7f;
    /// <summary>Per rear wheel; enough to lock them.</summary>
    public float HandbrakeTorque { get; set; } = 5000f;
    /// <summary>Per wheel while the engine is off or the car stands with no input.</summary>
    public float ParkingBrakeTorque { get; set; } = 1800f;
    /// <summary>Full pedal takes this long to reach full pressure, so the weight shifts forward before the brakes bite.</summary>
    public float BrakeApplyTime { get; set; } = 0.15f;
    /// <summary>Keeps the brakes below the tyres' grip while moving, so the wheels don't lock.</summary>
    public bool AntiLockBrakes { get; set; } = true;
    /// <summary>Keeps the drive below the tyres' grip, so the driven wheels don't spin.</summary>
    public bool TractionControl { get; set; } = true;
    /// <summary>Air drag: newtons per (m/s)².</summary>
    public float AerodynamicDrag { get; set; } = 0.4f;

    /// <summary>Steering lock at walking pace, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;
    /// <summary>Steering lock at and above <see cref="HighSpeedSteerKmh"/>, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;
    public float HighSpeedSteerKmh { get; set; } = 120f;
    /// <summary>How fast the steering follows the input, in full locks per second (turning in and returning).</summary>
    public float SteerSpeed { get; set; } = 3f;
    public float SteerReturnSpeed { get; set; } = 5f;

    /// <summary>Where the hood camera sits, in the car's local frame.</summary>
    public Vector3 HoodViewPoint { get; set; } = new(0f, 1.3f, -0.6f);

    /// <summary>Scales the engine sound's loudness (0..1).</summary>
    public float EngineVolume { get; set; } = 1f;

    // --- parts ---

    public Rigidbody? Body => _body is { IsAlive: true } ? _body : _body = GetComponent<Rigidbody>();

    /// <summary>Front left, front right, rear left, rear right; found among the children when not given.</summary>
    public IReadOnlyList<WheelCollider> Wheels
    {
        get
        {
            EnsureWheels();
            return _wheels;
        }
    }

    /// <summary>The visible wheels, in the order of <see cref="Wheels"/>; entries may be null.</summary>
    public IReadOnlyList<Transform?> WheelVisuals => _visuals;

    /// <summary>The looping engine sound; it plays only while the engine runs.</summary>
    public AudioSource? EngineAudio
    {
        get => _engineAudio;
        set => _engineAudio = value;
    }

    public void SetWheels(WheelCollider frontLeft, WheelCollider frontRight, WheelCollider rearLeft, WheelCollider rearRight)
    {
        ArgumentNullException.ThrowIfNull(frontLeft);
        ArgumentNullException.ThrowIfNull(frontRight);
        ArgumentNullException.ThrowIfNull(rearLeft);
        ArgumentNullException.ThrowIfNull(rearRight);
        _wheels = [frontLeft, frontRight, rearLeft, rearRight];
        MeasureWheels();
    }

    /// <summary>
    /// The objects drawn as wheels. Their rotation now, relative to their wheel collider, is kept as the
    /// mesh's own turn, so a wheel modelled on its side stays on its side while it steers and spins.
    /// </summary>
    public void SetWheelVisuals(Transform? frontLeft, Transform? frontRight, Transform? rearLeft, Transform? rearRight)
    {
        EnsureWheels();
        _visuals = [frontLeft, frontRight, rearLeft, rearRight];
        _visualOffsets = new Quaternion[4];
        for (var i = 0; i < 4; i++)
        {
            var v = _visuals[i];
            _visualOffsets[i] = v == null || i >= _wheels.Length
                ? Quaternion.Identity
                : Quaternion.Normalize(Quaternion.Inverse(_wheels[i].Transform.Rotation) * v.Rotation);
        }
    }

    // --- readouts ---

    /// <summary>Speed over the ground in km/h, whichever way the car moves.</summary>
    public float SpeedKmh => (Body?.Velocity.Length() ?? 0f) * Drivetrain.KmhPerMps;

    /// <summary>Speed along the car's nose in km/h; negative while reversing.</summary>
    public float ForwardSpeedKmh =>
        Body is { } b ? Vector3.Dot(b.Velocity, Vector3.Transform(-Vector3.UnitZ, b.Rotation)) * Drivetrain.KmhPerMps : 0f;

    /// <summary>-1 reverse, 0 neutral (engine off), 1 and up the forward gears.</summary>
    public int CurrentGear => _gear;

    public string GearLabel => _gear + 1 < GearLabels.Length ? GearLabels[_gear + 1] : _gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int GearCount => _gearRatios.Length;

    /// <summary>Engine speed; 0 with the engine off.</summary>
    public float EngineRpm => _rpm;

    /// <summary>Share of the rev range, 0 at idle and 1 at the limiter.</summary>
    public float RevShare => Math.Clamp((_rpm - IdleRpm) / MathF.Max(1f, RevLimitRpm - IdleRpm), 0f, 1f);

    /// <summary>Throttle opening this step, 0..1 (in reverse too).</summary>
    public float Throttle => _throttle;
    /// <summary>Brake pedal this step, 0..1.</summary>
    public float Brake => _brake;
    public bool HandbrakeOn => _handbrake;

    /// <summary>Steering input after smoothing, −1 (left) to 1 (right).</summary>
    public float SteerInput => _steer;

    /// <summary>Steering angle of the front axle's centre, degrees, positive right.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>The steering lock allowed at the current speed.</summary>
    public float CurrentSteerLimit => SteerLimitAt(MathF.Abs(_forwardSpeed) * Drivetrain.KmhPerMps);

    public float SteerLimitAt(float speedKmh) =>
        Drivetrain.SteerLimit(speedKmh, MaxSteerAngle, HighSpeedSteerAngle, HighSpeedSteerKmh);

    /// <summary>Ratio between the gearbox output and the driven wheels.</summary>
    public float FinalDrive => Drivetrain.FinalDriveFor(TopSpeedKmh, _gearRatios[^1], DrivenWheelRadius(), RevLimitRpm);

    // --- the physics step ---

    protected override void OnStart() => EnsureWheels();

    protected override void OnFixedStep()
    {
        var body = Body;
        if (body == null || !EnsureWheels()) return;
        var dt = Runtime.Time.FixedDelta;
        ReadInput(out var vertical, out var horizontal, out _handbrake);

        var rotation = body.Rotation;
        var velocity = body.Velocity;
        // Over the ground: a car standing on a turntable or a moving deck stands still for the brakes and gearbox.
        _forwardSpeed = Vector3.Dot(velocity - GroundVelocity(), Vector3.Transform(-Vector3.UnitZ, rotation));

        Steer(horizontal, dt);
        ChoosePedals(vertical);
        _brakeApplied = _brake < _brakeApplied || BrakeApplyTime <= 0f
            ? _brake
            : MathUtil.MoveTowards(_brakeApplied, _brake, dt / BrakeApplyTime);
        // The gearbox follows the road speed, so a spinning or locked wheel doesn't change gear.
        var finalDrive = FinalDrive;
        var roadSpin = MathF.Abs(_forwardSpeed) / DrivenWheelRadius();
        ShiftGears(roadSpin * GearRatio(_gear) * finalDrive * Drivetrain.RadPerSecToRpm, dt);
        var ratio = GearRatio(_gear);
        var gearRpm = roadSpin * ratio * finalDrive * Drivetrain.RadPerSecToRpm;
        var engagedRpm = MathF.Max(gearRpm, IdleRpm + _throttle * (LaunchRpm - IdleRpm));
        UpdateRpm(engagedRpm, dt);
        ApplyWheelTorques(engagedRpm, ratio * finalDrive);

        if (_throttle > 0f && body.IsSleeping) body.WakeUp();
        var speed = velocity.Length();
        if (speed > StandstillSpeed && AerodynamicDrag > 0f) body.AddForce(-velocity * (speed * AerodynamicDrag));
    }

    /// <summary>How fast the ground under the wheels moves: the mean of what the grounded wheels stand on.</summary>
    private Vector3 GroundVelocity()
    {
        var sum = Vector3.Zero;
        var grounded = 0;
        foreach (var w in _wheels)
        {
            if (!w.IsGrounded) continue;
            sum += w.GroundPointVelocity;
            grounded++;
        }
        return grounded > 0 ? sum / grounded : Vector3.Zero;
    }

    private void ReadInput(out float vertical, out float horizontal, out bool handbrake)
    {
        if (!CanControl)
        {
            vertical = horizontal = 0f;
            handbrake = false;
            return;
        }
        var input = Runtime.Input;
        var rt = input.GetGamepadAxis(GamepadAxis.RightTrigger);
        var lt = input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        vertical = input.GetAxis(InputState.Vertical) + (rt > TriggerDeadZone ? rt : 0f) - (lt > TriggerDeadZone ? lt : 0f);
        vertical = Math.Clamp(vertical, -1f, 1f);
        horizontal = Math.Clamp(input.GetAxis(InputState.Horizontal), -1f, 1f);
        var held = HandbrakeAction != null
            ? input.GetAction(HandbrakeAction)
            : input.GetKey(Key.Space) || input.GetButton(HandbrakeButton);
        handbrake = held || input.GetAxis(VehicleInputNames.Handbrake) > 0.5f;
    }

    private void Steer(float target, float dt)
    {
        var turningIn = MathF.Abs(target) > MathF.Abs(_steer) && target * _steer >= 0f;
        _steer = MathUtil.MoveTowards(_steer, target, (turningIn ? SteerSpeed : SteerReturnSpeed) * dt);
        _steerAngle = _steer * CurrentSteerLimit;
        Drivetrain.Ackermann(_steerAngle, _wheelbase, _track, out var left, out var right);
        _wheels[0].SteerAngle = left;
        _wheels[1].SteerAngle = right;
        _wheels[2].SteerAngle = 0f;
        _wheels[3].SteerAngle = 0f;
    }

    /// <summary>Turns the pedal axis into throttle or brake for the direction the gearbox is in.</summary>
    private void ChoosePedals(float vertical)
    {
        _throttle = _brake = 0f;
        if (!_engineRunning) return;
        if (_gear == NeutralGear) _gear = 1;
        if (_gear > 0)
        {
            if (vertical > 0f) _throttle = vertical;
            else if (vertical < 0f)
            {
                if (_forwardSpeed > StandstillSpeed) _brake = -vertical;
                else
                {
                    _gear = ReverseGear;
                    _throttle = -vertical;
                }
            }
        }
        else
        {
            if (vertical < 0f) _throttle = -vertical;
            else if (vertical > 0f)
            {
                if (_forwardSpeed < -StandstillSpeed) _brake = vertical;
                else
                {
                    _gear = 1;
                    _throttle = vertical;
                }
            }
        }
    }

    private void ShiftGears(float gearRpm, float dt)
    {
        if (_shiftTimer > 0f) _shiftTimer -= dt;
        if (_gear < 1 || _shiftTimer > 0f) return;
        if (gearRpm > ShiftUpRpm && _gear < _gearRatios.Length)
        {
            _gear++;
            _shiftTimer = ShiftTime;
        }
        else if (_gear > 1 && gearRpm < ShiftDownRpm &&
                 gearRpm * _gearRatios[_gear - 2] / _gearRatios[_gear - 1] < ShiftUpRpm - 300f)
        {
            _gear--;
            // Changing down on a closed throttle needs no pause in the drive.
            if (_throttle > 0f) _shiftTimer = ShiftTime * 0.5f;
        }
    }

    private void UpdateRpm(float engagedRpm, float dt)
    {
        float target;
        if (!_engineRunning) target = 0f;
        else if (_shiftTimer > 0f || _handbrake) target = IdleRpm + _throttle * (RevLimitRpm * 0.8f - IdleRpm);
        else target = MathF.Min(engagedRpm, RevLimitRpm);
        _rpm = MathUtil.MoveTowards(_rpm, target, RpmChangeRate * dt);
    }

    private void ApplyWheelTorques(float engagedRpm, float totalRatio)
    {
        var driven = DrivenCount();
        var perWheel = 0f;
        if (_engineRunning && _throttle > 0f && _shiftTimer <= 0f && !_handbrake && _gear != NeutralGear)
        {
            var direction = _gear > 0 ? 1f : -1f;
            var limit = (_gear > 0 ? TopSpeedKmh : ReverseTopSpeedKmh) / Drivetrain.KmhPerMps;
            if (_forwardSpeed * direction < limit)
            {
                var fraction = Drivetrain.TorqueFraction(engagedRpm, IdleRpm, PeakTorqueRpm, RevLimitRpm);
                perWheel = direction * MaxEngineTorque * fraction * _throttle * totalRatio * DrivetrainEfficiency / driven;
            }
        }

        var moving = MathF.Abs(_forwardSpeed) > 1f;
        var hold = !_engineRunning ||
                   (_throttle == 0f && _brake == 0f && MathF.Abs(_forwardSpeed) < HoldSpeed);
        var engineBrake = _engineRunning && _throttle == 0f && _gear != NeutralGear
            ? EngineBrakeTorque * totalRatio * RevShare / driven
            : 0f;
        for (var i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            var front = i < 2;
            var isDriven = IsDriven(i);
            var grip = w.IsGrounded ? w.SuspensionForce * w.ForwardFriction.Evaluate(0f) * w.Radius : float.PositiveInfinity;

            var motor = isDriven ? perWheel : 0f;
            if (TractionControl && motor != 0f) motor = Math.Clamp(motor, -grip * 0.92f, grip * 0.92f);

            var brake = _brakeApplied * MaxBrakeTorque * (front ? 1f : RearBrakeShare);
            if (isDriven) brake += engineBrake;
            if (hold) brake = MathF.Max(brake, ParkingBrakeTorque);
            if (AntiLockBrakes && moving && brake > 0f) brake = MathF.Min(brake, grip * 0.85f);
            if (_handbrake)
            {
                motor = 0f;
                if (!front) brake = MathF.Max(brake, HandbrakeTorque);
            }
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }

    private float GearRatio(int gear) =>
        gear > 0 ? _gearRatios[Math.Min(gear, _gearRatios.Length) - 1] : gear < 0 ? ReverseRatio : 0f;

    private bool IsDriven(int wheel) => Drive switch
    {
        DriveType.FrontWheelDrive => wheel < 2,
        DriveType.AllWheelDrive => true,
        _ => wheel >= 2,
    };

    private int DrivenCount() => Drive == DriveType.AllWheelDrive ? 4 : 2;

    private float DrivenWheelRadius()
    {
        if (_wheels.Length != 4) return 0.35f;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
            if (IsDriven(i)) sum += _wheels[i].Radius;
        return sum / DrivenCount();
    }

    // --- each frame: visible wheels and sound ---

    protected override void OnLateUpdate()
    {
        if (_wheels.Length == 4)
        {
            for (var i = 0; i < _visuals.Length && i < 4; i++)
            {
                if (_visuals[i] is not { } visual) continue;
                _wheels[i].GetWorldPose(out var position, out var rotation);
                visual.SetPositionAndRotation(position, rotation * _visualOffsets[i]);
            }
        }
        UpdateSound(Runtime.Time.FrameDelta);
    }

    private void UpdateSound(float dt)
    {
        if (_engineAudio is not { IsAlive: true } audio) return;
        if (!_engineRunning)
        {
            if (audio.IsPlaying) audio.Stop();
            return;
        }
        if (!audio.IsPlaying) audio.Play();
        _soundThrottle = MathUtil.MoveTowards(_soundThrottle, _throttle, 4f * dt);
        audio.Pitch = EngineSound.PitchFor(RevShare);
        audio.Volume = EngineSound.VolumeFor(RevShare, _soundThrottle) * Math.Clamp(EngineVolume, 0f, 1f);
    }

    // --- finding the wheels ---

    private bool EnsureWheels()
    {
        if (_wheels.Length == 4) return true;
        var found = Owner.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        if (found.Count < 4)
        {
            if (!_missingWheelsLogged && !Owner.IsTemplate)
            {
                _missingWheelsLogged = true;
                Runtime.Log.Write($"VehicleController on {Owner.Name}: needs four wheel colliders, found {found.Count}.");
            }
            return false;
        }
        // Forward is -Z: the two wheels with the smallest local z are the front axle; left is -X.
        var byZ = found.OrderBy(w => LocalCentre(w).Z).ToList();
        var front = byZ.Take(2).OrderBy(w => LocalCentre(w).X).ToArray();
        var rear = byZ.Skip(byZ.Count - 2).OrderBy(w => LocalCentre(w).X).ToArray();
        _wheels = [front[0], front[1], rear[0], rear[1]];
        MeasureWheels();
        return true;
    }

    private Vector3 LocalCentre(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));

    private void MeasureWheels()
    {
        var fl = LocalCentre(_wheels[0]);
        var fr = LocalCentre(_wheels[1]);
        var rl = LocalCentre(_wheels[2]);
        var rr = LocalCentre(_wheels[3]);
        _wheelbase = MathF.Abs((fl.Z + fr.Z) * 0.5f - (rl.Z + rr.Z) * 0.5f);
        _track = MathF.Abs(fr.X - fl.X);
    }

    protected override void OnCopied()
    {
        _engineRunning = false;
        _gear = NeutralGear;
        _rpm = _shiftTimer = _steer = _steerAngle = _throttle = _brake = _brakeApplied = _forwardSpeed = _soundThrottle = 0f;
        _handbrake = false;
        _missingWheelsLogged = false;
        _gearRatios = (float[])_gearRatios.Clone();
        _visualOffsets = (Quaternion[])_visualOffsets.Clone();
    }
}
