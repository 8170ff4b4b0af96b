using System.Globalization;
using Engine;

namespace Game.Ads;

/// <summary>
/// The debug readout of three counters of the preference store ("INT", "BNN", "RWD"). One copy lives
/// across scene loads: a copy that finds another one alive when first updated removes itself.
/// </summary>
public sealed class TempMobileDebugUI : Component
{
    private static TempMobileDebugUI? _live;
    public UiText? interstitial;
    public UiText? banner;
    public UiText? rewarded;
    private readonly int[] _shown = [int.MinValue, int.MinValue, int.MinValue];

    internal static TempMobileDebugUI? Live => _live is { IsAlive: true } l ? l : null;

    protected override void OnStart()
    {
        if (Live != null && !ReferenceEquals(_live, this))
        {
            Owner.Destroy();
            return;
        }
        _live = this;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void OnLateUpdate()
    {
        Show(0, interstitial, "INT");
        Show(1, banner, "BNN");
        Show(2, rewarded, "RWD");
    }

    // The text changes only when its number does: nothing is made in the frames between.
    private void Show(int slot, UiText? text, string key)
    {
        var value = Runtime.Prefs.GetInt(key, 0);
        if (text == null || value == _shown[slot]) return;
        _shown[slot] = value;
        text.Text = key + " " + value.ToString(CultureInfo.InvariantCulture);
    }

    internal static void Forget() => _live = null;
}
