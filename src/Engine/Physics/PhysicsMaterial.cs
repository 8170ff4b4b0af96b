namespace Engine;

/// <summary>
/// Surface properties of a collider. The physics library keeps one friction and bounciness per body,
/// so a rigid body takes them from its first solid collider.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.5f;
    private float _bounciness;
    private readonly bool _frozen;
    // The journals of the physics worlds whose colliders use this material.
    private SharedChangeLinks _journals;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    private PhysicsMaterial(bool frozen) => _frozen = frozen;

    /// <summary>Grows on every change of this material.</summary>
    public int Version { get; private set; }

    /// <summary>0 slides freely; 1 is rubber on concrete.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            ThrowIfFrozen();
            _friction = MathF.Max(0f, value);
            Changed();
        }
    }

    /// <summary>0 no bounce, 1 fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            ThrowIfFrozen();
            _bounciness = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>What a collider without a material uses; shared by every world, so it cannot be changed.</summary>
    public static PhysicsMaterial Default { get; } = new(frozen: true);

    /// <summary>Records this material's changes in the journal from now on, as a physics material change.</summary>
    internal void LinkJournal(ChangeJournal journal)
    {
        if (!_frozen) _journals.Link(journal);
    }

    private void Changed()
    {
        Version++;
        _journals.Record(ChangeKind.PhysicsMaterial);
    }

    private void ThrowIfFrozen()
    {
        if (_frozen) throw new InvalidOperationException("The default physics material is shared by every world; give the collider a material of its own.");
    }
}
