using Engine;
using Vehicles;

namespace Game.World;

/// <summary>
/// The driving scene's two cameras and two HUD roots, switched by the driver seat (on foot: the orbit camera
/// and the on-foot HUD; driving: the chase camera and the driving HUD). It keeps the chase camera further
/// back while a trailer is coupled, and its door entry point acts on the car last entered.
/// </summary>
public sealed class CameraManager : Component
{
    public const float CoupledExtraDistance = 2.5f;

    public static CameraManager? instance;

    public VehicleCamera? carCamera;
    public ThirdCam? characterCamera;
    public SceneObject? carUI;
    public SceneObject? playerUI;
    public float car_Z_Distance;

    /// <summary>The scene's camera manager, looked up again when the cached one has gone; none without one.</summary>
    public static CameraManager? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = Runtime.Current.FindFirst<CameraManager>();
            return instance;
        }
    }

    protected override void OnStart() => car_Z_Distance = carCamera?.FollowDistance ?? 0f;

    protected override void OnUpdate()
    {
        if (UIManager.instance is { engatado: true } && carCamera != null)
            carCamera.FollowDistance = car_Z_Distance + CoupledExtraDistance;
    }

    /// <summary>The door buttons: 0 the boot, 1 the D door, 2 the E door of the car last entered; other values do nothing.</summary>
    public void OpenDoors(int value)
    {
        UIManager.instance?.custom?.ToggleDoor(value);
    }
}
