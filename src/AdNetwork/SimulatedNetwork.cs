/*
 * Decides how simulated loads and shows turn out, and delivers load answers on its own thread. A
 * load goes through Answer, which fixes the outcome at once through DrawLoad and runs the callback
 * after the latency; a show asks DrawShow once it reaches the network thread. Scripted plans are
 * used up first, in queue order per format. The rest comes from one seeded generator, so the order
 * of calls shapes later results.
 */
namespace AdNetwork;

/// <summary>
/// One running network: its profile, clock, thread, seeded draws, scripted outcomes and what it has on
/// screen. <see cref="AdKit"/> holds the current one.
/// </summary>
internal sealed class SimulatedNetwork : IDisposable
{
    private readonly Random _random;
    /// <summary>
    /// Guards the generator and both scripts: load outcomes are drawn on the thread that asks,
    /// creatives on the network thread.
    /// </summary>
    private readonly object _drawLock = new();
    private readonly Dictionary<AdFormat, Queue<LoadPlan>> _loadScript = new();
    private readonly Dictionary<AdFormat, Queue<ShowPlan>> _showScript = new();

    public SimulatedNetwork(NetworkProfile profile, TimeProvider clock)
    {
        Profile = profile;
        Thread = new NetworkThread(clock);
        _random = new Random(profile.Seed);
        Screen = new AdScreen(this);
    }

    public NetworkProfile Profile { get; }
    public NetworkThread Thread { get; }
    public TimeProvider Clock => Thread.Clock;
    public AdScreen Screen { get; }
    public volatile bool Started;
    public volatile bool Starting;

    public void QueueLoad(AdFormat format, LoadPlan plan)
    {
        lock (_drawLock) QueueFor(_loadScript, format).Enqueue(plan);
    }

    public void QueueShow(AdFormat format, ShowPlan plan)
    {
        lock (_drawLock) QueueFor(_showScript, format).Enqueue(plan);
    }

    /// <summary>
    /// The caller must hold _drawLock, since a format's queue is created here on first use.
    /// </summary>
    private static Queue<T> QueueFor<T>(Dictionary<AdFormat, Queue<T>> map, AdFormat format)
    {
        if (!map.TryGetValue(format, out var q)) map[format] = q = new Queue<T>();
        return q;
    }

    /// <summary>The next load's outcome: a scripted one first, else drawn from the profile.</summary>
    public LoadPlan DrawLoad(AdFormat format, string unitId, AdQuery query)
    {
        lock (_drawLock)
        {
            // A scripted plan skips the checks below and takes no draw, so a scripted Fill yields
            // an ad even before the start.
            if (_loadScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
            if (!Started || string.IsNullOrWhiteSpace(unitId) || query.Keywords.Any(string.IsNullOrWhiteSpace))
                return new LoadPlan(LoadOutcome.InvalidRequest);
            // NextDouble is at least 0 and below 1, so a rate of 0 never hits and a rate of 1
            // always does.
            if (_random.NextDouble() < Profile.LoadErrorRate) return new LoadPlan(LoadOutcome.NetworkError);
            return new LoadPlan(_random.NextDouble() < Profile.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill);
        }
    }

    public ShowPlan DrawShow(AdFormat format)
    {
        lock (_drawLock)
        {
            if (_showScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
            if (_random.NextDouble() < Profile.ShowErrorRate) return new ShowPlan(ShowOutcome.FailToShow);
            // The close falls from 0.2 up to 0.8 of the video: for 5 s, from 1 s to just under 4
            // s. FullScreenAd moves it to 1 ms before the ad becomes closable if it would come at
            // or after that point.
            if (_random.NextDouble() < Profile.CloseEarlyRate)
                return new ShowPlan(ShowOutcome.CloseEarly, CloseAt: Profile.VideoLength * (0.2 + 0.6 * _random.NextDouble()));
            return new ShowPlan(ShowOutcome.WatchToEnd, RewardAfterClose: _random.NextDouble() < Profile.RewardAfterCloseRate);
        }
    }

    public Creative DrawCreative()
    {
        lock (_drawLock) return HouseInventory.Creatives[_random.Next(HouseInventory.Creatives.Count)];
    }

    public Revenue DrawRevenue()
    {
        // Gives 500 to 20499 millionths, because Next leaves out its upper bound.
        lock (_drawLock) return new Revenue(Profile.Currency, 500 + _random.Next(20000));
    }

    /// <summary>Answers a load after the latency: an ad made by <paramref name="make"/>, or an error.</summary>
    public void Answer<TAd>(AdFormat format, string unitId, AdQuery query, Func<Creative, TAd> make, Action<TAd?, LoadError?> done)
        where TAd : class
    {
        var plan = DrawLoad(format, unitId, query);
        Thread.After(plan.Latency ?? Profile.Latency, () =>
        {
            // The callback tells success from failure by which argument is null.
            if (plan.Outcome == LoadOutcome.Fill) done(make(DrawCreative()), null);
            else done(null, ErrorFor(plan.Outcome, format));
        });
    }

    public LoadError ErrorFor(LoadOutcome outcome, AdFormat format) => outcome switch
    {
        LoadOutcome.NoFill => new LoadError(LoadErrorCode.NoFill, $"No {format} ad to fill this request."),
        LoadOutcome.NetworkError => new LoadError(LoadErrorCode.Network, "The network did not answer in time."),
        _ => new LoadError(LoadErrorCode.InvalidRequest, Started ? "The request is malformed (check the unit id)." : "The network has not been started."),
    };

    public void Dispose() => Thread.Dispose();
}
