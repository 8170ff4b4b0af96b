namespace Engine;

/// <summary>
/// Surface properties of a collider. The physics library keeps one friction and bounciness per body,
/// so a rigid body takes them from its first solid collider.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.5f;
    private float _bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    private static int s_changes;

    /// <summary>Grows whenever any material changes, so physics worlds know when to look at their materials again.</summary>
    internal static int Changes => Volatile.Read(ref s_changes);

    /// <summary>0 slides freely; 1 is rubber on concrete.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            Interlocked.Increment(ref s_changes);
        }
    }

    /// <summary>0 no bounce, 1 fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            Interlocked.Increment(ref s_changes);
        }
    }

    /// <summary>What a collider without a material uses.</summary>
    public static PhysicsMaterial Default { get; } = new();
}
