namespace AdNetwork;

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>The screen orientation an app-open ad is made for.</summary>
public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard phone banner, 320 × 50.</summary>
    public static readonly BannerSize Standard = new(320, 50);
}

/// <summary>What the user gets for watching a rewarded ad to the end.</summary>
public sealed record Reward(string Type, int Amount);

/// <summary>What an ad earned: an amount in millionths of the currency unit.</summary>
public sealed record Revenue(string CurrencyCode, long ValueMicros);

/// <summary>The network's answer to <see cref="AdKit.Start"/>: whether it is ready and how long it took.</summary>
public sealed record StartStatus(bool Ready, TimeSpan Took, string Description);
