using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Graphics;

/// <summary>
/// The graphics quality levels as the settings file names them: a list of objects, cheapest first, each
/// with every field of a level. A table that is not whole and sound is refused as a whole, so a typo never
/// leaves a level half made.
/// </summary>
public static class QualityLevelTable
{
    /// <summary>The setting that forces a level for one run (its name or number); nothing is stored then.</summary>
    public const string ForcedLevelKey = "graphics.quality";

    public const string SettingKey = "graphics.levels";

    private static readonly string[] Fields =
        ["name", "resolutionScale", "antiAliasing", "shadows", "drawDistance", "fogStart", "fogEnd", "detail", "specular"];

    /// <summary>The settings' levels, or the shipped ones with one log line when the settings' table is unusable.</summary>
    public static IReadOnlyList<QualityPreset> FromSettings(GameSettings settings, Action<string>? log)
    {
        if (TryParse(settings.GetString(SettingKey), out var levels, out var error)) return levels;
        log?.Invoke($"Níveis de qualidade inválidos em '{SettingKey}' ({error}); usando os de fábrica.");
        return GraphicsSettings.StandardLevels;
    }

    public static bool TryParse(string? json, out IReadOnlyList<QualityPreset> levels, out string error)
    {
        levels = [];
        error = "";
        try
        {
            if (string.IsNullOrWhiteSpace(json)) return Fail("empty", out error);
            if (StoredJson.Parse(json) is not JsonArray array) return Fail("not a list", out error);
            if (array.Count == 0) return Fail("no levels", out error);
            var list = new List<QualityPreset>();
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is not JsonObject o) return Fail($"level {i} is not an object", out error);
                if (!TryLevel(o, out var level, out var why)) return Fail($"level {i}: {why}", out error);
                if (list.Any(l => l.Name == level.Name)) return Fail($"level {i}: the name '{level.Name}' is used twice", out error);
                list.Add(level);
            }
            levels = list;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail(e.Message, out error);
        }
    }

    private static bool TryLevel(JsonObject o, out QualityPreset level, out string error)
    {
        level = null!;
        foreach (var (key, _) in o)
            if (!Fields.Contains(key)) return Fail($"unknown field '{key}'", out error);
        foreach (var key in Fields)
            if (o[key] is not JsonValue) return Fail($"'{key}' is missing", out error);
        var name = o["name"]!.GetValue<string>().Trim();
        if (name.Length == 0) return Fail("the name is empty", out error);
        var scale = Number(o, "resolutionScale");
        var aa = Number(o, "antiAliasing");
        var draw = Number(o, "drawDistance");
        var fogStart = Number(o, "fogStart");
        var fogEnd = Number(o, "fogEnd");
        var detail = Number(o, "detail");
        if (scale is not (>= 0.1f and <= 1f)) return Fail("'resolutionScale' must be from 0.1 to 1", out error);
        if (aa is not (0f or 2f or 4f or 8f)) return Fail("'antiAliasing' must be 0, 2, 4 or 8", out error);
        if (!(draw > 0f) || !float.IsFinite(draw)) return Fail("'drawDistance' must be a positive number", out error);
        if (!(fogStart >= 0f) || !(fogEnd >= fogStart) || !float.IsFinite(fogEnd)) return Fail("the fog must run from 0 or more to at least its start", out error);
        if (detail is not (>= 0f and <= 1f)) return Fail("'detail' must be from 0 to 1", out error);
        level = new QualityPreset(name, scale, (int)aa, o["shadows"]!.GetValue<bool>(), draw, fogStart, fogEnd, detail,
            o["specular"]!.GetValue<bool>());
        error = "";
        return true;
    }

    private static float Number(JsonObject o, string key) => o[key]!.GetValue<float>();

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }

    /// <summary>The levels as the settings file holds them (one line).</summary>
    public static string Write(IEnumerable<QualityPreset> levels)
    {
        var array = new JsonArray();
        foreach (var l in levels)
            array.Add(new JsonObject
            {
                ["name"] = l.Name,
                ["resolutionScale"] = l.ResolutionScale,
                ["antiAliasing"] = l.AntiAliasing,
                ["shadows"] = l.Shadows,
                ["drawDistance"] = l.DrawDistance,
                ["fogStart"] = l.FogStart,
                ["fogEnd"] = l.FogEnd,
                ["detail"] = l.Detail,
                ["specular"] = l.Specular,
            });
        return array.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>A level named by its name or by its index (0 the cheapest); -1 when it names none.</summary>
    public static int Find(IReadOnlyList<QualityPreset> levels, string? nameOrIndex)
    {
        if (string.IsNullOrWhiteSpace(nameOrIndex)) return -1;
        var text = nameOrIndex.Trim();
        for (var i = 0; i < levels.Count; i++)
            if (string.Equals(levels[i].Name, text, StringComparison.OrdinalIgnoreCase)) return i;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 && n < levels.Count ? n : -1;
    }
}
