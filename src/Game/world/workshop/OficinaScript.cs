using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// The workshop bay: a car with the bay's tag driving into its zone takes the chase camera's eye to the bay's
/// camera point, from where it keeps the car in view and zooms in the further off the car stands; driving out
/// hands the eye back to the chase rig. Entering and leaving fire the bay's two scene events.
/// The bay holds the eye only while the car in it is the one being driven, so getting out in the bay gives
/// the view back to the character's camera, and getting in again takes it once more.
/// </summary>
public sealed class OficinaScript : Component
{
    public const string DefaultTag = "sem tag";
    public const float WidestView = 40f, NarrowestView = 15f;

    public VehicleCamera? camTransform;
    public Transform? oficinaPivot;
    public Events evt = new();
    public Camera? cam;
    public Collider? focus;
    /// <summary>The bay's controls on the HUD, shown while the bay watches the car being driven.</summary>
    public SceneObject? controls;

    private VehicleController? _car;
    private bool _holding;
    private float _chaseFieldOfView;

    /// <summary>The bay's tag and the events fired when a car is taken in and when it leaves.</summary>
    public sealed class Events : ICloneWithTree
    {
        public string tag = DefaultTag;
        public UiEvent triggerEnter = new();
        public UiEvent triggerExit = new();

        public object CloneWithTree(Func<object?, object?> remap) => new Events
        {
            tag = tag,
            triggerEnter = (UiEvent)triggerEnter.CloneWithTree(remap),
            triggerExit = (UiEvent)triggerExit.CloneWithTree(remap),
        };
    }

    /// <summary>True while the bay's camera point shows the car in the bay.</summary>
    public bool HoldsCamera => _holding;

    /// <summary>The bay's view by the camera's distance to the car: narrower the further off.</summary>
    public static float FieldOfViewAt(float distance) => Math.Clamp(60f - 3f * distance, NarrowestView, WidestView);

    /// <summary>Repair: a control of the bay that does nothing yet.</summary>
    public void Consertar() { }

    protected override void OnTriggerEnter(ICollider other)
    {
        if (other.Owner.Tag != evt.tag || Occupied || other is not Collider collider || camTransform == null) return;
        focus = collider;
        _car = other.Owner.GetComponentInParent<VehicleController>();
        cam ??= camTransform.Owner.GetComponentInChildren<Camera>(includeInactive: true);
        Log.Write($"Oficina: {CarName} entrou");
        evt.triggerEnter.Invoke();
        if (Driven) Take();
    }

    protected override void OnTriggerLeave(ICollider other)
    {
        if (focus != null && ReferenceEquals(other, focus)) Leave();
    }

    // Late, so that a switch of the seat made this frame (getting in or out) is seen before anything is drawn.
    protected override void OnLateUpdate()
    {
        if (focus == null) return;
        // A car taken out of play in the bay (stored, despawned, disabled) reports no leave when only disabled.
        if (!focus.IsActiveAndEnabled)
        {
            Leave();
            return;
        }
        if (!Driven)
        {
            Release();
            return;
        }
        if (!_holding || camTransform!.Enabled) Take();
        if (cam == null || oficinaPivot == null) return;
        var target = focus.Transform.Position;
        var eye = cam.Transform;
        cam.FieldOfView = FieldOfViewAt(System.Numerics.Vector3.Distance(eye.Position, target));
        eye.Position = oficinaPivot.Position;
        eye.LookAt(target);
        eye.SetParent(oficinaPivot, worldPositionStays: true);
    }

    // The bay going away (the scene closing) leaves it as a car driving out would: the banner comes back.
    protected override void OnDisable()
    {
        if (focus != null) Leave();
    }

    private bool Occupied => focus != null;

    /// <summary>The car the bay has taken in, or null.</summary>
    public VehicleController? CarInBay => _car;

    // The car in the bay is the one the chase camera follows (the seat clears the target on getting out).
    private bool Driven => _car != null && camTransform != null && ReferenceEquals(camTransform.TargetVehicle, _car);

    private string CarName => _car != null ? _car.Owner.Name : focus?.Owner.Name ?? "";

    private void Take()
    {
        if (camTransform == null) return;
        camTransform.Enabled = false;
        if (!_holding && cam != null) _chaseFieldOfView = cam.FieldOfView;
        _holding = true;
        controls?.SetActive(true);
        if (focus != null) camTransform.Transform.LookAt(focus.Transform.Position);
    }

    private void Leave()
    {
        Log.Write($"Oficina: {CarName} saiu");
        evt.triggerExit.Invoke();
        Release();
        focus = null;
        _car = null;
    }

    /// <summary>Puts the eye back on the chase rig (its first child's origin) with the view it had, and the chase following again.</summary>
    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (controls is { IsAlive: true }) controls.SetActive(false);
        if (camTransform == null || !camTransform.IsAlive) return;
        if (cam != null && cam.IsAlive)
        {
            var rig = camTransform.Transform;
            var local = cam.Transform.LocalPosition;
            cam.Transform.SetParent(rig.ChildCount > 0 ? rig.GetChild(0) : rig, worldPositionStays: false);
            cam.Transform.LocalPosition = local;
            cam.Transform.LocalEulerAngles = default;
            cam.FieldOfView = _chaseFieldOfView;
            // The rig draws its eye only while it follows a car; the bay may hand it back to a rig with none.
            if (camTransform.ManageCameraActivation) cam.Enabled = camTransform.TargetVehicle != null;
        }
        // Given back only to a car still driven: after getting out the seat keeps the chase camera off.
        if (camTransform.TargetVehicle != null) camTransform.Enabled = true;
    }
}
