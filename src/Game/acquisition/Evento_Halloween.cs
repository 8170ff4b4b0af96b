using System.Numerics;
using Engine;

namespace Game.Acquisition;

/// <summary>
/// A piece of the seasonal event: out of the scene when <see cref="Ativar"/> is off; otherwise it starts
/// invisible, waits <see cref="timeToActivate"/> seconds and grows to full size, faster the longer the game runs.
/// </summary>
public sealed class Evento_Halloween : Component
{
    public float timeToActivate;
    public bool Ativar = true;

    protected override void OnCreate()
    {
        Transform.LocalScale = Vector3.Zero;
        Owner.SetActive(Ativar);
    }

    protected override void OnUpdate()
    {
        if (timeToActivate > 0f)
        {
            timeToActivate -= Time.Delta;
            return;
        }
        var f = Math.Clamp(Time.SinceStart * 0.1f, 0f, 1f);
        var s = Transform.LocalScale;
        Transform.LocalScale = s + (Vector3.One - s) * f;
    }
}
