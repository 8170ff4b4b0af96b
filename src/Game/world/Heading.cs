using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Turning as the player sees it from above: a heading grows clockwise (to the right) and a pitch grows
/// downwards. The engine's Euler angles are right-handed (Y grows counter-clockwise, X tilts the view up),
/// so both are their negatives.
/// </summary>
public static class Heading
{
    /// <summary>The object's heading in degrees, 0..360, clockwise from above.</summary>
    public static float Of(Transform t) => MathUtil.Wrap360(-t.EulerAngles.Y);

    /// <summary>World rotation for a pitch (positive looks down), heading (clockwise) and roll.</summary>
    public static Quaternion Rotation(float pitchDown, float heading, float roll = 0f) =>
        MathUtil.FromEulerDegrees(new Vector3(-pitchDown, -heading, roll));
}
