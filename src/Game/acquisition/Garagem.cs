using Engine;

namespace Game.Acquisition;

/// <summary>The garage's trigger zone: the door opens while a vehicle stands inside and shuts when it or the character leaves.</summary>
public sealed class Garagem : Component
{
    public const string PlayerTag = "PlayerChar";
    public const string OpenParameter = "open";

    public Animator? anim;
    public string _tag = "Carro";

    protected override void OnTriggerStay(ICollider other)
    {
        if (other.Owner.Tag == _tag) anim?.SetBool(OpenParameter, true);
    }

    protected override void OnTriggerLeave(ICollider other)
    {
        var tag = other.Owner.Tag;
        if (tag == _tag || tag == PlayerTag) anim?.SetBool(OpenParameter, false);
    }
}
