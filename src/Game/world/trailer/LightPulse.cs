/*
 * Scales each light from a captured rest size by one shared beat factor, so repeated evaluations
 * never accumulate growth.
 */
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>An animation track: the lights swell and shrink to a beat while the animator's bool is on, and rest otherwise.</summary>
public sealed class LightPulse : Component, IAnimationTrack
{
    public string parameter = AnimCarreta.PlayingParameter;
    public Transform[] lights = [];
    public float beatsPerSecond = 2f;
    public float swell = 0.6f;

    private Vector3[] _rest = [];
    private float _phase;

    /// <summary>
    /// Makes the copy's next Evaluate capture the rest scales afresh.
    /// </summary>
    protected override void OnCopied() => _rest = [];

    public void Evaluate(Animator animator, float dt)
    {
        if (_rest.Length != lights.Length)
        {
            _rest = new Vector3[lights.Length];
            for (var i = 0; i < lights.Length; i++) _rest[i] = lights[i]?.LocalScale ?? Vector3.One;
        }
        var on = animator.GetBool(parameter);
        // Switching off resets the phase, so the next beat starts from rest size.
        _phase = on ? (_phase + dt * beatsPerSecond) % 1f : 0f;
        // Half a sine wave per beat: at phase 0.5 a swell of 0.6 gives 1.6.
        var scale = on ? 1f + swell * MathF.Abs(MathF.Sin(_phase * MathF.PI)) : 1f;
        for (var i = 0; i < lights.Length; i++)
            if (lights[i] is { } light) light.LocalScale = _rest[i] * scale;
    }
}
