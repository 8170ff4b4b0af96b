using AdNetwork;
using Engine;
using Engine.Tests.Support;
using Game.AdHost;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// A headless engine with the ad network plugged in as the game does it, on the frame clock. Tests move
/// the clock by hand and then deliver: the kit raises what is due on its own thread, the frame's last
/// stage runs it on the main thread. Every game callback records the thread it ran on.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly List<int> _callbackThreads = new();

    public AdsRig(params string[] settings)
    {
        Engine = new TestEngine();
        // Caps off unless a test sets them: most tests show ads back to back.
        var overrides = new Dictionary<string, string> { ["ads.appOpenAwaySeconds"] = "0", ["ads.minSecondsBetween"] = "0" };
        foreach (var p in settings.Select(s => s.Split('=', 2))) overrides[p[0]] = p[1];
        Settings = GameSettings.Load(Path.GetTempPath(), overrides, env: _ => null);
        Engine.Runtime.SetService(Settings);
        Engine.Runtime.InstallUi();
        Hosting = AdHosting.Install(Engine.Runtime, Settings, Codes());
        MainThread = Environment.CurrentManagedThreadId;
    }

    public TestEngine Engine { get; }
    public Runtime Runtime => Engine.Runtime;
    public GameSettings Settings { get; }
    public AdHosting Hosting { get; }
    public int MainThread { get; }

    public static AdsCodes Codes(bool appOpen = true, string rewarded = "rwd-1", bool debug = false) => new()
    {
        android = new Codes("app", "ban-1", "int-1", rewarded, "open-1", "rint-1"),
        debug = new Codes("app-test", "ban-t", "int-t", "rwd-t", "open-t", "rint-t"),
        ios = new Codes("app-ios", "ban-i", "int-i", "rwd-i", "open-i", "rint-i"),
        useAppOpenAD = appOpen,
        DEBUG_MODE = debug,
    };

    /// <summary>An action that records that it ran and on which thread.</summary>
    public Action Mark(List<string> into, string what) => () =>
    {
        lock (_callbackThreads) _callbackThreads.Add(Environment.CurrentManagedThreadId);
        into.Add(what);
    };

    public IReadOnlyList<int> CallbackThreads
    {
        get { lock (_callbackThreads) return _callbackThreads.ToArray(); }
    }

    /// <summary>Starts the hub with the codes and lets the network's start complete.</summary>
    public void StartHub(AdsCodes? codes = null, Action? onInitialize = null)
    {
        Monetise.Initialize(codes ?? Codes(), onInitialize);
        Wait(600);
    }

    /// <summary>Moves the network's clock on and runs on the main thread everything it raised by then.</summary>
    public void Wait(double ms)
    {
        Hosting.Clock.Advance(TimeSpan.FromMilliseconds(ms));
        Deliver();
    }

    /// <summary>Lets the kit finish what is due and the frames deliver it (and what that in turn caused).</summary>
    public void Deliver()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(AdKit.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the ad network did not settle");
            Runtime.RunFrame();
        }
    }

    public Presentation? OnScreen => AdKit.Screen.Current;

    /// <summary>Puts an ad of the format on screen through its wrapper, as the game's callers do.</summary>
    public void PutUp(string format)
    {
        switch (format)
        {
            case "interstitial":
                Monetise.intersticial!.Show();
                break;
            case "app_open":
                Monetise.appOpen!.LoadAd();
                Wait(600);
                Monetise.appOpen.ShowAdIfAvailable();
                break;
            case "rewarded":
                Monetise.rewardedVideo!.Show(null);
                break;
            default:
                Monetise.rewardedInterstitial!.Show();
                break;
        }
        Wait(600);
        Assert.NotNull(OnScreen);
    }

    /// <summary>The player presses close on the ad on screen.</summary>
    public void Close()
    {
        Assert.True(OnScreen!.Close(), "the ad may not be closed yet");
        Deliver();
    }

    /// <summary>The "ad FORMAT EVENT" lines logged so far, for one format.</summary>
    public string[] Events(string format) =>
        Engine.LogLines.Where(l => l.StartsWith($"ad {format} ", StringComparison.Ordinal)).Select(l => l[(4 + format.Length)..]).ToArray();

    /// <summary>Every test that used the rig: no callback of the network reached the game off the main thread.</summary>
    public void Dispose()
    {
        try
        {
            var delivery = Game.AdHost.AdDelivery.Current;
            Assert.Equal(0, delivery.OffMainThread);
        }
        finally { Engine.Dispose(); }
    }
}
