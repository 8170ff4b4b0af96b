using Engine;

namespace Game.Acquisition;

/// <summary>
/// The garage's trigger zone, the building and its doorway: the door opens while a vehicle stands anywhere in
/// it and shuts when the last one, or the character, leaves.
/// </summary>
public sealed class Garagem : Component
{
    public const string PlayerTag = "PlayerChar";
    public const string OpenParameter = "open";

    public Animator? anim;
    public string _tag = "Carro";

    // The cars' colliders inside now: one driving out leaves the door open for another still in.
    private List<ICollider> _inside = new();

    protected override void OnTriggerStay(ICollider other)
    {
        if (other.Owner.Tag != _tag) return;
        if (!_inside.Contains(other)) _inside.Add(other);
        anim?.SetBool(OpenParameter, true);
    }

    protected override void OnTriggerLeave(ICollider other)
    {
        var tag = other.Owner.Tag;
        if (tag == _tag) _inside.Remove(other);
        else if (tag != PlayerTag) return;
        // The character walking out shuts the door unless a car still stands in the zone.
        anim?.SetBool(OpenParameter, _inside.Count > 0);
    }

    protected override void OnCopied() => _inside = new List<ICollider>();
}
