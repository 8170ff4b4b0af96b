using Engine;

namespace Game.UI;

/// <summary>A logo that pulses for ever.</summary>
public sealed class LogoAnimation : Component
{
    protected override void OnStart() => Tween.Scale(Owner, 0.9f, 2f).PingPong();
}
