using Engine;

namespace Game.UI;

/// <summary>Turns its object slowly about the vertical axis (display stands).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 15f;

    protected override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.Delta, 0));
}
