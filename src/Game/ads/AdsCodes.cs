using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Ads;

/// <summary>The ad unit codes of one platform; a code counts as configured when it is not empty.</summary>
public record struct Codes(string appid, string banner, string interstitial, string rewarded, string app_open, string rewarded_interstitial)
{
    public static bool Configured(string? code) => !string.IsNullOrEmpty(code);
}

/// <summary>
/// The authored ad codes asset ("content/ads/codes.json"): the unit codes of iOS, of normal runs and of
/// debug runs, whether the app-open format is used, and whether debug runs use the debug set.
/// </summary>
public sealed class AdsCodes
{
    public const string FileName = "ads/codes.json";

    public Codes ios;
    public Codes android;
    public Codes debug;
    public bool useAppOpenAD = true;
    public bool DEBUG_MODE;

    /// <summary>The set to use: the debug set in debug mode, otherwise the normal one (iOS is never used).</summary>
    public Codes Get() => DEBUG_MODE ? debug : android;

    public static AdsCodes Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
                       { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                   ?? throw new InvalidDataException($"{path}: the ad codes must be a JSON object.");
        return new AdsCodes
        {
            ios = CodesOf(root["ios"]),
            android = CodesOf(root["android"]),
            debug = CodesOf(root["debug"]),
            useAppOpenAD = (bool?)root["useAppOpenAD"] ?? true,
            DEBUG_MODE = (bool?)root["DEBUG_MODE"] ?? false,
        };
    }

    private static Codes CodesOf(JsonNode? node)
    {
        string S(string key) => (string?)node?[key] ?? "";
        return new Codes(S("appid"), S("banner"), S("interstitial"), S("rewarded"), S("app_open"), S("rewarded_interstitial"));
    }
}
