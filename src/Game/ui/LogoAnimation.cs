using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>A logo that pulses for ever: hidden, its tween stops; shown again, it pulses again from its resting size.</summary>
public sealed class LogoAnimation : Component
{
    private Vector3 _rest;
    private bool _started;

    protected override void OnStart()
    {
        _rest = Transform.LocalScale;
        _started = true;
        Pulse();
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        Transform.LocalScale = _rest;
        Pulse();
    }

    private void Pulse() => Tween.Scale(Owner, 0.9f, 2f).PingPong();
}
