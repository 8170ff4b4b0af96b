/*
 * Gives a test its own configured ad network, a clock it moves by hand and a log of callbacks. The
 * constructor configures the static AdKit and Dispose shuts it down, so a harness belongs in a
 * using. Start comes before loads that should succeed; Advance then moves the fake clock and
 * settles, so the log can be compared as soon as it returns. Watch and Load add an ad's events and
 * load result to that same log.
 */
using AdNetwork;
using Microsoft.Extensions.Time.Testing;

namespace AdNetwork.Tests;

/// <summary>A fresh network on a hand-moved clock, recording every callback with the thread it ran on.</summary>
internal sealed class KitHarness : IDisposable
{
    private readonly List<(string What, int Thread)> _seen = new();

    public KitHarness(NetworkProfile? profile = null)
    {
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        Profile = profile ?? new NetworkProfile();
        AdKit.Configure(Profile, Clock);
    }

    public FakeTimeProvider Clock { get; }
    public NetworkProfile Profile { get; }

    public void Start()
    {
        AdKit.Start(s => Note("started"));
        // Moves exactly the profile's latency, the moment the start completes, so "started" is in
        // the log on return.
        Advance(Profile.Latency.TotalMilliseconds);
    }

    /// <summary>Moves the clock on and waits until the kit has raised everything due by then.</summary>
    public void Advance(double ms)
    {
        Clock.Advance(TimeSpan.FromMilliseconds(ms));
        Settle();
    }

    /// <summary>
    /// The ten seconds are a limit passed to the kit, apart from the fake clock, which stands still
    /// here. Needed after Show or Click too, since their events are raised on another thread.
    /// </summary>
    public void Settle() => Assert.True(AdKit.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the kit did not settle");

    public void Note(string what)
    {
        // Callbacks arrive on the kit's thread while the test reads from its own, so writes and
        // both snapshots take the same lock.
        lock (_seen) _seen.Add((what, Environment.CurrentManagedThreadId));
    }

    public string[] Seen
    {
        get { lock (_seen) return _seen.Select(s => s.What).ToArray(); }
    }

    public int[] Threads
    {
        get { lock (_seen) return _seen.Select(s => s.Thread).Distinct().ToArray(); }
    }

    /// <summary>Records every event of a full-screen ad.</summary>
    public T Watch<T>(T ad) where T : FullScreenAd
    {
        ad.Opened += (_, _) => Note("opened");
        ad.Closed += (_, _) => Note("closed");
        ad.Impression += (_, _) => Note("impression");
        ad.Clicked += (_, _) => Note("clicked");
        ad.Paid += (_, r) => Note("paid");
        ad.ShowFailed += (_, e) => Note("failed_to_show " + e.Code);
        return ad;
    }

    public T Load<T>(Action<string, AdQuery, Action<T?, LoadError?>> load, string unit = "unit-1") where T : FullScreenAd
    {
        // Set by the callback during Advance, and read after it has settled. It stays null if the
        // load failed or was scripted to take longer than the profile's latency, and the method
        // then throws.
        T? got = null;
        load(unit, AdQuery.Plain, (ad, error) =>
        {
            got = ad;
            Note(ad != null ? "loaded" : "failed_to_load " + error!.Code);
        });
        Advance(Profile.Latency.TotalMilliseconds);
        return got ?? throw new InvalidOperationException("no ad was loaded");
    }

    public void Dispose() => AdKit.Shutdown();
}
