namespace Game.AdHost;

/// <summary>
/// The growing wait between an ad's failed loads and the next try, as ad kits space them: 15 s, then twice
/// as long each time, at most 5 minutes; a load that succeeds starts it over.
/// </summary>
public sealed class RetrySchedule
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan Longest = TimeSpan.FromMinutes(5);

    private int _failures;

    /// <summary>The wait after one more failure.</summary>
    public TimeSpan NextDelay()
    {
        var delay = First * Math.Pow(2, Math.Min(_failures, 10));
        _failures++;
        return delay < Longest ? delay : Longest;
    }

    public void Reset() => _failures = 0;
}
