using Engine;

namespace Game.Ads;

/// <summary>
/// Placed in every scene: the first copy to be created starts the ads and survives every scene change;
/// later copies destroy their own objects. It drives the app-open ad from the application's pause and resume,
/// within the frequency caps.
/// </summary>
public sealed class MonetiseInitialize : Component
{
    private static MonetiseInitialize? instance;
    private static Action? _onInitialize;
    public AdsCodes? codes;

    internal static MonetiseInitialize? Live => instance is { IsAlive: true } i ? i : null;

    protected override void OnCreate()
    {
        if (Live != null && !ReferenceEquals(instance, this))
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneLoads();
        Monetise.Initialize(codes, _onInitialize ??= RequestBanner);
    }

    private static void RequestBanner() => Monetise.topBanner?.Request(null);

    protected override void OnStart()
    {
        if (!ReferenceEquals(Live, this)) return;
        Monetise.appOpen?.LoadAd();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!ReferenceEquals(Live, this)) return;
        var caps = Game.AdHost.AdHosting.Current?.Caps;
        if (pause) caps?.WentAway();
        if (Monetise.appOpen is not { } appOpen) return;
        if (pause) appOpen.LoadAd();
        // A short look away brings no ad back with it.
        else if (caps == null || caps.AwayLongEnough()) appOpen.ShowAdIfAvailable();
    }

    internal static void Forget() => instance = null;
}
