namespace Vehicles;

/// <summary>The engine and steering curves the controller uses, as plain functions so they can be checked alone.</summary>
public static class Drivetrain
{
    public const float RadPerSecToRpm = 60f / (2f * MathF.PI);
    public const float KmhPerMps = 3.6f;

    /// <summary>
    /// Share of the peak torque at an engine speed: about half at idle, rising smoothly to the whole of it at
    /// the peak, easing to three quarters at the rev limit, and nothing at or beyond it (the limiter).
    /// </summary>
    public static float TorqueFraction(float rpm, float idleRpm, float peakRpm, float revLimitRpm)
    {
        if (rpm >= revLimitRpm) return 0f;
        if (rpm <= idleRpm) return 0.55f;
        if (rpm <= peakRpm)
        {
            var t = (rpm - idleRpm) / MathF.Max(1f, peakRpm - idleRpm);
            return 0.55f + 0.45f * t * t * (3f - 2f * t);
        }
        return 1f - 0.25f * (rpm - peakRpm) / MathF.Max(1f, revLimitRpm - peakRpm);
    }

    /// <summary>
    /// The largest steering angle at a speed: full lock at walking pace, falling linearly to the high-speed
    /// angle at the high-speed mark and staying there beyond it.
    /// </summary>
    public static float SteerLimit(float speedKmh, float fullLockDegrees, float highSpeedDegrees, float highSpeedKmh)
    {
        var t = Math.Clamp(MathF.Abs(speedKmh) / MathF.Max(1f, highSpeedKmh), 0f, 1f);
        return fullLockDegrees + (highSpeedDegrees - fullLockDegrees) * t;
    }

    /// <summary>
    /// Left and right wheel angles for a centre steering angle, so both front wheels roll about the same
    /// point (the inner wheel turns further). Positive angles turn right.
    /// </summary>
    public static void Ackermann(float centreDegrees, float wheelbase, float track, out float left, out float right)
    {
        if (MathF.Abs(centreDegrees) < 0.01f || wheelbase <= 0f || track <= 0f)
        {
            left = right = centreDegrees;
            return;
        }
        var radius = wheelbase / MathF.Tan(MathF.Abs(centreDegrees) * (MathF.PI / 180f));
        var inner = MathF.Atan(wheelbase / MathF.Max(0.01f, radius - track * 0.5f)) * (180f / MathF.PI);
        var outer = MathF.Atan(wheelbase / (radius + track * 0.5f)) * (180f / MathF.PI);
        if (centreDegrees > 0f)
        {
            left = outer;
            right = inner;
        }
        else
        {
            left = -inner;
            right = -outer;
        }
    }

    /// <summary>
    /// The final drive that puts the engine just under its rev limit at the top speed in the top gear, so the
    /// gearbox spreads the whole engine range over the speeds the car should reach.
    /// </summary>
    public static float FinalDriveFor(float topSpeedKmh, float topGearRatio, float wheelRadius, float revLimitRpm)
    {
        var wheelRadPerSec = MathF.Max(1f, topSpeedKmh) / KmhPerMps / MathF.Max(0.05f, wheelRadius);
        var engineRadPerSec = revLimitRpm * 0.97f / RadPerSecToRpm;
        return engineRadPerSec / (wheelRadPerSec * MathF.Max(0.05f, topGearRatio));
    }
}
