namespace Game.Acquisition;

/// <summary>Whether the event's pieces take part: the setting "season.halloween" is on, off, or auto (on in October).</summary>
public static class HalloweenSeason
{
    public const string SettingKey = "season.halloween";

    public static bool IsOn(string? setting, DateTime today) => setting?.Trim().ToLowerInvariant() switch
    {
        "on" or "true" => true,
        "off" or "false" => false,
        _ => today.Month == 10,
    };

    /// <summary>The running game's answer: its settings and the local date.</summary>
    public static bool IsOn() =>
        IsOn((Engine.Runtime.Current.GetService<GameSettings>() ?? GameSettings.Default()).SeasonHalloween, DateTime.Now);
}
