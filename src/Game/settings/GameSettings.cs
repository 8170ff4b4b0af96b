using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// Settings read from "settings.json" beside the executable, then environment variables
/// ("GARAGEM_" + the key in capitals, dots as underscores), then "--key=value" options.
/// Every value has a default that lets the game run offline.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvPrefix = "GARAGEM_";

    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        ["profileUrl"] = "https://example.org/garagem-livre",
        ["couponServiceUrl"] = "http://127.0.0.1:8085",
        ["couponTimeoutSeconds"] = "10",
        ["season.halloween"] = "auto",
        ["formEndpointUrl"] = "http://127.0.0.1:8085",
        ["network.reachable"] = "auto",
        ["ads.latencyMs"] = "600",
        ["ads.fillRate"] = "1",
        ["ads.loadErrorRate"] = "0",
        ["ads.showErrorRate"] = "0",
        ["ads.closeEarlyRate"] = "0",
        ["ads.videoSeconds"] = "5",
        ["ads.closeAfterSeconds"] = "3",
        ["ads.seed"] = "0",
        ["ads.debug"] = "false",
        ["ads.appOpenAwaySeconds"] = "30",
        ["ads.minSecondsBetween"] = "60",
        ["window.msaa"] = "false",
        ["window.targetFps"] = "144",
        ["window.vsync"] = "false",
        ["audio.enabled"] = "true",
        [Graphics.QualityLevelTable.SettingKey] = Graphics.QualityLevelTable.Write(GraphicsSettings.StandardLevels),
        ["input.touchControls"] = "auto",
    };

    /// <summary>Keys without a default that the environment may still give.</summary>
    private static readonly string[] OptionalKeys = [Graphics.QualityLevelTable.ForcedLevelKey];

    private readonly Dictionary<string, string> _values;

    private GameSettings(Dictionary<string, string> values) => _values = values;

    public static GameSettings Default() => new(new Dictionary<string, string>(Defaults, StringComparer.Ordinal));

    public static GameSettings Load(string? directory, IReadOnlyDictionary<string, string> overrides,
        Func<string, string?>? env = null, Action<string>? log = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        var path = Path.Combine(directory ?? AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                if (StoredJson.Parse(File.ReadAllText(path)) is JsonObject root)
                    foreach (var (key, node) in root)
                        if (node is JsonValue v) values[key] = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
                        else if (node != null) values[key] = node.ToJsonString(); // a list or table, read by its own parser
            }
            catch (Exception e)
            {
                log?.Invoke($"Settings file unreadable, using defaults: {e.Message}");
            }
        }
        foreach (var key in values.Keys.Concat(OptionalKeys).Distinct().ToArray())
            if (env(EnvPrefix + key.ToUpperInvariant().Replace('.', '_')) is { } fromEnv) values[key] = fromEnv;
        foreach (var (key, value) in overrides) values[key] = value;
        return new GameSettings(values);
    }

    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v : Defaults[key];

    /// <summary>A key with no default: its value when the file, the environment or the command line gives one.</summary>
    public string? GetOptional(string key) => _values.GetValueOrDefault(key);

    public float GetFloat(string key) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
            : float.Parse(Defaults[key], CultureInfo.InvariantCulture);

    public int GetInt(string key) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
            : int.Parse(Defaults[key], CultureInfo.InvariantCulture);

    public bool GetBool(string key) => bool.TryParse(GetString(key), out var b) ? b : bool.Parse(Defaults[key]);

    public string ProfileUrl => GetString("profileUrl");
    public string CouponServiceUrl => GetString("couponServiceUrl");
    /// <summary>How long a coupon request may take (at most an hour); a value that is not a positive number gives the default.</summary>
    public float CouponTimeoutSeconds => GetFloat("couponTimeoutSeconds") is > 0f and var s && float.IsFinite(s) ? MathF.Min(s, 3600f) : 10f;
    public string SeasonHalloween => GetString("season.halloween");
    /// <summary>Scheme, host and port of the form endpoint (the coupon service serves it too); empty sends no form.</summary>
    public string FormEndpointUrl => GetString("formEndpointUrl").Trim();
    /// <summary>Whether the network counts as there: as the machine says (auto), or forced on or off.</summary>
    public ReachabilityMode NetworkReachable => NetworkReachability.ParseMode(GetString("network.reachable"));
}
