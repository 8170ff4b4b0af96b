using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Swings the character's legs and arms and bobs its hips while "VerHor" is above 0: a stride cycle whose
/// pace and reach grow with the blend, settling back to the authored pose when the character stands.
/// </summary>
public sealed class WalkCycleTrack : Component, IAnimationTrack
{
    public string Parameter = "VerHor";
    public Transform? hips, legL, legR, armL, armR, head;
    /// <summary>Strides (a left and a right step) per second when walking slowly and when running.</summary>
    public float slowCadence = 0.9f, fastCadence = 1.5f;
    public float legSwing = 38f, armSwing = 32f, hipBob = 0.05f;

    private bool _captured;
    private Quaternion _legL, _legR, _armL, _armR, _head;
    private Vector3 _hips;
    private float _phase;

    public float Phase => _phase;

    public void Evaluate(Animator animator, float dt)
    {
        Capture();
        var blend = MathUtil.Clamp01(animator.GetFloat(Parameter));
        _phase = (_phase + dt * MathUtil.LerpUnclamped(slowCadence, fastCadence, blend) * 2f * MathF.PI) % (2f * MathF.PI);
        var s = MathF.Sin(_phase);
        var leg = s * legSwing * blend;
        var arm = s * armSwing * blend;
        Swing(legL, _legL, leg);
        Swing(legR, _legR, -leg);
        Swing(armL, _armL, -arm);
        Swing(armR, _armR, arm);
        Swing(head, _head, -MathF.Abs(s) * 4f * blend);
        if (hips != null) hips.LocalPosition = _hips + new Vector3(0f, MathF.Abs(MathF.Cos(_phase)) * hipBob * blend, 0f);
    }

    private static void Swing(Transform? limb, Quaternion rest, float degrees)
    {
        if (limb != null) limb.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
    }

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        _legL = legL?.LocalRotation ?? Quaternion.Identity;
        _legR = legR?.LocalRotation ?? Quaternion.Identity;
        _armL = armL?.LocalRotation ?? Quaternion.Identity;
        _armR = armR?.LocalRotation ?? Quaternion.Identity;
        _head = head?.LocalRotation ?? Quaternion.Identity;
        _hips = hips?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnCopied()
    {
        _captured = false;
        _phase = 0f;
    }
}
