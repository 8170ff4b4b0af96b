namespace AdNetwork;

/// <summary>
/// The kit's entry point. <see cref="Configure"/> picks the behaviour and the clock, <see cref="Start"/>
/// starts the network; slots then load ads through their static <c>Load</c> calls. Every callback and
/// event is raised on the kit's own thread: an app that touches its UI from them must move them to its
/// main thread itself.
/// </summary>
public static class AdKit
{
    private static readonly object Gate = new();
    private static SimulatedNetwork? _network;

    /// <summary>The current network, made with the default profile and the system clock if none was configured.</summary>
    internal static SimulatedNetwork Network
    {
        get
        {
            lock (Gate) return _network ??= new SimulatedNetwork(new NetworkProfile(), TimeProvider.System);
        }
    }

    /// <summary>Replaces the network with a fresh, unstarted one (the old one stops raising anything).</summary>
    public static void Configure(NetworkProfile profile, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        lock (Gate)
        {
            _network?.Dispose();
            _network = new SimulatedNetwork(profile, clock ?? TimeProvider.System);
        }
    }

    /// <summary>Stops the network's thread and timers; nothing more is raised. A later call makes a new one.</summary>
    public static void Shutdown()
    {
        lock (Gate)
        {
            _network?.Dispose();
            _network = null;
        }
    }

    public static NetworkProfile Profile => Network.Profile;

    /// <summary>What is on screen: the banners shown and the full-screen ad being presented.</summary>
    public static AdScreen Screen => Network.Screen;

    public static bool IsStarted => Network.Started;

    /// <summary>Starts the network; the completion arrives on the kit's thread after the latency.</summary>
    public static void Start(Action<StartStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var net = Network;
        net.Starting = true;
        var latency = net.Started ? TimeSpan.Zero : net.Profile.Latency;
        net.Thread.After(latency, () =>
        {
            net.Started = true;
            completion(new StartStatus(true, latency, "simulated network ready"));
        });
    }

    /// <summary>Makes the next load of this format end as planned instead of by the profile's draws.</summary>
    public static void ScriptLoad(AdFormat format, LoadPlan plan) => Network.QueueLoad(format, plan);

    /// <summary>Makes the next show of this format go as planned.</summary>
    public static void ScriptShow(AdFormat format, ShowPlan plan) => Network.QueueShow(format, plan);

    /// <summary>
    /// Waits until the kit has raised everything that is already due (timers whose time has come, calls
    /// made so far); timers not yet due do not count. Tests use it, and hosts that must see events at
    /// the same moment on every run (replays). False when the time ran out first.
    /// </summary>
    public static bool WaitUntilIdle(TimeSpan timeout) => Network.Thread.WaitUntilIdle(timeout);

    /// <summary>True on the kit's own thread.</summary>
    public static bool OnNetworkThread => Network.Thread.IsCurrent;
}
