using Engine;

namespace Game.World;

/// <summary>
/// How fast the gamepad's right stick turns the camera while its HUD is shown: the on-foot orbit camera turns
/// a tenth of a degree per unit of drag axis, so the stick gives it more units than the chase camera needs.
/// </summary>
public sealed class LookSpeed : Component
{
    public float gamepadLookSpeed = 20f;
    private float? _before;

    protected override void OnEnable()
    {
        _before ??= Runtime.Input.GamepadLookSpeed;
        Runtime.Input.GamepadLookSpeed = gamepadLookSpeed;
    }

    protected override void OnDisable()
    {
        if (_before is { } v) Runtime.Input.GamepadLookSpeed = v;
        _before = null;
    }
}
