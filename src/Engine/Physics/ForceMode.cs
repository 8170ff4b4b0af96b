namespace Engine;

/// <summary>How Rigidbody.AddForce reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), acting over the next physics step.</summary>
    Force,
    /// <summary>m/s² (rad/s²) regardless of mass, over the next step.</summary>
    Acceleration,
    /// <summary>N·s, applied at once.</summary>
    Impulse,
    /// <summary>m/s (rad/s) added at once, regardless of mass.</summary>
    VelocityChange,
}
