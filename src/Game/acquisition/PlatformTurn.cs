using Engine;

namespace Game.Acquisition;

/// <summary>
/// How fast the spawn platform turns, in degrees a second (a heading that grows, clockwise from above): its
/// steady show turn, easing to a stop and back, or bringing a called car round to a given angle the shorter
/// way and stopping there. Speeds change by at most <see cref="Acceleration"/>, so the cars on the deck ride
/// smoothly.
/// </summary>
public sealed class PlatformTurn
{
    public float ShowSpeed = 35f;
    public float PresentSpeed = 45f;
    public float Acceleration = 30f;

    /// <summary>Left this close to its goal, the platform is there.</summary>
    public const float ArrivedDegrees = 0.05f;

    public float Speed { get; private set; }

    public PlatformTurn(float showSpeed)
    {
        ShowSpeed = showSpeed;
        Speed = showSpeed;
    }

    /// <summary>Degrees turned over a step of the show turn (<paramref name="turning"/>) or of easing to a stop.</summary>
    public float Step(bool turning, float dt) => Advance(turning ? ShowSpeed : 0f, dt);

    /// <summary>
    /// Degrees turned over a step towards a goal <paramref name="remaining"/> degrees away (either sign), slowing
    /// so as to stop on it; never past it.
    /// </summary>
    public float StepTowards(float remaining, float dt)
    {
        var braking = MathF.Sqrt(2f * Acceleration * MathF.Abs(remaining));
        var wanted = MathF.Sign(remaining) * MathF.Min(PresentSpeed, braking);
        var turn = Advance(wanted, dt);
        if (MathF.Sign(turn) == MathF.Sign(remaining) && MathF.Abs(turn) >= MathF.Abs(remaining))
        {
            Speed = 0f;
            return remaining;
        }
        return turn;
    }

    /// <summary>True once a goal this far away has been reached.</summary>
    public bool Arrived(float remaining) => MathF.Abs(remaining) <= ArrivedDegrees && MathF.Abs(Speed) < 1f;

    private float Advance(float wanted, float dt)
    {
        var change = Math.Clamp(wanted - Speed, -Acceleration * dt, Acceleration * dt);
        var before = Speed;
        Speed += change;
        // The mean speed over the step: the deck does not lurch when it starts or stops.
        return (before + Speed) * 0.5f * dt;
    }
}
