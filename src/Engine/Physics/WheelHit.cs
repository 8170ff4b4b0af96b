using System.Numerics;

namespace Engine;

/// <summary>Where a wheel touches the ground this step.</summary>
public readonly struct WheelHit
{
    public WheelHit(Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir, float force,
        float forwardSlip, float sidewaysSlip, Collider collider)
    {
        Point = point;
        Normal = normal;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir { get; }
    /// <summary>The wheel's right on the ground.</summary>
    public Vector3 SidewaysDir { get; }
    /// <summary>Suspension force pressing the wheel down, newtons.</summary>
    public float Force { get; }
    /// <summary>Sliding speed along ForwardDir (wheelspin positive, locked braking negative), m/s.</summary>
    public float ForwardSlip { get; }
    /// <summary>Sliding speed along SidewaysDir, m/s.</summary>
    public float SidewaysSlip { get; }
    public Collider Collider { get; }
}
