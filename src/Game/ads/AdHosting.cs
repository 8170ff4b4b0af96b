using AdNetwork;
using Engine;
using Game.Ads;

namespace Game.AdHost;

/// <summary>
/// Plugs the ad network into the engine: its behaviour from the settings, its clock moved by the frames,
/// the overlay that draws its ads (made once a scene is open, kept across scene loads), and the codes
/// asset for the scenes' start-up objects. When the engine ends, the network stops and the hub is forgotten.
/// </summary>
public sealed class AdHosting : IFrameStage, IDisposable
{
    private readonly Runtime _runtime;
    private AdOverlay? _overlay;

    private AdHosting(Runtime runtime, NetworkProfile profile, AdsCodes? codes, GameSettings settings)
    {
        _runtime = runtime;
        Profile = profile;
        Codes = codes;
        Clock = new FrameClock();
        AdKit.Configure(profile, Clock);
        Watch = new FullScreenWatch(runtime, Clock);
        Caps = new FrequencyCaps(SecondsOf(settings, FrequencyCaps.AwayKey), SecondsOf(settings, FrequencyCaps.BetweenKey), Clock, Watch);
    }

    public FrameClock Clock { get; }
    public FullScreenWatch Watch { get; }
    public FrequencyCaps Caps { get; }

    /// <summary>The hosting of the engine running on this thread, or null where the ads run without one.</summary>
    public static AdHosting? Current => Runtime.Current.GetService<AdHosting>();

    private static double SecondsOf(GameSettings s, string key) => s.GetFloat(key) is var v && float.IsFinite(v) ? Math.Clamp(v, 0f, 86400f) : 0;
    public NetworkProfile Profile { get; }
    public AdsCodes? Codes { get; }
    public AdOverlay? Overlay => _overlay is { IsAlive: true } o ? o : null;

    public static AdHosting Install(Runtime runtime, GameSettings settings, AdsCodes? codes)
    {
        if (runtime.GetService<AdHosting>() is { } existing) return existing;
        if (codes != null && settings.GetBool("ads.debug")) codes.DEBUG_MODE = true;
        var hosting = new AdHosting(runtime, ProfileOf(settings), codes, settings);
        runtime.SetService(hosting);
        runtime.SetService(hosting.Clock);
        runtime.AddFrameStage(hosting);
        runtime.FrameDrawn += hosting.LetNetworkCatchUp;
        return hosting;
    }

    public static NetworkProfile ProfileOf(GameSettings s) => new()
    {
        Latency = TimeSpan.FromMilliseconds(Math.Max(0, s.GetInt("ads.latencyMs"))),
        FillRate = Math.Clamp(s.GetFloat("ads.fillRate"), 0f, 1f),
        LoadErrorRate = Math.Clamp(s.GetFloat("ads.loadErrorRate"), 0f, 1f),
        ShowErrorRate = Math.Clamp(s.GetFloat("ads.showErrorRate"), 0f, 1f),
        CloseEarlyRate = Math.Clamp(s.GetFloat("ads.closeEarlyRate"), 0f, 1f),
        VideoLength = TimeSpan.FromSeconds(Math.Clamp(s.GetFloat("ads.videoSeconds"), 0.1f, AdOverlayLimit)),
        CloseAfter = TimeSpan.FromSeconds(Math.Clamp(s.GetFloat("ads.closeAfterSeconds"), 0f, AdOverlayLimit)),
        Seed = s.GetInt("ads.seed"),
    };

    private const float AdOverlayLimit = Content.AdOverlayPanel.MaxCountdown;

    /// <summary>
    /// How long a frame waits for the network to raise what is already due (timers the frame's clock
    /// passed, calls the frame made). Normally it is done in microseconds; the wait makes its events reach
    /// the game in the same frame however busy the machine is, so replays see them at the same frames.
    /// </summary>
    public static readonly TimeSpan CatchUpLimit = TimeSpan.FromMilliseconds(50);

    private void LetNetworkCatchUp(Runtime runtime) => AdKit.WaitUntilIdle(CatchUpLimit);

    void IFrameStage.Advance(Runtime runtime, float dt)
    {
        Clock.Advance(TimeSpan.FromSeconds(runtime.Time.FrameDelta));
        AdKit.WaitUntilIdle(CatchUpLimit);
        Watch.Update();
        if (_overlay is { IsAlive: true }) return;
        var obj = new SceneObject("AdOverlay");
        obj.KeepAcrossSceneLoads();
        _overlay = obj.AddComponent(new AdOverlay());
    }

    public void Dispose()
    {
        _runtime.FrameDrawn -= LetNetworkCatchUp;
        Watch.Release();
        AdKit.Shutdown();
        Monetise.Forget();
        MonetiseInitialize.Forget();
        TempMobileDebugUI.Forget();
    }
}
