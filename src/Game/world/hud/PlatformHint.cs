using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The card that offers the garage list while the character stands on the spawn platform. The platform's
/// zone shows it (it never opens the list by itself); it goes when the character walks off, gets into a car
/// or opens the list, and it gives way to the enter button while the character stands at a car.
/// </summary>
public sealed class PlatformHint : Component
{
    public SceneObject? card;
    public PanelSwitch? list;
    public Transform? player;
    /// <summary>The platform's zone: its centre and, over the ground, its radius.</summary>
    public Transform? zone;
    public float radius = 6.5f;
    /// <summary>The HUD's enter button: beside a car waiting on the platform, getting in is the thing to do.</summary>
    public SceneObject? enterButton;

    public bool IsShown => card is { IsAlive: true, ActiveSelf: true };

    /// <summary>Bound to the platform's enter event.</summary>
    public void Show()
    {
        if (list is { IsOpen: true } || !OnPlatform() || AtACar()) return;
        card?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (IsShown && (list is { IsOpen: true } || !OnPlatform() || AtACar())) card!.SetActive(false);
    }

    private bool AtACar() => enterButton is { IsAlive: true, ActiveSelf: true };

    private bool OnPlatform()
    {
        if (player is not { } p || !p.Owner.IsAlive || !p.Owner.ActiveInHierarchy) return false;
        if (zone == null) return true;
        var d = p.Position - zone.Position;
        // A little beyond the edge, so the card does not flicker for a character standing on the rim.
        return new Vector2(d.X, d.Z).Length() <= radius + 0.75f;
    }
}
