using Engine;

namespace Game.Ads;

/// <summary>A scene relay: raises its event when called, or when attached to an ad's closed event.</summary>
public sealed class ADSStaticAssist : Component
{
    public static ADSStaticAssist? instance;
    public UiEvent evt = new();

    protected override void OnCreate() => instance = this;

    public void CallEVT() => evt.Invoke();

    public void onAdsClosed(object? sender, EventArgs args) => evt.Invoke();
}
